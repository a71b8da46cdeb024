namespace Fletchline.Engine;

/// <summary>How a body's drawn pose is smoothed between physics steps (kept as data; the pose is not smoothed yet).</summary>
public enum RigidBodyInterpolation
{
    None = 0,
    Interpolate = 1,
    Extrapolate = 2,
}
