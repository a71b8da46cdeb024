using System.Numerics;

namespace Fletchline.Engine;

/// <summary>
/// A perspective camera looking along its transform's forward axis. Screen positions are pixels of
/// the game's drawing area with the origin at the bottom-left corner.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClip { get; set; } = 0.3f;

    public float FarClip { get; set; } = 1000f;

    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f, 1f);

    /// <summary>Cameras draw in ascending depth; the lowest enabled one tagged "MainCamera" is the main camera.</summary>
    public float Depth { get; set; }

    public static Camera? Main => EngineRuntime.Current is { } rt ? rt.Systems.GetOrAdd<RenderWorld>().MainCamera : null;

    private float _aspect;

    /// <summary>
    /// Width over height of the picture: the screen's unless set (a value at or below zero, or not a
    /// number, is refused); <see cref="ResetAspect"/> follows the screen again.
    /// </summary>
    public float Aspect
    {
        get => _aspect > 0f ? _aspect : Screen.Height > 0 ? (float)Screen.Width / Screen.Height : 1f;
        set
        {
            if (value > 0f && float.IsFinite(value))
            {
                _aspect = value;
            }
        }
    }

    /// <summary>Half the picture's height in world units when drawn without perspective (kept for tweens; the host draws perspective).</summary>
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>The part of the screen the camera draws into, as fractions of the screen (0..1, lower-left origin).</summary>
    public Rect Rect { get; set; } = Rect.Unit;

    /// <summary><see cref="Rect"/> in screen pixels.</summary>
    public Rect PixelRect
    {
        get
        {
            var r = Rect;
            return new Rect(r.X * Screen.Width, r.Y * Screen.Height, r.Width * Screen.Width, r.Height * Screen.Height);
        }

        set
        {
            float w = Math.Max(1, Screen.Width);
            float h = Math.Max(1, Screen.Height);
            Rect = new Rect(value.X / w, value.Y / h, value.Width / w, value.Height / h);
        }
    }

    public void ResetAspect() => _aspect = 0f;

    /// <summary>World to clip space for this camera (left-handed world, +Z forward).</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var t = Transform;
            // View = inverse of the camera's world pose without scale.
            var world = Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);
            return Matrix4x4.Invert(world, out var view) ? view : Matrix4x4.Identity;
        }
    }

    /// <summary>The ray from the camera through a screen pixel.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var dir = ScreenDirection(screen);
        return new Ray(Transform.Position, dir);
    }

    /// <summary>Screen pixel (x, y) and depth along the camera's forward axis (z) of a world point.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var local = Vector3.Transform(world, ViewMatrix);
        float tan = MathF.Tan(FieldOfView * MathF.PI / 360f);
        if (MathF.Abs(local.Z) < 1e-6f)
        {
            return new Vector3(float.NaN, float.NaN, 0f);
        }

        float ndcX = local.X / (local.Z * tan * Aspect);
        float ndcY = local.Y / (local.Z * tan);
        return new Vector3((ndcX + 1f) * 0.5f * Screen.Width, (ndcY + 1f) * 0.5f * Screen.Height, local.Z);
    }

    /// <summary>The world point at a screen pixel (x, y) and a depth (z) along the camera's forward axis.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        float tan = MathF.Tan(FieldOfView * MathF.PI / 360f);
        float ndcX = (screen.X / Screen.Width * 2f) - 1f;
        float ndcY = (screen.Y / Screen.Height * 2f) - 1f;
        var local = new Vector3(ndcX * tan * Aspect * screen.Z, ndcY * tan * screen.Z, screen.Z);
        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }

    private Vector3 ScreenDirection(Vector2 screen)
    {
        float tan = MathF.Tan(FieldOfView * MathF.PI / 360f);
        float ndcX = (screen.X / Screen.Width * 2f) - 1f;
        float ndcY = (screen.Y / Screen.Height * 2f) - 1f;
        var local = Vector3.Normalize(new Vector3(ndcX * tan * Aspect, ndcY * tan, 1f));
        return Vector3.Transform(local, Transform.Rotation);
    }

    protected internal override void OnEnable() => RenderWorld.Of(this).Add(this);

    protected internal override void OnDisable() => RenderWorld.Of(this).Remove(this);
}
