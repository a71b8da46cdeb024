using System.Diagnostics;
using Fletchline.Desktop.Drawing;
using Fletchline.Engine.Hosting;
using Raylib_cs;

namespace Fletchline.Desktop;

/// <summary>
/// The raylib window as the host's window seam: close requests, focus, minimising, the measured frame
/// time, the pacing the game asks for (vertical sync, a target rate; neither with --uncapped), and the
/// letterboxed game area laid out at the start of every frame.
/// </summary>
internal sealed class DesktopWindow : IHostWindow
{
    private readonly FrameRenderer _renderer;
    private readonly bool _uncapped;
    private readonly Action<double>? _frameDone;
    private readonly LoadCollector? _collector;
    private int _appliedFps = int.MinValue;
    private int _appliedVsync = -1;
    private long _stamp;

    /// <param name="frameDone">Hears each frame's wall time in milliseconds (benchmarks).</param>
    /// <param name="collector">Collects a load's garbage at the end of the frame it picks.</param>
    public DesktopWindow(FrameRenderer renderer, bool uncapped, Action<double>? frameDone, LoadCollector? collector = null)
    {
        _collector = collector;
        _renderer = renderer;
        _uncapped = uncapped;
        _frameDone = frameDone;
    }

    public bool CloseRequested => (bool)Raylib.WindowShouldClose();

    public bool HasFocus => (bool)Raylib.IsWindowFocused();

    public bool IsMinimized => (bool)Raylib.IsWindowMinimized();

    public float FrameSeconds => Raylib.GetFrameTime();

    public void ApplyPacing(int targetFrameRate, int vSyncCount)
    {
        int vsync = _uncapped ? 0 : Math.Max(0, vSyncCount);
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
        int fps = _uncapped || vsync > 0 ? 0 : targetFrameRate <= 0 ? 60 : targetFrameRate;
        if (fps != _appliedFps)
        {
            Raylib.SetTargetFPS(fps);
            _appliedFps = fps;
        }
    }

    public (int Width, int Height) BeginFrame()
    {
        if (_stamp == 0)
        {
            _stamp = Stopwatch.GetTimestamp();
        }

        return _renderer.Layout(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    public void EndFrame()
    {
        _collector?.FrameEnded();
        if (_frameDone is null)
        {
            return;
        }

        long now = Stopwatch.GetTimestamp();
        _frameDone(Stopwatch.GetElapsedTime(_stamp, now).TotalMilliseconds);
        _stamp = now;
    }
}
