using Fletchline.Desktop.Effects;
using Fletchline.Desktop.Ui;
using Fletchline.Engine;
using Fletchline.Engine.Hosting;
using Fletchline.Platform.Ads;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Fletchline.Desktop.Drawing;

/// <summary>
/// Draws one frame: the whole game area goes into a render texture the size of the letterboxed
/// 9:16 area (so screenshots are exact), which is then placed in the window with black bars.
/// Order: shadow map, opaque meshes and outlines, sky (depth tested behind them), effects,
/// transparent meshes, world texts,
/// interface. The host's drawing seam: it draws the runtime it is handed.
/// </summary>
internal sealed class FrameRenderer : IHostDrawing, IDisposable
{
    private readonly DrawContext _ctx;
    private readonly SceneDrawer _scene;
    private readonly EffectsDrawer _effects;
    private readonly UiDrawer _ui;
    private readonly FailureNotice _notice = new();
    private readonly AdDrawer _ads;
    private RenderTexture2D _target;
    private RenderTexture2D _coverTarget;
    private bool _coverShown;
    private RenderWorld? _world;
    private EngineRuntime? _heard;

    public FrameRenderer(DrawContext ctx)
    {
        _ctx = ctx;
        _scene = new SceneDrawer();
        _effects = new EffectsDrawer(ctx);
        _ui = new UiDrawer(ctx);
        _ads = new AdDrawer(ctx);
    }

    /// <summary>The picture of the last frame: the game's, or the full-screen ad over it while one is up.</summary>
    public RenderTexture2D Target => _coverShown ? _coverTarget : _target;

    public SceneDrawer Scene => _scene;

    /// <summary>When set, each frame's drawing is timed stage by stage (benchmarks; it slows the frame a little).</summary>
    public DrawProfile? Profile { get; set; }

    /// <summary>Called once each frame is drawn (a caller in this process looking at the picture).</summary>
    public Action<EngineRuntime>? AfterDraw { get; set; }

    /// <summary>Sizes the game area for the window and returns it; call before the engine's frame and give the size to the runtime's screen.</summary>
    public (int Width, int Height) Layout(int windowWidth, int windowHeight)
    {
        var vp = DrawContext.Letterbox(windowWidth, windowHeight);
        _ctx.WindowViewport = vp;
        int w = (int)vp.Width;
        int h = (int)vp.Height;
        if (_target.Id == 0 || _target.Texture.Width != w || _target.Texture.Height != h)
        {
            if (_target.Id != 0)
            {
                Raylib.UnloadRenderTexture(_target);
            }

            _target = Raylib.LoadRenderTexture(w, h);
            Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        }

        _ctx.Viewport = new Rectangle(0, 0, w, h);
        return (w, h);
    }

    public void Draw(EngineRuntime runtime)
    {
        int w = _target.Texture.Width;
        int h = _target.Texture.Height;
        var world = runtime.Systems.GetOrAdd<RenderWorld>();
        var camera = world.MainCamera;
        _ctx.Runtime = runtime;
        _ctx.Camera = camera;
        _world = world;
        var profile = Profile;
        _scene.Profile = profile;
        profile?.Begin();
        if (!ReferenceEquals(runtime, _heard))
        {
            // Every scene load brings new renderers: their meshes go up before they are shown.
            _heard = runtime;
            runtime.SceneLoaded += _ => _scene.PreloadSoon();
            _scene.PreloadSoon();
        }

        if (camera is not null)
        {
            _scene.Prepare(runtime, world, camera, w, h);
        }

        Raylib.BeginTextureMode(_target);
        if (camera is null)
        {
            Raylib.ClearBackground(new Color(24, 26, 32, 255));
        }
        else
        {
            SceneDrawer.Clear(camera);
            var cam3d = SceneDrawer.ToRaylib(camera);
            _ctx.Camera3D = cam3d;
            Raylib.BeginMode3D(cam3d);
            _scene.DrawOpaque(world.Settings);
            _scene.DrawSky(world.Settings, camera, w, h);
            profile?.Mark(4);
            Guard(static (d, rt, c) => d._effects.Draw3D(rt, c), runtime, camera, "effects");
            profile?.Mark(5);
            _scene.DrawTransparent(world.Settings);
            Raylib.EndMode3D();
            profile?.Mark(6);
            Guard(static (d, rt, c) => d._effects.DrawOverlay(rt, c), runtime, camera, "world texts");
            profile?.Mark(7);
        }

        Guard(static (d, rt, _) => d._ui.Draw(rt), runtime, camera, "interface");
        _coverShown = false;
        var mediation = MediationClient.Current;
        if (mediation.IsBannerVisible)
        {
            _ads.DrawBanner(mediation, w, h);
        }

        if (runtime.SceneFailure is { } failure)
        {
            _notice.Draw(failure, _ctx.Font, w, h);
        }

        Raylib.EndTextureMode();
        profile?.Mark(8);

        Present(_target);
        if (profile is not null)
        {
            profile.Mark(9);
            profile.EndFrame();
        }

        AfterDraw?.Invoke(runtime);
    }

