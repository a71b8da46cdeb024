using System.Diagnostics;
using Fletchline.Desktop;
using Fletchline.Desktop.Drawing;
using Fletchline.Engine;
using Fletchline.Engine.Hosting;
using Fletchline.Testing;
using State = GameStatesController.State;

namespace Fletchline.Bench.Suites;

/// <summary>
/// Frame times in a 540 x 960 window with no frame cap and no vsync, each against its floor from the same
/// frames: on every third measured frame, once the frame is shown, a bare raylib loop draws the same
/// frame's meshes (every enabled mesh renderer's sub-meshes, one call and one colour each, in the scene's
/// order) straight into the window with the same lit program and nothing else (no culling, batching,
/// shadow pass, outlines, sky, effects, interface or game update), and <c>vs_floor</c> is the frames'
/// time over the floors' time. Two scenes: the stress scene (300 mesh renderers, world texts, particles, a full
/// interface), and the game itself, levels 1 and 4 played by the scripted player from the merge screen to
/// the result panel (level 4 after levels 1 to 3 were played headless into the same data folder). Needs a
/// display: run it as `xvfb-run -a -s "-screen 0 1280x1024x24 -noreset" dotnet run -c Release --project bench -- draw`
/// (without -noreset the server resets when a window closes, and the next window may find no display). Another third of the
/// measured frames are drawn with a wait at the end of every stage, for the <c>stage_ms</c> figures (where
/// the time goes); those frames are left out of the frame figures.
/// </summary>
public sealed class DrawSuite : IBenchSuite
{
    private const float FrameDelta = 1f / 60f;
    private const int StressWarmupFrames = 120;
    private const int StressMeasuredFrames = 900;
    private const int Kinds = 3;

    // A level in the window takes about a minute of play; ten minutes means it never ended.
    private const int LevelFrameLimit = 60 * 600;

    public string Name => "draw";

    public void Run(BenchReport report)
    {
        if (DesktopApp.NoDisplayReason() is { } reason)
        {
            report.Note($"draw: skipped, no display ({reason}); run under xvfb-run");
            return;
        }

        Stress(report);
        var all = new Samples();
        foreach (int level in new[] { 1, 4 })
        {
            var samples = Level(report, level);
            if (samples is null)
            {
                continue;
            }

            samples.Report(report, $"draw.level.{level}");
            all.Add(samples);
        }

        all.Report(report, "draw.level");
    }

    private static void Stress(BenchReport report)
    {
        var samples = new Samples();
        int frames = 0;
        var options = new LaunchOptions
        {
            StressScene = true,
            Uncapped = true,
            Frames = StressWarmupFrames + StressMeasuredFrames,
            DataDirectory = Path.Combine(Path.GetTempPath(), "fletchline-bench-draw"),
            Seed = 1,
        };
        int code = RunWindow(options, samples, new ScriptedInput(), _ =>
        {
            frames++;
            return frames > StressWarmupFrames;
        });
        if (code != 0 || samples.Count == 0)
        {
            report.Note($"draw: the stress scene's window run failed with exit code {code}");
            return;
        }

        samples.Report(report, "draw.stress");
        report.Figure("draw.stress.frame_ms_avg", samples.MeanMs);
    }

