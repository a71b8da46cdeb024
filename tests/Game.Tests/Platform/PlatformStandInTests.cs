/*
 * Checks three desktop replacements for phone services, each on its own. The settings test writes
 * a platform.json, loads and applies it, then reads the reachability and the log. The dispatcher
 * and bridge tests queue actions and step frames by hand, since queued work runs only as frames
 * pass. The runtime and the log come from the base fixture.
 */
using Fletchline.Engine;
using Fletchline.Platform;
using Fletchline.Platform.Java;

namespace Fletchline.Game.Tests.Platform;

/// <summary>The desktop's stand-ins for phone services: platform.json, the main-thread hand-over and the Java bridge.</summary>
public sealed class PlatformStandInTests : RuntimeFixture
{
    private EngineRuntime Rt => Runtime;

    private IReadOnlyList<LogLine> Lines => Logs.Lines;

    /// <summary>
    /// A null row writes no file and must give the default without a complaint. Keys match in any
    /// case, and a value may be a name or a number. An unknown name, the number 9, cut-off text or
    /// an array at the root each cost one error and keep the default, while adFailures set to true
    /// brings one warning.
    /// </summary>
    [Theory]
    [InlineData(null, NetworkReachability.ReachableViaLocalAreaNetwork, 0, 0)]
    [InlineData("{\"reachability\": \"NotReachable\"}", NetworkReachability.NotReachable, 0, 0)]
    [InlineData("{\"Reachability\": 1}", NetworkReachability.ReachableViaCarrierDataNetwork, 0, 0)]
    [InlineData("{\"reachability\": \"Sometimes\"}", NetworkReachability.ReachableViaLocalAreaNetwork, 1, 0)]
    [InlineData("{\"reachability\": 9}", NetworkReachability.ReachableViaLocalAreaNetwork, 1, 0)]
    [InlineData("{\"reachability\": \"NotReachable\", \"adFailures\": true}", NetworkReachability.NotReachable, 0, 1)]
    [InlineData("{\"reachability\": ", NetworkReachability.ReachableViaLocalAreaNetwork, 1, 0)]
    [InlineData("[]", NetworkReachability.ReachableViaLocalAreaNetwork, 1, 0)]
    public void PlatformJsonSetsReachabilityAndAnythingWrongIsOneLineWithTheDefaultKept(string? json, NetworkReachability expected, int errors, int warnings)
    {
        Logs.Expect(PlatformSettings.FileName);
        // A fresh folder per row keeps one row's file from being read by the next, above all by
        // the row that expects none.
        var dir = Path.Combine(Path.GetTempPath(), "fl-platform-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            if (json is not null)
            {
                File.WriteAllText(Path.Combine(dir, PlatformSettings.FileName), json);
            }

            var settings = PlatformSettings.Load(dir);
            settings.Apply();

            Assert.Equal(expected, Reachability.Current);
            Assert.Equal(errors, Lines.Count(l => l.Level == LogLevel.Error && l.Text.Contains(PlatformSettings.FileName, StringComparison.Ordinal)));
            Assert.Equal(warnings, Lines.Count(l => l.Level == LogLevel.Warning));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// Six calls through both Enqueue forms, with the two throwing ones placed before and between
    /// the others, so an exception that ended the drain would lose later entries.
    /// </summary>
    [Fact]
    public void CallsFromAnotherThreadRunOnTheMainThreadInTheNextFrameAndOneThatThrowsStopsNoOther()
    {
        Logs.Expect("vendor fault");
        var dispatcher = new SceneObject("dispatcher").AddComponent<MainThreadDispatcher>();
        int mainThread = Environment.CurrentManagedThreadId;
        var ranOn = new List<int>();
        var order = new List<string>();
        Action<object?> withState = state => order.Add((string)state!);
        var worker = new Thread(() =>
        {
            dispatcher.Enqueue(() => throw new InvalidOperationException("vendor fault"));
            dispatcher.Enqueue(withState, "first");
            dispatcher.Enqueue(() => ranOn.Add(Environment.CurrentManagedThreadId));
            dispatcher.Enqueue(_ => throw new InvalidOperationException("vendor fault"), null);
            dispatcher.Enqueue(() => order.Add("second"));
            dispatcher.Enqueue(withState, "third");
        });
        worker.Start();
        // Joining the worker ensures that all six calls are queued before the frame runs, so one
        // frame must handle them all.
        worker.Join();

        // Still empty here, which shows that Enqueue did not run the action on the worker.
        Assert.Empty(ranOn);
        Rt.Frame(1f / 60f);
        Assert.Equal(new[] { mainThread }, ranOn);
        Assert.Equal(new[] { "first", "second", "third" }, order);
        Assert.Equal(2, Lines.Count(l => l.Level == LogLevel.Error && l.Text.Contains("vendor fault", StringComparison.Ordinal)));
    }

    [Fact]
    public void TheBridgeKnowsItsClassesByNameGivesTheActivityAndCountsDelaysInUnscaledTime()
    {
        Assert.Throws<JavaException>(() => new JavaClass("com.example.Missing"));
        using var holder = new JavaClass(JavaBridge.ActivityHolderClass);
        using var activity = holder.GetStatic<JavaObject>("currentActivity");
        Assert.NotNull(activity);
        using var application = activity.Call<JavaObject>("getApplication");
        Assert.Equal("android.app.Application", application?.ClassName);
        Assert.Throws<JavaException>(() => activity.Call("finish"));

        // With game time frozen, the delays can only run out if they are counted in unscaled time.
        GameTime.TimeScale = 0f;
        var order = new List<string>();
        // The longer delay is queued first, so the expected order proves that due time decides and
        // not the order of the calls.
        JavaBridge.After(0.5f, () => order.Add("late"));
        JavaBridge.After(0.1f, () => order.Add("early"));
        // Five frames make about 0.083 s, short of the 0.1 s delay. The 27 that follow bring the
        // total to 32 frames or about 0.533 s, past both delays.
        for (int i = 0; i < 5; i++)
        {
            Rt.Frame(1f / 60f);
        }

        Assert.Empty(order);
        for (int i = 0; i < 27; i++)
        {
            Rt.Frame(1f / 60f);
        }

        Assert.Equal(new[] { "early", "late" }, order);
    }
}
