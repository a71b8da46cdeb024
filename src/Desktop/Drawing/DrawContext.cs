using System.Numerics;
using Raylib_cs;

namespace Fletchline.Desktop.Drawing;

/// <summary>
/// What every drawing pass of a frame shares: the letterboxed 9:16 game area inside the window,
/// the game font, the content folder and the runtime being drawn.
/// </summary>
internal sealed class DrawContext
{
    public DrawContext(string contentRoot)
    {
        ContentRoot = contentRoot;
    }

    public string ContentRoot { get; }

    /// <summary>
    /// Where the game area is being drawn, in pixels of the current target (origin top-left, raylib's
    /// convention). The host draws the whole game area into a render texture of its size, so while a
    /// frame is drawn this is (0, 0, width, height); <see cref="WindowViewport"/> is where that texture
    /// lands in the window.
    /// </summary>
    public Rectangle Viewport { get; set; }

    /// <summary>The letterboxed 9:16 game area in window pixels (origin top-left).</summary>
    public Rectangle WindowViewport { get; set; }

    /// <summary>The raylib camera of the scene's main camera this frame (raylib's right-handed space).</summary>
    public Camera3D Camera3D { get; set; }

    /// <summary>The runtime being drawn this frame (set by whoever starts drawing it).</summary>
    public Fletchline.Engine.EngineRuntime? Runtime { get; set; }

    /// <summary>The engine camera drawn this frame, or null when the scene has none.</summary>
    public Fletchline.Engine.Camera? Camera { get; set; }

    /// <summary>Window pixels per interface reference unit (viewport height / 1920).</summary>
    public float UiScale => Viewport.Height / 1920f;

    /// <summary>The game font with every glyph the game's texts use; the default font until loaded.</summary>
    public Font Font { get; set; }

    public bool FontLoaded { get; set; }

    /// <summary>A game-area pixel (origin bottom-left, the engine's convention) in pixels of the current draw target.</summary>
    public Vector2 GameToWindow(Vector2 game) => new(Viewport.X + game.X, Viewport.Y + Viewport.Height - game.Y);

    /// <summary>A window pixel (the mouse) in game-area pixels (origin bottom-left).</summary>
    public Vector2 WindowToGame(Vector2 window) =>
        new(window.X - WindowViewport.X, WindowViewport.Y + WindowViewport.Height - window.Y);

    /// <summary>The largest 9:16 rectangle centred in a window, in whole pixels (the rest is letterbox).</summary>
    public static Rectangle Letterbox(int windowWidth, int windowHeight)
    {
        const float aspect = 9f / 16f;
        float w = windowWidth;
        float h = windowHeight;
        if (w / Math.Max(h, 1f) > aspect)
        {
            w = MathF.Round(h * aspect);
        }
        else
        {
            h = MathF.Round(w / aspect);
        }

        w = Math.Max(1f, w);
        h = Math.Max(1f, h);
        return new Rectangle(MathF.Floor((windowWidth - w) / 2f), MathF.Floor((windowHeight - h) / 2f), w, h);
    }
}
