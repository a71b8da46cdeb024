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
}
