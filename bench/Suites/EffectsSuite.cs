/*
 * Measures two loads, mesh flipbooks and pooled sounds, each in a runtime of its own that is
 * disposed before the next load starts. Run listens to the log around both, so warnings from
 * building the scenes count as well as those from the frames. Flipbooks and Sounds each build
 * their scene and hand the runtime to Time, which warms it up, times it and prints the figures.
 * Afterwards each adds a note on the state it ended in, which shows whether the intended load was
 * really there.
 */
using System.Diagnostics;
using System.Numerics;
using Fletchline.Engine;
using Fletchline.Engine.Content;

namespace Fletchline.Bench.Suites;

/// <summary>
/// Shared feedback at a fixed 1/60 s, drawing left out. flipbook_500_slaves: one scene clock stepping
/// the shipped banner's four waving meshes at 8 FPS for 500 subscribed copies, beside 20 flipbooks of
/// their own. sound_players_60: the shipped keyed sounds (silent backend) with 30 loops held and a
/// stream of one-shot plays through the dedicated and the shared pools, so about 60 players are out
/// at once. Warm figures after a warm-up in which the pools reach their size.
/// </summary>
public sealed class EffectsSuite : IBenchSuite
{
    private const float FrameDt = 1f / 60f;
    private const int WarmUpFrames = 600;
    private const int TimedFrames = 1200;

    public string Name => "effects";

    public void Run(BenchReport report)
    {
        int warnings = 0;
        string? firstWarning = null;
        // Kept in a variable because the same delegate has to be removed again in the finally
        // block.
        Action<LogLevel, string> listen = (level, text) =>
        {
            if (level >= LogLevel.Warning)
            {
                warnings++;
                // Keeps the first text only; later warnings just raise the count.
                firstWarning ??= text;
            }
        };
        Log.LineWritten += listen;
        try
        {
            Flipbooks(report);
            Sounds(report);
        }
        finally
        {
            // The event is static and outlives this suite, so a handler left on it would go on
            // counting during the suites that follow, even after a failure here.
            Log.LineWritten -= listen;
        }

        if (warnings > 0)
        {
            report.Note($"effects: {warnings} warnings logged, first: {firstWarning}");
        }
    }

