namespace Fletchline.Engine;

/// <summary>
/// Sizes and looks of a primitive humanoid. Lengths follow <see cref="Height"/> in fixed
/// proportions; <see cref="Girth"/> thickens limbs and torso without changing the height, so a
/// big enemy is a larger height and girth and a runner a slimmer one.
/// </summary>
public sealed class HumanoidBody
{
    /// <summary>From the soles to the top of the head, in world units.</summary>
    public float Height { get; set; } = 1.8f;

    /// <summary>Multiplies the thickness of limbs, torso and head.</summary>
    public float Girth { get; set; } = 1f;

    /// <summary>Distance between the shoulder joints as a share of the height.</summary>
    public float ShoulderWidth { get; set; } = 0.22f;

    /// <summary>Distance between the hip joints as a share of the height.</summary>
    public float HipWidth { get; set; } = 0.11f;

    /// <summary>Material of the torso and limbs (looked up in the asset registry, made with <see cref="BodyColor"/> when missing).</summary>
    public string BodyMaterial { get; set; } = "HumanoidBody";

    /// <summary>Material of the head and hands; empty for the body material.</summary>
    public string HeadMaterial { get; set; } = "";

    public Color BodyColor { get; set; } = new(0.85f, 0.3f, 0.25f, 1f);

    public Color HeadColor { get; set; } = new(0.95f, 0.78f, 0.62f, 1f);

    /// <summary>Give the visuals no shadows (crowds of small enemies).</summary>
    public bool CastShadows { get; set; } = true;
}
