using System.Numerics;

namespace Fletchline.Engine;

/// <summary>
/// One camera shake: how strong (<see cref="Magnitude"/>), how fast it jitters
/// (<see cref="Roughness"/>, noise cycles per second), how long it takes to build up and to die
/// away, and how much of the magnitude moves the camera (units per magnitude, per local axis) and
/// turns it (degrees per magnitude, about each local axis).
/// </summary>
public sealed class CameraShakeSettings
{
    public float Magnitude { get; set; } = 15f;

    public float Roughness { get; set; } = 1f;

    /// <summary>Seconds from nothing to full strength.</summary>
    public float FadeIn { get; set; } = 0.6f;

    /// <summary>Seconds from full strength back to nothing; the shake ends then.</summary>
    public float FadeOut { get; set; } = 0.6f;

    public Vector3 PositionInfluence { get; set; } = CameraShaker.DefaultPositionInfluence;

    public Vector3 RotationInfluence { get; set; } = CameraShaker.DefaultRotationInfluence;

    /// <summary>Total length of the shake in seconds.</summary>
    public float Duration => MathF.Max(0f, FadeIn) + MathF.Max(0f, FadeOut);
}
