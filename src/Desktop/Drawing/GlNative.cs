using System.Runtime.InteropServices;
using Raylib_cs;

namespace Fletchline.Desktop.Drawing;

/// <summary>
/// OpenGL calls rlgl does not wrap, made through the function pointers raylib's own loader (glad) filled
/// in for its context, so they reach the same driver raylib draws with.
/// </summary>
internal static unsafe class GlNative
{
    private const int Texture2D = 0x0DE1;
    private const int TextureCompareMode = 0x884C;
    private const int TextureCompareFunc = 0x884D;
    private const int CompareRefToTexture = 0x884E;
    private const int LessOrEqual = 0x0203;
    private const int ReadFramebuffer = 0x8CA8;
    private const int DrawFramebuffer = 0x8CA9;
    private const int ColorBufferBit = 0x4000;
    private const int Nearest = 0x2600;
    private const int Linear = 0x2601;

    private static nint _finish;
    private static nint _texParameteri;
    private static nint _bindFramebuffer;
    private static nint _blitFramebuffer;

    /// <summary>
    /// Makes the bound depth texture compare in the sampler (a lookup through a shadow sampler answers
    /// 1 where the given depth is at most the stored one), for hardware-filtered shadow lookups.
    /// </summary>
    public static void CompareDepthOnLookup()
    {
        if (_texParameteri == 0)
        {
            _texParameteri = Pointer("glad_glTexParameteri");
        }

        var set = (delegate* unmanaged<int, int, int, void>)_texParameteri;
        set(Texture2D, TextureCompareMode, CompareRefToTexture);
        set(Texture2D, TextureCompareFunc, LessOrEqual);
    }

    /// <summary>
    /// Copies a framebuffer's colour (its whole <paramref name="width"/> x <paramref name="height"/>) into
    /// the window's framebuffer at the given rectangle, bottom-left origin as GL counts it; a straight copy
    /// when the sizes match, filtered when they do not. Leaves the window's framebuffer bound.
    /// </summary>
    public static void BlitToWindow(uint framebuffer, int width, int height, int x0, int y0, int x1, int y1)
    {
        if (_blitFramebuffer == 0)
        {
            _bindFramebuffer = Pointer("glad_glBindFramebuffer");
            _blitFramebuffer = Pointer("glad_glBlitFramebuffer");
        }

        var bind = (delegate* unmanaged<int, uint, void>)_bindFramebuffer;
        var blit = (delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void>)_blitFramebuffer;
        bind(ReadFramebuffer, framebuffer);
        bind(DrawFramebuffer, 0);
        int filter = x1 - x0 == width && y1 - y0 == height ? Nearest : Linear;
        blit(0, 0, width, height, x0, y0, x1, y1, ColorBufferBit, filter);
        bind(ReadFramebuffer, 0);
    }

    /// <summary>Waits until every command sent so far has finished.</summary>
    public static void Finish()
    {
        if (_finish == 0)
        {
            _finish = Pointer("glad_glFinish");
        }

        ((delegate* unmanaged<void>)_finish)();
    }

    // glad fills its pointers when the window's context is made; before that a call fails plainly.
    private static nint Pointer(string name)
    {
        var library = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
        nint fn = *(nint*)NativeLibrary.GetExport(library, name);
        return fn != 0 ? fn : throw new InvalidOperationException($"{name} is not loaded (no OpenGL context yet)");
    }
}
