namespace Fletchline.Desktop.Tests.Ui;

/// <summary>A table of cases that opens a raylib window: skipped when there is no X display (raylib would crash the process).</summary>
public sealed class UiDisplayTheoryAttribute : TheoryAttribute
{
    public UiDisplayTheoryAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Skip = "no display: run under xvfb-run to draw with raylib";
        }
    }
}
