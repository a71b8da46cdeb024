using System.Diagnostics;
using Fletchline.Engine;
using Fletchline.Engine.Hosting;
using Fletchline.Testing;
using State = GameStatesController.State;

namespace Fletchline.Bench.Suites;

/// <summary>
/// Levels 1 to 12 of the shipped game (with the count boss on level 4 and the limb boss on level 8), headless, played by the scripted player from an empty data folder:
/// once cold (a fresh process's first run, loading and compiling on the way) and once warm (a second
/// game in the same process). Per level: how it ended, simulated seconds per wall second, the update's
/// median and 99th percentile, the bytes allocated per frame while the run and the climax play, and the
/// wall milliseconds from the result panel's button to the next merge screen taking input.
/// </summary>
public sealed class LevelSuite : IBenchSuite
{
    private const float FrameDt = 1f / 60f;
    private const int Levels = 12;

    public string Name => "level";

    public void Run(BenchReport report)
    {
        PlayGame(report, "cold");
        PlayGame(report, "warm");
    }

    private static void PlayGame(BenchReport report, string pass)
    {
        string data = Path.Combine(Path.GetTempPath(), "fl-bench-level-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            using var host = new HeadlessHost(new HostOptions
            {
                ContentRoot = RepoPaths.Content,
                DataDirectory = data,
                Seed = 1,
                LogToConsole = false,
                ComponentAssemblies = new[] { typeof(GameStatesController).Assembly },
            }, FrameDt);

            // The player of a benchmark has accepted the consent popup already.
            host.Runtime.Prefs.SetInt("VantorGDPR", 1);
            if (!host.Start())
            {
                report.Note("level: the game did not start");
                return;
            }

            var session = new PlaySession(host, new ScriptedPlayer(host));
            if (!session.WaitForMergeScreen())
            {
                report.Note("level: the merge screen never came");
                return;
            }

            var frameMs = new List<double>(60 * 240);
            var frameAt = new List<(State State, double Since)>(60 * 240);
            for (int level = 1; level <= Levels; level++)
            {
                frameMs.Clear();
                frameAt.Clear();
                var shownState = State.NONE;
                double stateSince = 0;
                long runBytes = 0;
                int runFrames = 0;
                long lastBytes = GC.GetAllocatedBytesForCurrentThread();
                bool lastWasRun = false;
                long ticksBefore = Stopwatch.GetTimestamp();
                long levelStart = ticksBefore;
                int panelsClosed = session.Player.PanelsClosed;
                long pressed = 0;
                double simPressed = 0;
                bool resultShown = false;
                int framesPressed = 0;
                double simBefore = host.Runtime.Clock.UnscaledTimeAsDouble;
                int gen0 = GC.CollectionCount(0);
                int gen1 = GC.CollectionCount(1);
                int gen2 = GC.CollectionCount(2);
                var result = session.PlayLevel(eachFrame: () =>
                {
                    long now = Stopwatch.GetTimestamp();
                    long frameStart = ticksBefore;
                    frameMs.Add((now - ticksBefore) * 1000.0 / Stopwatch.Frequency);
                    ticksBefore = now;
                    // The game's bytes: the scripted player's thinking (it reads the scene to choose
                    // where to put the finger) is no part of the frame a player's device would run.
                    long bytes = GC.GetAllocatedBytesForCurrentThread() - session.Player.BytesThinking;
                    if (lastWasRun)
                    {
                        runBytes += bytes - lastBytes;
                        runFrames++;
                    }

                    lastBytes = GC.GetAllocatedBytesForCurrentThread() - session.Player.BytesThinking;
                    var state = Singleton<GameStatesController>.I?.CurrentState ?? State.NONE;
                    double simNow = host.Runtime.Clock.UnscaledTimeAsDouble;
                    if (state != shownState)
                    {
                        shownState = state;
                        stateSince = simNow;
                    }

                    frameAt.Add((state, simNow - stateSince));
                    lastWasRun = state is State.Runner or State.FPS;
                    if (pressed == 0 && session.Player.PanelsClosed != panelsClosed && !resultShown)
                    {
                        // A panel closed over the merge screen (a new bow tier) is not the result's button.
                        panelsClosed = session.Player.PanelsClosed;
                    }

                    bool wasResult = resultShown;
                    resultShown = state is State.Win or State.Lose or State.OpeningLastTreasure;
                    if (pressed == 0 && session.Player.PanelsClosed != panelsClosed && wasResult)
                    {
                        // Timed from the start of the frame whose click pressed the button.
                        pressed = frameStart;
                        simPressed = host.Runtime.Clock.UnscaledTimeAsDouble;
                        framesPressed = frameMs.Count;
                    }
                });

                // The level returns once the next merge screen takes input; the wall time covers the reload too.
                long end = Stopwatch.GetTimestamp();
                double loadMs = pressed != 0 ? (end - pressed) * 1000.0 / Stopwatch.Frequency : 0;
                double wall = (end - levelStart) * 1000.0 / Stopwatch.Frequency;

                double sim = host.Runtime.Clock.UnscaledTimeAsDouble - simBefore;
                string prefix = pass == "warm" ? $"level.{level}." : $"level.{level}.cold.";
                report.Figure(prefix + "outcome", result == State.NONE ? "unfinished" : result.ToString().ToLowerInvariant());
                report.Figure(prefix + (pass == "warm" ? "sim_speed_x_warm" : "sim_speed_x"), wall > 0 ? sim / (wall / 1000.0) : 0);
                report.Figure(prefix + "update_ms_p50", Percentile(frameMs, 0.50));
                report.Figure(prefix + "update_ms_p99", Percentile(frameMs, 0.99));
                report.Figure(prefix + "bytes_per_frame", runFrames > 0 ? (double)runBytes / runFrames : 0);
                report.Figure(prefix + "load_ms", loadMs);
                report.Note($"level {level} ({pass}): {frameMs.Count} frames, {runFrames} in the run and climax, the load {frameMs.Count - framesPressed} frames and {host.Runtime.Clock.UnscaledTimeAsDouble - simPressed:0.00} s simulated, path {string.Join(" > ", session.Path)}; slowest frames: {Slowest(frameMs, frameAt, 3)}; collections (gen 0/1/2): {GC.CollectionCount(0) - gen0}/{GC.CollectionCount(1) - gen1}/{GC.CollectionCount(2) - gen2}");
            }
        }
        finally
        {
            try
            {
                Directory.Delete(data, true);
            }
            catch (IOException)
            {
            }
        }
    }

    private static string Slowest(List<double> frameMs, List<(State State, double Since)> frameAt, int n)
    {
        var order = new List<int>(frameMs.Count);
        for (int i = 0; i < frameMs.Count; i++)
        {
            order.Add(i);
        }

        order.Sort((a, b) => frameMs[b].CompareTo(frameMs[a]));
        var parts = new List<string>();
        for (int i = 0; i < Math.Min(n, order.Count); i++)
        {
            int k = order[i];
            parts.Add($"{frameMs[k]:0.0} ms ({frameAt[k].State} +{frameAt[k].Since:0.00} s)");
        }

        return string.Join(", ", parts);
    }

    private static double Percentile(List<double> values, double p)
    {
        if (values.Count == 0)
        {
            return 0;
        }

        var sorted = new List<double>(values);
        sorted.Sort();
        int index = (int)Math.Clamp(Math.Ceiling(p * sorted.Count) - 1, 0, sorted.Count - 1);
        return sorted[index];
    }
}
