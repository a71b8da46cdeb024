using System.Numerics;
using Raylib_cs;

namespace Fletchline.Desktop.Drawing;

/// <summary>
/// A depth texture rendered from the directional light over a square around the part of the world
/// the camera looks at. The square follows the camera in whole texels so shadow edges stay still
/// while the runner moves.
/// </summary>
internal sealed class ShadowMap : IDisposable
{
    private readonly uint _fbo;
    private readonly uint _depth;

    public ShadowMap(int size, float halfExtent)
    {
        Size = size;
        HalfExtent = halfExtent;
        _fbo = Rlgl.LoadFramebuffer();
        _depth = Rlgl.LoadTextureDepth(size, size, false);

        // Read through a shadow sampler with linear filtering: one lookup gives the 2 x 2 filtered share.
        Rlgl.TextureParameters(_depth, 0x2800, 0x2601);
        Rlgl.TextureParameters(_depth, 0x2801, 0x2601);
        Rlgl.TextureParameters(_depth, 0x2802, 0x812F);
        Rlgl.TextureParameters(_depth, 0x2803, 0x812F);
        Rlgl.EnableTexture(_depth);
        GlNative.CompareDepthOnLookup();
        Rlgl.DisableTexture();
        Rlgl.EnableFramebuffer(_fbo);
        Rlgl.FramebufferAttach(_fbo, _depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        Valid = (bool)Rlgl.FramebufferComplete(_fbo);
        Rlgl.DisableFramebuffer();
        Target = new RenderTexture2D
        {
            Id = _fbo,
            Texture = new Texture2D { Id = 0, Width = size, Height = size },
            Depth = new Texture2D { Id = _depth, Width = size, Height = size, Mipmaps = 1 },
        };
    }

    public int Size { get; }

    /// <summary>Half the side of the lit square in world units.</summary>
    public float HalfExtent { get; }

    public bool Valid { get; }

    public uint DepthTexture => _depth;

    public RenderTexture2D Target { get; }

    /// <summary>Light view times projection of the last <see cref="Begin"/> (raylib's matrix layout).</summary>
    public Matrix4x4 LightViewProjection { get; private set; }

    /// <summary>Starts drawing depth from the light (direction in raylib space) around a focus point (raylib space).</summary>
    public void Begin(Vector3 lightDir, Vector3 focus)
    {
        var dir = Vector3.Normalize(lightDir);
        var up = MathF.Abs(dir.Y) > 0.95f ? Vector3.UnitZ : Vector3.UnitY;
        var right = Vector3.Normalize(Vector3.Cross(dir, up));
        var lightUp = Vector3.Cross(right, dir);
        float texel = 2f * HalfExtent / Size;
        float x = MathF.Round(Vector3.Dot(focus, right) / texel) * texel;
        float y = MathF.Round(Vector3.Dot(focus, lightUp) / texel) * texel;
        float z = Vector3.Dot(focus, dir);
        var snapped = (right * x) + (lightUp * y) + (dir * z);
        const float distance = 60f;
        var cam = new Camera3D(snapped - (dir * distance), snapped, lightUp, 2f * HalfExtent, CameraProjection.Orthographic);

        Raylib.BeginTextureMode(Target);
        Raylib.ClearBackground(Color.White);
        Rlgl.SetClipPlanes(1.0, 2.0 * distance);
        Raylib.BeginMode3D(cam);
        LightViewProjection = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
    }

    public static void End()
    {
        Raylib.EndMode3D();
        Raylib.EndTextureMode();
    }

    public void Dispose()
    {
        Rlgl.UnloadFramebuffer(_fbo);
        Rlgl.UnloadTexture(_depth);
    }
}
