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
/// letterboxed; per frame the mouse and keys are read, the engine runs a frame, the frame is drawn,
/// then the engine finishes the frame. Window focus and minimising reach the game as focus and pause.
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
        if (NoDisplayReason() is { } reason)
        {
            // raylib crashes without a display, so this is checked before its first call.
            Console.Error.WriteLine($"Fletchline: no display found ({reason}); use --headless or run under xvfb-run");
            return ExitCodes.NoDisplay;
        }

        var contentRoot = GameSetup.FindContentRoot(options, out string error);
        if (contentRoot is null)
        {
            Console.Error.WriteLine(error);
            return ExitCodes.NoContent;
        }

        var dataDir = GameSetup.ResolveDataDirectory(options);
        var session = new DesktopSession(options, contentRoot, dataDir, frameDone, driver);
        return session.Run();
    }

    /// <summary>Why no window can open here, or null when a display exists.</summary>
    public static string? NoDisplayReason()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return null;
        }

        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return null;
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
        private int _appliedFps = int.MinValue;
        private int _appliedVsync = -1;
        private bool _focused = true;
        private bool _paused;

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
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
            Raylib.InitWindow(_options.WindowWidth, _options.WindowHeight, Title);
            if (!(bool)Raylib.IsWindowReady())
            {
                Console.Error.WriteLine("Fletchline: the window could not be opened (no usable OpenGL 3.3 context)");
                return ExitCodes.NoWindow;
            }

            Raylib.SetWindowMinSize(135, 240);
            Raylib.SetExitKey(KeyboardKey.Null);
            var ctx = new DrawContext(_contentRoot);
            ctx.Font = GameFont.Load(_contentRoot, out bool fontOk);
            ctx.FontLoaded = fontOk;
            var input = new RaylibInput(ctx);
            using var audio = DesktopAudio.Create();
            var renderer = new FrameRenderer(ctx);
            renderer.Layout(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            int code = ExitCodes.Ok;
            try
            {
                using var host = new EngineHost(GameSetup.HostOptions(_options, _contentRoot, _dataDir, _driver?.Input ?? input));
                host.Runtime.AudioBackend = audio.Backend;
                if (!GameSetup.OpenFirstScene(host, _options, _contentRoot))
                {
                    code = ExitCodes.NoContent;
                }
                else
                {
                    Loop(host.Runtime, input, audio, renderer);
                    if (_options.Screenshot is { } shot && !FrameCapture.Save(renderer.Target, shot))
                    {
                        code = ExitCodes.Failed;
                    }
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

        private void Loop(EngineRuntime runtime, RaylibInput input, DesktopAudio audio, FrameRenderer renderer)
        {
            long frames = 0;
            long limit = _options.Frames ?? long.MaxValue;
            bool first = true;
            long stamp = System.Diagnostics.Stopwatch.GetTimestamp();
            while (frames < limit && !(bool)Raylib.WindowShouldClose())
            {
                ApplyPacing(runtime.Clock);
                ReportWindowState(runtime);
                var (width, height) = renderer.Layout(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                runtime.Screen.SetSize(width, height);
                if (_driver?.Input is null)
                {
                    input.Poll();
                }

                if (_driver?.BeforeFrame is { } before && !before(runtime))
                {
                    break;
                }

                // The first frame has no previous frame to measure; give it one nominal frame.
                float dt = _driver?.FixedDelta ?? (first ? 1f / 60f : Raylib.GetFrameTime());
                first = false;
                runtime.RunFrame(dt);
                try
                {
                    renderer.Draw(runtime);
                }
                catch (Exception ex)
                {
                    Log.Once($"frame-draw:{ex.GetType().Name}", LogLevel.Error, $"Drawing a frame failed: {ex}");
                }

                _driver?.AfterDraw?.Invoke(runtime, path => FrameCapture.Save(renderer.Target, path));
                audio.Update();
                runtime.FinishFrame();
                frames++;
                if (_frameDone is not null)
                {
                    long now = System.Diagnostics.Stopwatch.GetTimestamp();
                    _frameDone(System.Diagnostics.Stopwatch.GetElapsedTime(stamp, now).TotalMilliseconds);
                    stamp = now;
                }
            }
        }

        private void ApplyPacing(Clock clock)
        {
            int vsync = _options.Uncapped ? 0 : Math.Max(0, clock.VSyncCount);
            if (vsync != _appliedVsync)
            {
                if (vsync > 0)
                {
                    Raylib.SetWindowState(ConfigFlags.VSyncHint);
                }
                else
                {
                    Raylib.ClearWindowState(ConfigFlags.VSyncHint);
                }

                _appliedVsync = vsync;
            }

            // -1 asks for the platform default (60 here); with vsync on the display paces frames.
            int fps = _options.Uncapped || vsync > 0 ? 0 : clock.TargetFrameRate <= 0 ? 60 : clock.TargetFrameRate;
            if (fps != _appliedFps)
            {
                Raylib.SetTargetFPS(fps);
                _appliedFps = fps;
            }
        }

        private void ReportWindowState(EngineRuntime runtime)
        {
            bool focused = (bool)Raylib.IsWindowFocused();
            bool paused = (bool)Raylib.IsWindowMinimized();
            if (focused != _focused)
            {
                _focused = focused;
                runtime.SetFocus(focused);
            }

            if (paused != _paused)
            {
                _paused = paused;
                runtime.SetPaused(paused);
            }
        }
    }
}
