using System.Diagnostics;

namespace Fletchline.Desktop.Tests.Support;

/// <summary>Runs a helper program (xdotool) to its end, without a shell.</summary>
public static class ToolRun
{
    public static void Run(this string tool, params string[] args)
    {
        var start = new ProcessStartInfo(tool) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        using var p = Process.Start(start)!;
        p.WaitForExit(10_000);
    }
}