    /// <summary>Under a full-screen ad: the game's last picture, dimmed, with the ad over it; the game's own picture is kept as it was.</summary>
    public void DrawCovered(EngineRuntime runtime, IScreenCover cover)
    {
        int w = _target.Texture.Width;
        int h = _target.Texture.Height;
        if (w <= 0 || h <= 0)
        {
            return;
        }

        if (_coverTarget.Id == 0 || _coverTarget.Texture.Width != w || _coverTarget.Texture.Height != h)
        {
            if (_coverTarget.Id != 0)
            {
                Raylib.UnloadRenderTexture(_coverTarget);
            }

            _coverTarget = Raylib.LoadRenderTexture(w, h);
            Raylib.SetTextureFilter(_coverTarget.Texture, TextureFilter.Bilinear);
        }

        Raylib.BeginTextureMode(_coverTarget);
        Raylib.DrawTexturePro(_target.Texture, new Rectangle(0, 0, w, -h), new Rectangle(0, 0, w, h), System.Numerics.Vector2.Zero, 0f, Color.White);
        if (cover is AdScreen screen)
        {
            _ads.DrawScreen(screen, w, h);
        }

        Raylib.EndTextureMode();
        _coverShown = true;

        Present(_coverTarget);
        AfterDraw?.Invoke(runtime);
    }

    /// <summary>
    /// Draws the last frame's floor straight into the window (benchmarks): the scene's meshes with the lit
    /// program and nothing else (<see cref="SceneDrawer.DrawFloor"/>), in a frame of its own.
    /// </summary>
    public void DrawFloor()
    {
        var camera = _ctx.Camera;
        Raylib.BeginDrawing();
        if (camera is null || camera.IsDestroyed || _world is null)
        {
            Raylib.ClearBackground(new Color(24, 26, 32, 255));
        }
        else
        {
            SceneDrawer.Clear(camera);
            Raylib.BeginMode3D(SceneDrawer.ToRaylib(camera));
            _scene.DrawFloor(_world, _world.Settings);
            Raylib.EndMode3D();
        }

        Raylib.EndDrawing();
    }

    public void Dispose()
    {
        _scene.Dispose();
        if (_coverTarget.Id != 0)
        {
            Raylib.UnloadRenderTexture(_coverTarget);
        }

        if (_target.Id != 0)
        {
            Raylib.UnloadRenderTexture(_target);
        }
    }

    /// <summary>
    /// Puts a finished picture in the window: copied framebuffer to framebuffer into the letterboxed area
    /// (a textured quad over the whole area cost a software GPU about as much as the interface), with the
    /// bars cleared black only when the area leaves some.
    /// </summary>
    private void Present(RenderTexture2D picture)
    {
        var vp = _ctx.WindowViewport;
        int screenW = Raylib.GetScreenWidth();
        int screenH = Raylib.GetScreenHeight();
        Raylib.BeginDrawing();
        if (vp.X > 0 || vp.Y > 0 || vp.Width < screenW || vp.Height < screenH)
        {
            Raylib.ClearBackground(Color.Black);
        }

        // The window's framebuffer may hold more pixels than its size in screen units (a scaled display).
        float sx = screenW > 0 ? Raylib.GetRenderWidth() / (float)screenW : 1f;
        float sy = screenH > 0 ? Raylib.GetRenderHeight() / (float)screenH : 1f;
        int x0 = (int)MathF.Round(vp.X * sx);
        int x1 = (int)MathF.Round((vp.X + vp.Width) * sx);
        int top = (int)MathF.Round(vp.Y * sy);
        int bottom = (int)MathF.Round((vp.Y + vp.Height) * sy);
        int renderH = Raylib.GetRenderHeight();
        Rlgl.DrawRenderBatchActive();
        GlNative.BlitToWindow(picture.Id, picture.Texture.Width, picture.Texture.Height, x0, renderH - bottom, x1, renderH - top);
        Raylib.EndDrawing();
    }

    /// <summary>A drawer that throws loses its part of this frame (logged once per kind), never the frame.</summary>
    private void Guard(Action<FrameRenderer, EngineRuntime, Camera> draw, EngineRuntime runtime, Camera? camera, string what)
    {
        try
        {
            draw(this, runtime, camera!);
        }
        catch (Exception ex)
        {
            Log.Once($"draw-failed:{what}:{ex.GetType().Name}", LogLevel.Error, $"Drawing the {what} failed: {ex.Message}");
        }
    }
}
