namespace Fletchline.Desktop.Tests.Support;

/// <summary>A test that clicks a real window through the window system: skipped without a display or xdotool.</summary>
public sealed class RealMouseFactAttribute : FactAttribute
{
    public RealMouseFactAttribute()
    {
        if (!DesktopProcess.HasDisplay)
        {
            Skip = "clicks the real window: needs DISPLAY (run the tests under xvfb-run)";
        }
        else if (Xdotool is null)
        {
            Skip = "clicks the real window: needs xdotool (apt-get install xdotool)";
        }
    }

    /// <summary>The xdotool on the PATH, or null.</summary>
    public static string? Xdotool { get; } = Find("xdotool");

    private static string? Find(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }
}
