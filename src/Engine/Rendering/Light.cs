namespace Fletchline.Engine;

/// <summary>A light; a directional light shines along its transform's forward axis.</summary>
public sealed class Light : Component
{
    public LightKind Kind { get; set; } = LightKind.Directional;

    public Color Color { get; set; } = Color.White;

    /// <summary>0 gives no light at all; scenes must set it.</summary>
    public float Intensity { get; set; }

    public float Range { get; set; } = 10f;

    public bool Shadows { get; set; } = true;

    protected internal override void OnEnable() => RenderWorld.Of(this).Add(this);

    protected internal override void OnDisable() => RenderWorld.Of(this).Remove(this);
}