    /// <summary>Plays one level in the window; null when it could not be reached or never ended.</summary>
    private static Samples? Level(BenchReport report, int level)
    {
        string data = Path.Combine(Path.GetTempPath(), "fl-bench-draw-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);

        // The player of a benchmark has accepted the consent popup already, in the window and headless.
        var prefs = new PrefsStore(data);
        prefs.SetInt("VantorGDPR", 1);
        prefs.Flush();
        try
        {
            if (level > 1 && !PlayHeadless(data, level - 1))
            {
                report.Note($"draw: levels 1 to {level - 1} could not be played headless, so level {level} is left out");
                return null;
            }

            var samples = new Samples();
            var input = new ScriptedInput();
            var player = new ScriptedPlayer(input, FrameDelta);
            GameStatesController? states = null;
            var last = State.NONE;
            float inState = 0f;
            bool started = false;
            bool ended = false;
            int frames = 0;
            var options = new LaunchOptions { Uncapped = true, DataDirectory = data, Seed = 1 };
            int code = RunWindow(options, samples, input, _ =>
            {
                frames++;
                var now = Singleton<GameStatesController>.I;
                if (now != null && !now.IsDestroyed && !ReferenceEquals(now, states))
                {
                    states = now;
                    player.NewLevel();
                }

                if (states != null && !states.IsDestroyed)
                {
                    var s = states.CurrentState;
                    inState = s == last ? inState + FrameDelta : 0f;
                    last = s;
                }

                // From the merge screen taking input to a second of the result panel, or to the level
                // leaving for the next merge screen when it goes there without one (a level won through
                // the last treasure): the reload behind the cover and the next level are not this level's.
                started |= GameFixture.MergeScreenShown;
                ended = (last is State.Win or State.Lose && inState >= 1f) || last is State.WinToMerge or State.LoseToMerge;
                player.Think();
                return started && !ended;
            }, stop: () => ended || frames >= LevelFrameLimit, label: () => $"{last} +{inState:0.00} s");
            if (code != 0 || !ended)
            {
                report.Note($"draw: level {level} in the window {(code != 0 ? $"failed with exit code {code}" : "never reached its result panel")}");
                return null;
            }

            report.Note($"draw: level {level} ended in {last} after {frames} frames; slowest frames: {samples.Slowest(3)}; collections (gen 0/1/2) while measured: {samples.Collections}{(samples.CollectedIn.Count > 0 ? " (" + string.Join("; ", samples.CollectedIn) + ")" : "")}");
            return samples;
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

    /// <summary>Plays levels 1 to <paramref name="levels"/> headless into a data folder, as a player who got that far.</summary>
    private static bool PlayHeadless(string data, int levels)
    {
        using var host = new HeadlessHost(new HostOptions
        {
            ContentRoot = RepoPaths.Content,
            DataDirectory = data,
            Seed = 1,
            LogToConsole = false,
            ComponentAssemblies = new[] { typeof(GameStatesController).Assembly },
        }, FrameDelta);
        if (!host.Start())
        {
            return false;
        }

        var session = new PlaySession(host, new ScriptedPlayer(host));
        if (!session.WaitForMergeScreen())
        {
            return false;
        }

        for (int i = 0; i < levels; i++)
        {
            if (session.PlayLevel() == State.NONE)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Runs the window; <paramref name="measure"/> is asked before each frame whether to measure it (and
    /// keeps the window open while it says so, once it has said so); <paramref name="stop"/> closes it.
    /// </summary>
    private static int RunWindow(LaunchOptions options, Samples samples, ScriptedInput input, Func<EngineRuntime, bool> measure, Func<bool>? stop = null, Func<string>? label = null)
    {
        FrameRenderer? renderer = null;
        bool measuring = false;
        int measured = 0;
        int kind = 0;
        double floorMs = 0;
        int calls = 0;
        int firstUploads = -1;
        int uploads = 0;
        var gcAtStart = new int[3];
        var driver = new WindowDriver
        {
            Input = input,
            FixedDelta = FrameDelta,
            RendererReady = r => renderer = r,
            BeforeFrame = rt =>
            {
                measuring = measure(rt);
                kind = measuring ? measured++ % Kinds : -1;
                if (renderer is not null)
                {
                    // Kind 0 is followed by its floor, kind 1 is profiled, kind 2 is drawn as it is.
                    renderer.Profile = kind == 1 ? samples.Profile : null;
                }

                return stop is null || !stop();
            },
            AfterDraw = (_, _) =>
            {
                floorMs = 0;
                if (!measuring || renderer is null)
                {
                    return;
                }

                calls = renderer.Scene.DrawCalls;
                uploads = firstUploads < 0 ? 0 : renderer.Scene.MeshUploads - firstUploads;
                if (firstUploads < 0)
                {
                    // Counted from the first measured frame on: what the game uploads while it plays.
                    firstUploads = renderer.Scene.MeshUploads;
                    for (int g = 0; g < 3; g++)
                    {
                        gcAtStart[g] = GC.CollectionCount(g);
                    }
                }

                if (kind == 0)
                {
                    long t0 = Stopwatch.GetTimestamp();
                    renderer.DrawFloor();
                    floorMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                }
            },
        };

        // The window's frame time covers the floor frame drawn after it; that part is the floor's. A frame
        // in which a collection ran says so in its label, with the collection's pause.
        var gcBefore = new int[3];
        var pauseBefore = TimeSpan.Zero;
        int code = DesktopApp.Run(options, ms =>
        {
            int collected = -1;
            for (int g = 0; g < 3; g++)
            {
                int n = GC.CollectionCount(g);
                if (n != gcBefore[g])
                {
                    collected = g;
                }

                gcBefore[g] = n;
            }

            var pause = GC.GetTotalPauseDuration();
            double pauseMs = (pause - pauseBefore).TotalMilliseconds;
            pauseBefore = pause;
            if (measuring && collected >= 0)
            {
                samples.CollectedIn.Add($"gen {collected} at {label?.Invoke() ?? "frame " + measured}, {pauseMs:0} ms paused");
            }

            if (measuring && kind != 1)
            {
                string text = label?.Invoke() ?? "";
                if (collected >= 0)
                {
                    text += $", a gen {collected} collection, {pauseMs:0} ms paused";
                }

                samples.Add(ms - floorMs, floorMs, calls, renderer?.Scene.FloorDrawCalls ?? 0, text);
            }
            else if (kind == 1)
            {
                samples.ProfiledFrameMs += ms;
            }
        }, driver);
        samples.MeshUploads = uploads;
        if (firstUploads >= 0)
        {
            samples.Collections = $"{GC.CollectionCount(0) - gcAtStart[0]}/{GC.CollectionCount(1) - gcAtStart[1]}/{GC.CollectionCount(2) - gcAtStart[2]}";
        }

        return code;
    }

    /// <summary>Measured frames: their times, the floors drawn beside some of them, draw calls.</summary>
    private sealed class Samples
    {
        private readonly List<double> _frames = new();
        private readonly List<string> _labels = new();
        private double _pairedFrames;
        private double _floors;
        private long _calls;
        private long _floorCalls;
        private int _floorCount;

        public int Count => _frames.Count;

        public DrawProfile Profile { get; } = new();

        /// <summary>Meshes uploaded after the first measured frame.</summary>
        public int MeshUploads { get; set; }

        /// <summary>Garbage collections of generations 0, 1 and 2 while the frames were measured.</summary>
        public string Collections { get; set; } = "";

        /// <summary>The measured frames a collection ran in: its highest generation, the frame's label and the pause.</summary>
        public List<string> CollectedIn { get; } = new();

        /// <summary>The whole profiled frames' time (the game update and the waits included).</summary>
        public double ProfiledFrameMs { get; set; }

        public double MeanMs => Count > 0 ? Sum() / Count : 0;

        public void Add(double frameMs, double floorMs, int calls, int floorCalls, string label)
        {
            _frames.Add(frameMs);
            _labels.Add(label);
            _calls += calls;
            if (floorMs > 0)
            {
                _pairedFrames += frameMs;
                _floors += floorMs;
                _floorCalls += floorCalls;
                _floorCount++;
            }
        }

        /// <summary>Adds another run's frames (its stage profile stays with it).</summary>
        public void Add(Samples other)
        {
            _frames.AddRange(other._frames);
            _labels.AddRange(other._labels);
            _pairedFrames += other._pairedFrames;
            _floors += other._floors;
            _calls += other._calls;
            _floorCalls += other._floorCalls;
            _floorCount += other._floorCount;
            MeshUploads += other.MeshUploads;
        }

        public void Report(BenchReport report, string prefix)
        {
            if (Count == 0)
            {
                return;
            }

            var sorted = new List<double>(_frames);
            sorted.Sort();
            report.Figure(prefix + ".fps_avg", Count * 1000.0 / Sum());
            report.Figure(prefix + ".frame_ms_p99", sorted[Math.Clamp((int)Math.Ceiling(Count * 0.99) - 1, 0, Count - 1)]);
            report.Figure(prefix + ".max_frame_ms", sorted[^1]);
            report.Figure(prefix + ".vs_floor", _floors > 0 ? _pairedFrames / _floors : 0);
            report.Figure(prefix + ".floor_ms_avg", _floorCount > 0 ? _floors / _floorCount : 0);
            report.Figure(prefix + ".draw_calls_avg", (double)_calls / Count);
            report.Figure(prefix + ".mesh_uploads", MeshUploads);
            report.Figure(prefix + ".floor_draw_calls_avg", _floorCount > 0 ? (double)_floorCalls / _floorCount : 0);
            if (Profile.Frames == 0)
            {
                return;
            }

            double staged = 0;
            for (int i = 0; i < DrawProfile.Stages.Length; i++)
            {
                report.Figure($"{prefix}.stage_ms.{DrawProfile.Stages[i]}", Profile.AverageMs(i));
                staged += Profile.AverageMs(i);
            }

            // What the profiled frames spent outside the drawing: the game's own frame, input, the window.
            report.Figure($"{prefix}.stage_ms.update", Math.Max(0, (ProfiledFrameMs / Profile.Frames) - staged));
        }

        /// <summary>The slowest frames with their index among the measured ones and their label.</summary>
        public string Slowest(int n)
        {
            var order = new List<int>(Count);
            for (int i = 0; i < Count; i++)
            {
                order.Add(i);
            }

            order.Sort((a, b) => _frames[b].CompareTo(_frames[a]));
            var parts = new List<string>();
            for (int i = 0; i < Math.Min(n, order.Count); i++)
            {
                int k = order[i];
                parts.Add($"{_frames[k]:0} ms at frame {k} ({_labels[k]})");
            }

            return string.Join(", ", parts);
        }

        private double Sum()
        {
            double total = 0;
            foreach (var f in _frames)
            {
                total += f;
            }

            return total;
        }
    }
}
