namespace Fletchline.Engine.Hosting;

// What a platform supplies to the engine's one frame loop (EngineHost.Frame): the window's state,
// input, audio and drawing. The desktop supplies its window, mouse and keys, sound device and
// renderer; the headless host the null versions at the bottom of this file. The seams are kept
// together here, the one file that holds more than one public type, so a new host reads one page.

/// <summary>The window a host runs in: its state each frame, its pacing, and the size of the game area.</summary>
public interface IHostWindow
{
    /// <summary>The player (or the platform) asked to close; the loop stops before the next frame.</summary>
    bool CloseRequested { get; }

    bool HasFocus { get; }

    /// <summary>Minimised (reported to the game as pause).</summary>
    bool IsMinimized { get; }

    /// <summary>Seconds since the previous frame, as the window measured them.</summary>
    float FrameSeconds { get; }

    /// <summary>The frame pacing the game asks for: a target rate (0 or less: the platform's default) and vertical sync (0: off).</summary>
    void ApplyPacing(int targetFrameRate, int vSyncCount);

    /// <summary>Lays the drawing surface out for the window as it is now; returns the game area in pixels.</summary>
    (int Width, int Height) BeginFrame();

    /// <summary>The frame was drawn and finished.</summary>
    void EndFrame();
}

/// <summary>Where input comes from: read once at the start of every frame, before the engine's frame.</summary>
public interface IHostInput : IInputSource
{
    void Poll();
}

/// <summary>What the runtime plays sound through, and the host's own once-a-frame audio work.</summary>
public interface IHostAudio
{
    IAudioBackend Backend { get; }

    /// <summary>After the frame is drawn (the desktop refills its streams here).</summary>
    void EndFrame();
}

/// <summary>Draws the runtime's scene and interface once a frame, between the late steps and the end of the frame.</summary>
public interface IHostDrawing
{
    void Draw(EngineRuntime runtime);

    /// <summary>A frame under a full-screen cover: the game's last picture with the cover over it (nothing by default).</summary>
    void DrawCovered(EngineRuntime runtime, IScreenCover cover)
    {
    }
}

/// <summary>The four seams a host hands the engine; any left out is the null version (no window, no input, silence, no drawing).</summary>
public sealed class HostSeams
{
    public IHostWindow Window { get; init; } = new NullWindow();

    public IHostInput Input { get; init; } = new ScriptedInput();

    public IHostAudio Audio { get; init; } = new NullAudio();

    public IHostDrawing Drawing { get; init; } = new NullDrawing();

    /// <summary>A window that never closes, always has focus and keeps the game area it was given.</summary>
    private sealed class NullWindow : IHostWindow
    {
        public bool CloseRequested => false;

        public bool HasFocus => true;

        public bool IsMinimized => false;

        public float FrameSeconds => 1f / 60f;

        public void ApplyPacing(int targetFrameRate, int vSyncCount)
        {
        }

        // No size of its own: the host keeps the runtime's screen as it is.
        public (int Width, int Height) BeginFrame() => (0, 0);

        public void EndFrame()
        {
        }
    }

    private sealed class NullAudio : IHostAudio
    {
        public IAudioBackend Backend { get; } = new NullAudioBackend();

        public void EndFrame()
        {
        }
    }

    private sealed class NullDrawing : IHostDrawing
    {
        public void Draw(EngineRuntime runtime)
        {
        }
    }
}
