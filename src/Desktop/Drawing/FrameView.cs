using System.Numerics;
using Fletchline.Engine;

namespace Fletchline.Desktop.Drawing;

/// <summary>The camera's pose and frustum in engine space for culling and depth sorting.</summary>
internal readonly struct FrameView
{
    private readonly Quaternion _inverse;
    private readonly float _tanX;
    private readonly float _tanY;
    private readonly float _secX;
    private readonly float _secY;
    private readonly float _near;
    private readonly float _far;

    private readonly float _pixelsPerUnitAtOne;

    private FrameView(Vector3 position, Quaternion rotation, float fovDegrees, float aspect, float near, float far, int height)
    {
        Position = position;
        Forward = Vector3.Transform(Vector3.UnitZ, rotation);
        _inverse = Quaternion.Conjugate(rotation);
        _tanY = MathF.Tan(fovDegrees * MathF.PI / 360f);
        _tanX = _tanY * aspect;
        _secX = MathF.Sqrt(1f + (_tanX * _tanX));
        _secY = MathF.Sqrt(1f + (_tanY * _tanY));
        _near = near;
        _far = far;
        _pixelsPerUnitAtOne = height / (2f * MathF.Max(_tanY, 1e-4f));
    }

    public Vector3 Position { get; }

    public Vector3 Forward { get; }

    public static FrameView Of(Camera camera, int width, int height)
    {
        var t = camera.Transform;
        return new FrameView(t.Position, t.Rotation, camera.FieldOfView, (float)width / Math.Max(1, height), camera.NearClip, camera.FarClip, height);
    }

    /// <summary>Distance of a point along the view direction.</summary>
    public float Depth(Vector3 p) => Vector3.Dot(p - Position, Forward);

    /// <summary>Screen pixels covered by one world unit at a view depth.</summary>
    public float PixelsPerUnitAt(float depth) => _pixelsPerUnitAtOne / MathF.Max(depth, _near);

    /// <summary>Whether a sphere can be inside the view frustum.</summary>
    public bool Sees(Vector3 centre, float radius)
    {
        var local = Vector3.Transform(centre - Position, _inverse);
        if (local.Z + radius < _near || local.Z - radius > _far)
        {
            return false;
        }

        return MathF.Abs(local.X) - (radius * _secX) <= local.Z * _tanX
            && MathF.Abs(local.Y) - (radius * _secY) <= local.Z * _tanY;
    }
}