    private static void Flipbooks(BenchReport report)
    {
        using var rt = new EngineRuntime(new EngineOptions { Seed = 1, LogToConsole = false });
        var clockObj = new SceneObject("Clock");
        // Inactive until its rate and meshes are set, so the clock does not go live without frames
        // to show.
        clockObj.SetActive(false);
        var clock = clockObj.AddComponent<FlipbookBroadcaster>();
        clock.FPS = 8;
        var frames = new Mesh?[MeshFactory.FlagWavePhases];
        for (int k = 0; k < frames.Length; k++)
        {
            // Asset names are the prefix and a phase number from 0 up, written with invariant
            // digits so that the machine's culture cannot change the key.
            frames[k] = Assets.Get<Mesh>("FlagWave" + k.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        clock.flipbookAnimations = new[] { new FlipbookBroadcaster.FlipbookAnimationBroadcastable { frameMeshes = frames } };
        clockObj.SetActive(true);

        var slaves = new List<FlipbookSlave>(500);
        for (int k = 0; k < 500; k++)
        {
            var obj = new SceneObject("Banner");
            // Rows of 25 banners, 2 units apart both ways; the integer division picks the row.
            // Banner 27 stands at x = 4, z = 2.
            obj.Transform.Position = new Vector3((k % 25) * 2f, 0f, (k / 25) * 2f);
            var slave = obj.AddComponent<FlipbookSlave>();
            slave.meshFilter = obj.AddComponent<MeshRenderer>();
            slaves.Add(slave);
        }

        for (int k = 0; k < 20; k++)
        {
            var obj = new SceneObject("Flame");
            obj.SetActive(false);
            var book = obj.AddComponent<FlipbookAnimation>();
            book.fps = 12f;
            book.meshes = new MeshRenderer?[4];
            for (int f = 0; f < 4; f++)
            {
                var frame = new SceneObject("F");
                frame.Transform.SetParent(obj.Transform, false);
                book.meshes[f] = frame.AddComponent<MeshRenderer>();
                // Only the first of the four frames starts visible.
                book.meshes[f]!.Enabled = f == 0;
            }

            obj.SetActive(true);
        }

        Time(rt, report, "effects.flipbook_500_slaves", null);
        // Compares every banner's mesh with the first one's by reference; 500 of 500 means that
        // all copies show the same step.
        int inStep = 0;
        var mesh = slaves[0].meshFilter!.Mesh;
        foreach (var s in slaves)
        {
            inStep += ReferenceEquals(s.meshFilter!.Mesh, mesh) ? 1 : 0;
        }

        report.Note($"effects: {inStep} of {slaves.Count} banners on the same mesh, clock at frame {clock.currentFrameIndex}");
    }

    private static void Sounds(BenchReport report)
    {
        {
            using var rt = new EngineRuntime(new EngineOptions { Seed = 1, LogToConsole = false, AudioBackend = new NullAudioBackend() });
            AudioClips.UseContentFolder(ContentRoot());
            var library = new ContentLibrary(ContentRoot(), typeof(SoundManager).Assembly);
            new SceneObject("Timers").AddComponent<UtilityRoutines>();
            EngineObject.Instantiate(library.GetTemplate("GameSounds"));
            // The instantiated sounds object gets two frames before the manager is fetched below,
            // where a missing one would fail at its first use.
            rt.Frame(FrameDt);
            rt.Frame(FrameDt);
            var manager = Singleton<SoundManager>.I!;
            var loops = new[] { SoundManager.Sounds.BarLoop, SoundManager.Sounds.LaserIdle, SoundManager.Sounds.SaberSwipeLoop };
            for (int k = 0; k < 30; k++)
            {
                // The three loop sounds take turns, so each is started ten times.
                manager.PlayLooped(loops[k % loops.Length], -1);
            }

            int frame = 0;
            // Time calls this before each frame, in the warm-up too, so the one-shot load is
            // already steady when timing starts. The counter runs on across both loops and moves
            // the placed sound through x = 0 to 6.
            Action step = () =>
            {
                // About 30 one-shots sound at any time: a click and a crack through their own pools
                // and a placed shared-pool sound, every frame.
                manager.PlaySound(SoundManager.Sounds.Click, -1);
                manager.PlaySound(SoundManager.Sounds.Crack, -1);
                manager.PlaySound(SoundManager.Sounds.Positive, new Vector3(frame % 7, 0f, 3f), -1);

                frame++;
            };
            Time(rt, report, "effects.sound_players_60", step);
            // Adds up the players in use in the per-sound pools and then those of the shared pool,
            // to check the load against the figure's name.
            int busy = 0;
            foreach (var pool in manager.soundPools.Values)
            {
                busy += pool.busyInstances.Count;
            }

            busy += manager.customPlayerPool!.busyInstances.Count;
            report.Note($"effects: {busy} sound players out at the end, {manager.customPlayerPool.totalCreated} shared players made");
        }
    }

    /// <summary>
    /// Expects a finished scene. The optional perFrame action runs inside the timed loop, so its
    /// own time and allocations are part of the figures. They are averages: the 8 FPS banner clock
    /// is due about every 7.5 frames, so frames with and without a mesh change are blended.
    /// </summary>
    private static void Time(EngineRuntime rt, BenchReport report, string name, Action? perFrame)
    {
        for (int k = 0; k < WarmUpFrames; k++)
        {
            perFrame?.Invoke();
            rt.Frame(FrameDt);
        }

        // The stopwatch is made before the count starts: its own bytes are not the frame's.
        var sw = new Stopwatch();
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        sw.Start();
        for (int k = 0; k < TimedFrames; k++)
        {
            perFrame?.Invoke();
            rt.Frame(FrameDt);
        }

        // Stopped before the byte count is read, so the reporting is not timed.
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        report.Figure(name + ".ms_per_frame", sw.Elapsed.TotalMilliseconds / TimedFrames);
        report.Figure(name + ".bytes_per_frame", (double)bytes / TimedFrames);
    }

    /// <summary>
    /// Climbs from the program's folder to the first one holding the solution file and uses the
    /// content folder beside it. Past the root Parent is null, which ends the loop, and the content
    /// folder next to the program is used instead.
    /// </summary>
    private static string ContentRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Fletchline.slnx")))
            {
                return Path.Combine(dir.FullName, "content");
            }
        }

        return Path.Combine(AppContext.BaseDirectory, "content");
    }
}
