using System.Numerics;

namespace Fletchline.Engine;

/// <summary>A flat picture in the world: a sprite (or its shape) on a quad in the transform's XY plane, or facing the camera.</summary>
public sealed class SpriteRenderer : Component
{
    public Sprite? Sprite { get; set; }

    public Color Color { get; set; } = Color.White;

    /// <summary>Quad size in local units (scaled by the transform).</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    /// <summary>Always faces the camera.</summary>
    public bool Billboard { get; set; }

    public bool FlipX { get; set; }

    public bool FlipY { get; set; }

    protected internal override void OnEnable() => EffectsWorld.Of(this).Add(this);

    protected internal override void OnDisable() => EffectsWorld.Of(this).Remove(this);
}
