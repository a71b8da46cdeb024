using Fletchline.Engine.Content;

namespace Fletchline.Engine.Hosting;

/// <summary>
/// Builds the engine with the game's content and owns the frame loop that every host runs: the
/// desktop window and the headless runner differ only in the seams they hand it (<see cref="HostSeams"/>).
///
/// Frame order (<see cref="Frame"/>):
/// 1. the window applies the pacing the game asks for; focus and minimising reach the game;
/// 2. the window lays out its drawing surface and the game area becomes the runtime's screen;
/// 3. input is polled;
/// 4. the runtime runs its frame up to the late steps (<see cref="EngineRuntime.RunFrame"/>);
/// 5. the host draws (a drawer that throws loses its frame's picture, never the frame);
/// 6. the host's audio work; the runtime finishes the frame (<see cref="EngineRuntime.FinishFrame"/>);
///    the window hears that the frame is over.
/// </summary>
public class EngineHost : IDisposable
{
    private const float NominalFrame = 1f / 60f;

    private bool _focused = true;
    private bool _minimized;
    private bool _measured;
    private bool _covered;

    public EngineHost(HostOptions options, HostSeams? seams = null)
    {
        Options = options;
        Seams = seams ?? new HostSeams();
        Runtime = new EngineRuntime(new EngineOptions
        {
            DataDirectory = options.DataDirectory,
            Seed = options.Seed,
            LogLevel = options.LogLevel,
            LogToConsole = options.LogToConsole,
            ScreenWidth = options.ScreenWidth,
            ScreenHeight = options.ScreenHeight,
            DeveloperMode = options.DeveloperMode,
            BuildKind = options.BuildKind,
            AudioBackend = Seams.Audio.Backend,
        });
        Runtime.Input.Source = Seams.Input;

        // Clips first: resource documents (sound objects) name clips, and they are read with the library.
        AudioClips.UseContentFolder(options.ContentRoot);
        Content = new ContentLibrary(options.ContentRoot, options.ComponentAssemblies.ToArray());
        Runtime.SceneSource = Content;
    }

    public HostOptions Options { get; }

    public HostSeams Seams { get; }

    public EngineRuntime Runtime { get; }

    public ContentLibrary Content { get; }

    /// <summary>False when the first scene could not be built (the reason was logged).</summary>
    public bool Started { get; private set; }

    /// <summary>
    /// Starts the game: the start hooks that run before the first scene, then the first scene is built
    /// and created, then the hooks that run after its creation (before any of its components starts).
    /// Returns false, with the reason logged, when the first scene cannot be built.
    /// </summary>
    public bool Start()
    {
        StartHooks.Run(Options.ComponentAssemblies, StartHookPhase.BeforeFirstScene);
        try
        {
            Runtime.LoadSceneNow(Options.FirstScene);
            Started = true;
        }
        catch (Exception ex)
        {
            Runtime.FailScene(Options.FirstScene, ex);
            Started = false;
        }

        if (Started)
        {
            StartHooks.Run(Options.ComponentAssemblies, StartHookPhase.AfterFirstSceneCreated);
        }

        return Started;
    }

    /// <summary>One frame in the order above, advancing <paramref name="unscaledDelta"/> seconds.</summary>
    public void Frame(float unscaledDelta)
    {
        var window = Seams.Window;
        var clock = Runtime.Clock;
        window.ApplyPacing(clock.TargetFrameRate, clock.VSyncCount);
        if (ScreenCover.Of(Runtime) is { } cover)
        {
            CoveredFrame(window, cover, unscaledDelta);
            return;
        }

        if (_covered)
        {
            // The cover went: the game comes back as an app does from behind a phone's own screen.
            _covered = false;
            Runtime.SetPaused(false);
            Runtime.SetFocus(true);
        }

        ReportWindowState(window);
        var (width, height) = window.BeginFrame();
        if (width > 0 && height > 0)
        {
            Runtime.Screen.SetSize(width, height);
        }

        Seams.Input.Poll();
        Runtime.RunFrame(unscaledDelta);
        try
        {
            Seams.Drawing.Draw(Runtime);
        }
        catch (Exception ex)
        {
            Log.Once($"frame-draw:{ex.GetType().Name}", LogLevel.Error, $"Drawing a frame failed: {ex}");
        }

        Seams.Audio.EndFrame();
        Runtime.FinishFrame();
        window.EndFrame();
    }

    /// <summary>
    /// Runs frames until the window asks to close, the game asks to quit, <paramref name="frameLimit"/> frames have run, or
    /// <paramref name="beforeFrame"/> (asked before each frame) says stop. Each frame advances
    /// <paramref name="fixedDelta"/> seconds, or else the window's measured frame time (the first
    /// frame, which has no previous one to measure, one nominal 1/60 s). Returns the frames run.
    /// </summary>
    public long Run(long frameLimit = long.MaxValue, float? fixedDelta = null, Func<EngineRuntime, bool>? beforeFrame = null)
    {
        long frames = 0;
        while (frames < frameLimit && !Seams.Window.CloseRequested && !Runtime.QuitRequested)
        {
            if (beforeFrame is not null && !beforeFrame(Runtime))
            {
                break;
            }

            float dt = fixedDelta ?? (_measured ? Seams.Window.FrameSeconds : NominalFrame);
            _measured = true;
            Frame(dt);
            frames++;
        }

        return frames;
    }

    // No game frame under a cover: the game's clock, routines and input stand still while the cover
    // counts real time and takes the pointer; the game's last picture stays under it.
    private void CoveredFrame(IHostWindow window, IScreenCover cover, float unscaledDelta)
    {
        if (!_covered)
        {
            _covered = true;
            Runtime.SetFocus(false);
            Runtime.SetPaused(true);
        }

        var (width, height) = window.BeginFrame();
        if (width <= 0 || height <= 0)
        {
            (width, height) = (Runtime.Screen.Width, Runtime.Screen.Height);
        }

        Seams.Input.Poll();
        try
        {
            cover.Tick(unscaledDelta, Seams.Input, width, height);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "a screen cover");
            ScreenCover.Drop(cover);
        }

        try
        {
            Seams.Drawing.DrawCovered(Runtime, cover);
        }
        catch (Exception ex)
        {
            Log.Once($"cover-draw:{ex.GetType().Name}", LogLevel.Error, $"Drawing a covered frame failed: {ex}");
        }

        Seams.Audio.EndFrame();
        window.EndFrame();
    }

    public void Dispose()
    {
        Runtime.Dispose();
        GC.SuppressFinalize(this);
    }

    private void ReportWindowState(IHostWindow window)
    {
        bool focused = window.HasFocus;
        bool minimized = window.IsMinimized;
        if (focused != _focused)
        {
            _focused = focused;
            Runtime.SetFocus(focused);
        }

        if (minimized != _minimized)
        {
            _minimized = minimized;
            Runtime.SetPaused(minimized);
        }
    }
}
