using System.Numerics;
using Raylib_cs;
using EColor = Fletchline.Engine.Color;

namespace Fletchline.Desktop.Ui;

/// <summary>Immediate-mode vertex helpers over rlgl, and colour conversion.</summary>
internal static class Rl
{
    public static Raylib_cs.Color ToRaylib(EColor c) => new(
        (byte)(Math.Clamp(c.R, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.G, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.B, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.A, 0f, 1f) * 255f + 0.5f));

    public static void Vertex(Vector2 window, EColor c, Vector2 uv)
    {
        var b = ToRaylib(c);
        Rlgl.Color4ub(b.R, b.G, b.B, b.A);
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex2f(window.X, window.Y);
    }

    public static void Vertex(Vector3 world, EColor c, Vector2 uv)
    {
        var b = ToRaylib(c);
        Rlgl.Color4ub(b.R, b.G, b.B, b.A);
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex3f(world.X, world.Y, world.Z);
    }

    /// <summary>Starts a run of triangles with a texture (0: plain colour), making room in the batch first.</summary>
    public static void BeginTriangles(uint texture, int vertices)
    {
        Rlgl.CheckRenderBatchLimit(vertices);
        uint id = texture == 0 ? Rlgl.GetTextureIdDefault() : texture;
        // rlgl quirks: a texture change opens a new draw call that keeps the default (quads) mode,
        // and Begin with a new mode resets the draw's texture. Texture, mode, texture covers both.
        Rlgl.SetTexture(id);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(id);
    }

    public static void EndTriangles()
    {
        Rlgl.End();
        Rlgl.SetTexture(0);
    }
}
