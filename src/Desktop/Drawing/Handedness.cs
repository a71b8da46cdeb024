using System.Numerics;

namespace Fletchline.Desktop.Drawing;

/// <summary>
/// The engine's world is left-handed (+Z forward, +X right, +Y up); raylib's is right-handed.
/// Mirroring Z converts between them: points (x, y, z) become (x, y, -z), rotations (x, y, z, w)
/// become (-x, -y, z, w), and a matrix M becomes F * M * F with F = diag(1, 1, -1). A mirror flips
/// triangle winding, so faces counter-clockwise in the engine are clockwise in raylib.
/// </summary>
internal static class Handedness
{
    private static readonly Matrix4x4 Flip = Matrix4x4.CreateScale(1f, 1f, -1f);

    public static Vector3 ToRaylib(Vector3 p) => new(p.X, p.Y, -p.Z);

    public static Vector3 FromRaylib(Vector3 p) => new(p.X, p.Y, -p.Z);

    public static Quaternion ToRaylib(Quaternion q) => new(-q.X, -q.Y, q.Z, q.W);

    /// <summary>An engine local-to-world matrix (row-vector order) as a raylib world matrix (row-vector order).</summary>
    public static Matrix4x4 ToRaylib(Matrix4x4 m) => Flip * m * Flip;
}
