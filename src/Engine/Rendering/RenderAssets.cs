namespace Fletchline.Engine;

/// <summary>
/// Registers the built-in meshes (primitives and generated shapes by name) and the placeholders for
/// missing meshes, materials and sprites: a missing mesh becomes a box, a missing material a loud magenta
/// and a missing sprite a shape guessed from its name, so each is visible on screen; the asset registry
/// logs each missing name once. Every runtime's registry starts with them.
/// </summary>
public static class RenderAssets
{
    /// <summary>The colour of placeholder materials and meshes.</summary>
    public static readonly Color MissingColor = new(1f, 0f, 1f, 1f);

    internal static void RegisterBuiltIns(AssetRegistry assets)
    {
        assets.SetProvider<Mesh>(MeshFactory.Named);
        assets.SetFallback<Mesh>(static _ => new Mesh { Primitive = PrimitiveShape.Box, IsPlaceholder = true });
        assets.SetFallback<Material>(static _ => MissingMaterial());
        assets.SetFallback<Sprite>(Sprite.Placeholder);
    }

    public static Material MissingMaterial()
    {
        var m = new Material { IsPlaceholder = true, Shader = "Unlit" };
        m.SetColor(Material.ColorProperty, MissingColor);
        return m;
    }
}
