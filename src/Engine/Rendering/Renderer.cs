namespace Fletchline.Engine;

/// <summary>
/// Base of everything drawn in the world. Materials are shared unless <see cref="Material"/> is
/// written or read for writing, which gives this renderer its own copy. Per-slot property blocks
/// override single properties without touching the material.
/// </summary>
public abstract class Renderer : Component
{
    private readonly List<MaterialPropertyBlock?> _blocks = new();
    private bool _ownsFirstMaterial;

    // This renderer's own material made ahead, not in use until Material is first read.
    private Material? _spareOwnMaterial;

    public List<Material> SharedMaterials { get; set; } = new();

    public Material? SharedMaterial
    {
        get => SharedMaterials.Count > 0 ? SharedMaterials[0] : null;
        set
        {
            if (value is null)
            {
                SharedMaterials.Clear();
                return;
            }

            if (SharedMaterials.Count == 0)
            {
                SharedMaterials.Add(value);
            }
            else
            {
                SharedMaterials[0] = value;
            }

            _ownsFirstMaterial = false;
        }
    }

    /// <summary>This renderer's own instance of its first material, made on first access.</summary>
    [NonContent]
    public Material? Material
    {
        get
        {
            if (SharedMaterials.Count == 0)
            {
                return null;
            }

            if (!_ownsFirstMaterial)
            {
                var shared = SharedMaterials[0];
                var spare = _spareOwnMaterial;
                _spareOwnMaterial = null;
                SharedMaterials[0] = spare is not null ? spare.TakeAsCloneOf(shared) : shared.CloneMaterial();
                _ownsFirstMaterial = true;
            }

            return SharedMaterials[0];
        }
        set
        {
            SharedMaterial = value;
            _ownsFirstMaterial = value is not null;
        }
    }

    /// <summary>
    /// Makes this renderer's own material ahead, for a first <see cref="Material"/> read in play (a
    /// colour tween's first step): until then the renderer draws with its shared material as before,
    /// and that read then copies the shared material into the spare instead of making one.
    /// </summary>
    public void ReadyOwnMaterial()
    {
        if (!_ownsFirstMaterial && _spareOwnMaterial is null && SharedMaterials.Count > 0)
        {
            _spareOwnMaterial = Engine.Material.SpareFor(SharedMaterials[0]);
        }
    }

    public bool CastShadows { get; set; } = true;

    public bool ReceiveShadows { get; set; } = true;

    /// <summary>Reads the overrides of a material slot into <paramref name="block"/> (cleared when there are none).</summary>
    public void GetPropertyBlock(MaterialPropertyBlock block, int slot = 0)
    {
        if (slot < _blocks.Count && _blocks[slot] is { } own)
        {
            block.CopyFrom(own);
        }
        else
        {
            block.Clear();
        }
    }

    /// <summary>Replaces the overrides of a material slot with a copy of <paramref name="block"/> (null clears them).</summary>
    public void SetPropertyBlock(MaterialPropertyBlock? block, int slot = 0)
    {
        while (_blocks.Count <= slot)
        {
            _blocks.Add(null);
        }

        if (block is null || block.IsEmpty)
        {
            // Cleared in place: a slot's storage, once made, is kept for its next overrides.
            _blocks[slot]?.Clear();
            return;
        }

        var own = _blocks[slot] ??= new MaterialPropertyBlock();
        own.CopyFrom(block);
    }

    /// <summary>
    /// Makes a slot's own override storage now, with room for the properties <paramref name="like"/>
    /// sets, and overrides nothing yet: the slot draws as before. For an effect that writes the slot in
    /// play (a hit flash), so that its first write finds the storage made while the scene loaded.
    /// </summary>
    public void ReservePropertyBlock(int slot, MaterialPropertyBlock like)
    {
        ArgumentNullException.ThrowIfNull(like);
        while (_blocks.Count <= slot)
        {
            _blocks.Add(null);
        }

        var own = _blocks[slot] ??= new MaterialPropertyBlock();
        if (own.IsEmpty)
        {
            own.CopyFrom(like);
            own.Clear();
        }
    }

    /// <summary>The overrides of a slot, or null when it has none; the host reads them without copying.</summary>
    public MaterialPropertyBlock? PeekPropertyBlock(int slot) => slot < _blocks.Count && _blocks[slot] is { IsEmpty: false } b ? b : null;

    /// <summary>The colour a slot draws with: the block's value, else the material's.</summary>
    public Color GetEffectiveColor(string property, int slot = 0)
    {
        if (PeekPropertyBlock(slot) is { } b && b.TryGetColor(property, out var c))
        {
            return c;
        }

        return slot < SharedMaterials.Count ? SharedMaterials[slot].GetColor(property) : (property == Material.ColorProperty ? Color.White : Color.Black);
    }

    public float GetEffectiveFloat(string property, int slot = 0)
    {
        if (PeekPropertyBlock(slot) is { } b && b.TryGetFloat(property, out var f))
        {
            return f;
        }

        return slot < SharedMaterials.Count ? SharedMaterials[slot].GetFloat(property) : 0f;
    }

    protected internal override void OnEnable() => RenderWorld.Of(this).Add(this);

    protected internal override void OnDisable() => RenderWorld.Of(this).Remove(this);
}
