namespace Fletchline.Desktop.Tests.Support;

/// <summary>A test that needs a real window: skipped when there is neither a display nor xvfb-run.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (!DesktopProcess.CanShowWindow)
        {
            Skip = "needs a display: DISPLAY is not set and xvfb-run is not installed";
        }
    }

    /// <summary>The window opens inside the test process, so a display must be set (xvfb-run around the tests gives one).</summary>
    public bool InProcess
    {
        get => _inProcess;
        set
        {
            _inProcess = value;
            if (value && !DesktopProcess.HasDisplay)
            {
                Skip = "opens the window in the test process: needs DISPLAY (run the tests under xvfb-run)";
            }
        }
    }

    /// <summary>A program the test drives the window with (such as xdotool); skipped when it is not on PATH.</summary>
    public string? Tool
    {
        get => _tool;
        set
        {
            _tool = value;
            if (value is not null && DesktopProcess.FindOnPath(value) is null)
            {
                Skip = $"needs {value} on PATH";
            }
        }
    }

    private bool _inProcess;
    private string? _tool;
}
