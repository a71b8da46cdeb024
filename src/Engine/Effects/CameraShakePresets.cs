using System.Numerics;

namespace Fletchline.Engine;

/// <summary>Ready-made shakes; each call returns a new settings object the caller may change.</summary>
public static class CameraShakePresets
{
    /// <summary>A short knock, as from a blocked step or a light hit.</summary>
    public static CameraShakeSettings Bump => new()
    {
        Magnitude = 2.5f,
        Roughness = 4f,
        FadeIn = 0.1f,
        FadeOut = 0.75f,
        PositionInfluence = new Vector3(0.15f, 0.15f, 0f),
        RotationInfluence = new Vector3(1f, 1f, 1f),
    };

    /// <summary>A big blast: strong, rough, quick to build and slower to settle.</summary>
    public static CameraShakeSettings Explosion => new()
    {
        Magnitude = 5f,
        Roughness = 10f,
        FadeIn = 0f,
        FadeOut = 1.5f,
        PositionInfluence = new Vector3(0.25f, 0.25f, 0.25f),
        RotationInfluence = new Vector3(4f, 1f, 1f),
    };

    /// <summary>A long, slow rolling of the ground.</summary>
    public static CameraShakeSettings Earthquake => new()
    {
        Magnitude = 0.6f,
        Roughness = 3.5f,
        FadeIn = 2f,
        FadeOut = 10f,
        PositionInfluence = new Vector3(0.25f, 0.25f, 0.25f),
        RotationInfluence = new Vector3(1f, 1f, 4f),
    };

    /// <summary>A fast, fine buzz that turns more than it moves.</summary>
    public static CameraShakeSettings Vibration => new()
    {
        Magnitude = 0.4f,
        Roughness = 20f,
        FadeIn = 2f,
        FadeOut = 2f,
        PositionInfluence = Vector3.Zero,
        RotationInfluence = new Vector3(1.25f, 0f, 4f),
    };

    /// <summary>Jolting along as on a rough road.</summary>
    public static CameraShakeSettings RoughDriving => new()
    {
        Magnitude = 1f,
        Roughness = 2f,
        FadeIn = 1f,
        FadeOut = 1f,
        PositionInfluence = Vector3.Zero,
        RotationInfluence = Vector3.One,
    };

    /// <summary>A slow sway like a camera held in the hand.</summary>
    public static CameraShakeSettings Handheld => new()
    {
        Magnitude = 1f,
        Roughness = 0.25f,
        FadeIn = 5f,
        FadeOut = 10f,
        PositionInfluence = Vector3.Zero,
        RotationInfluence = new Vector3(1f, 0.5f, 0.5f),
    };
}
