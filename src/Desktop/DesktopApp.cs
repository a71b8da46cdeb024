using Fletchline.Desktop.Audio;
using Fletchline.Desktop.Drawing;
using Fletchline.Desktop.Input;
using Fletchline.Desktop.Ui;
using Fletchline.Engine;
using Fletchline.Engine.Hosting;
using Raylib_cs;

namespace Fletchline.Desktop;

/// <summary>
/// The game in a window: a portrait, resizable window titled "Fletchline" whose 9:16 game area is
/// letterboxed. The engine's host runs the frames; the window, the mouse and keys, the sound device
/// and the renderer are the seams it is handed.
/// </summary>
internal static class DesktopApp
{
    public const string Title = "Fletchline";

    /// <summary>
    /// Runs the game in a window; <paramref name="frameDone"/> hears each frame's wall time in milliseconds
    /// (benchmarks); <paramref name="driver"/> lets a caller in this process play it (tests).
    /// </summary>
    public static int Run(LaunchOptions options, Action<double>? frameDone = null, WindowDriver? driver = null)
    {
        // The log file first, so that everything said from here on is in it.
        var dataDir = GameSetup.ResolveDataDirectory(options);
        HostLog.Open(dataDir);
        try
        {
            if (NoDisplayReason() is { } reason)
            {
                // raylib crashes without a display, so this is checked before its first call.
                Log.Error($"Fletchline: no display found ({reason}); use --headless or run under xvfb-run");
                return ExitCodes.NoDisplay;
            }

            var contentRoot = GameSetup.FindContentRoot(options, out string error);
            if (contentRoot is null)
            {
                Log.Error(error);
                return ExitCodes.NoContent;
            }

            var session = new DesktopSession(options, contentRoot, dataDir, frameDone, driver);
            return session.Run();
        }
        finally
        {
            HostLog.Close();
        }
    }

    /// <summary>Why no window can open here, or null when a display exists.</summary>
    public static string? NoDisplayReason()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return null;
        }

        if (Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } display)
        {
            return X11Display.WhyNoConnection(display);
        }

        // This raylib build speaks X11 only; a Wayland session needs XWayland, which sets DISPLAY.
        return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
            ? "DISPLAY is not set"
            : "DISPLAY is not set and this build needs X11 or XWayland";
    }

    private sealed class DesktopSession
    {
        private readonly LaunchOptions _options;
        private readonly string _contentRoot;
        private readonly string? _dataDir;
        private readonly Action<double>? _frameDone;
        private readonly WindowDriver? _driver;

        public DesktopSession(LaunchOptions options, string contentRoot, string? dataDir, Action<double>? frameDone, WindowDriver? driver)
        {
            _frameDone = frameDone;
            _driver = driver;
            _options = options;
            _contentRoot = contentRoot;
            _dataDir = dataDir;
        }

        public int Run()
        {
            CodeWarmup.Start();
            GlLibraries.Pin();
            HostLog.RouteRaylib();
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
            Raylib.InitWindow(_options.WindowWidth, _options.WindowHeight, Title);
            if (!(bool)Raylib.IsWindowReady())
            {
                Log.Error("Fletchline: the window could not be opened (no usable OpenGL 3.3 context)");
                return ExitCodes.NoWindow;
            }

            Raylib.SetWindowMinSize(135, 240);
            Raylib.SetExitKey(KeyboardKey.Null);
            var ctx = new DrawContext(_contentRoot);
            ctx.Font = GameFont.Load(_contentRoot, out bool fontOk);
            ctx.FontLoaded = fontOk;
            using var audio = DesktopAudio.Create();
            var renderer = new FrameRenderer(ctx);
            _driver?.RendererReady?.Invoke(renderer);
            if (_driver?.AfterDraw is { } afterDraw)
            {
                renderer.AfterDraw = runtime => afterDraw(runtime, path => FrameCapture.Save(renderer.Target, path));
            }

            var collector = new LoadCollector();
            var seams = new HostSeams
            {
                Window = new DesktopWindow(renderer, _options.Uncapped, _frameDone, collector),
                Input = _driver?.Input ?? new RaylibInput(ctx),
                Audio = audio,
                Drawing = renderer,
            };
            int code = ExitCodes.Ok;
            try
            {
                // A scene that cannot be loaded (the first or a later one) leaves its reason on screen
                // until the player closes the window, then the game exits with its code.
                using var host = new EngineHost(GameSetup.HostOptions(_options, _contentRoot, _dataDir), seams);
                collector.Attach(host.Runtime);
                GameSetup.OpenFirstScene(host, _options, _contentRoot);
                host.Run(_options.Frames ?? long.MaxValue, _driver?.FixedDelta, _driver?.BeforeFrame);
                if (host.Runtime.SceneFailure is not null)
                {
                    code = ExitCodes.NoContent;
                }

                if (_options.Screenshot is { } shot && !FrameCapture.Save(renderer.Target, shot) && code == ExitCodes.Ok)
                {
                    code = ExitCodes.Failed;
                }
            }
            finally
            {
                renderer.Dispose();
                if (fontOk)
                {
                    Raylib.UnloadFont(ctx.Font);
                }

                Raylib.CloseWindow();
            }

            return code;
        }
    }
}
