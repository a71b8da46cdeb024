using System.Diagnostics;

namespace Fletchline.Desktop.Tests.Support;

/// <summary>Runs a helper program (xdotool) to its end, without a shell.</summary>
public static class ToolRun
{
    /// <summary>Runs the program and gives back its exit code and what it printed.</summary>
    public static string Run(this string tool, params string[] args)
    {
        var start = new ProcessStartInfo(tool) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        using var p = Process.Start(start)!;
        string output = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
        bool done = p.WaitForExit(10_000);
        return (done ? "exit " + p.ExitCode : "still running") + (output.Length > 0 ? ": " + output.Trim() : "");
    }
}
