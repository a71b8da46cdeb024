using Fletchline.Desktop;

namespace Fletchline.Bench.Suites;

/// <summary>
/// Frames per second of the stress scene (300 mesh renderers, world texts, particles, a full
/// interface) in a 540 x 960 window with no frame cap and no vsync. Needs a display: run it as
/// `xvfb-run -a dotnet run -c Release --project bench -- draw`.
/// </summary>
public sealed class DrawSuite : IBenchSuite
{
    private const int WarmupFrames = 120;
    private const int MeasuredFrames = 900;

    public string Name => "draw";

    public void Run(BenchReport report)
    {
        if (DesktopApp.NoDisplayReason() is { } reason)
        {
            report.Note($"draw: skipped, no display ({reason}); run under xvfb-run");
            return;
        }

        var samples = new List<double>(WarmupFrames + MeasuredFrames);
        var options = new LaunchOptions
        {
            StressScene = true,
            Uncapped = true,
            Frames = WarmupFrames + MeasuredFrames,
            DataDirectory = Path.Combine(Path.GetTempPath(), "fletchline-bench-draw"),
            Seed = 1,
        };
        int code = DesktopApp.Run(options, samples.Add);
        if (code != 0 || samples.Count <= WarmupFrames)
        {
            report.Note($"draw: the window run failed with exit code {code}");
            return;
        }

        var measured = samples.Skip(WarmupFrames).ToArray();
        double total = measured.Sum();
        Array.Sort(measured);
        double p99 = measured[Math.Min(measured.Length - 1, (int)Math.Ceiling(measured.Length * 0.99) - 1)];
        report.Figure("draw.stress.fps_avg", measured.Length * 1000.0 / total);
        report.Figure("draw.stress.frame_ms_avg", total / measured.Length);
        report.Figure("draw.stress.frame_ms_p99", p99);
    }
}
