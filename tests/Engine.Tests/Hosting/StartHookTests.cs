/*
 * Checks when start hooks run, and what happens to hooks that throw or cannot be called, by having
 * hooks and a probe component write words into one shared list. The first test starts a real host
 * on a scene holding the probe and compares the whole list, so both a wrong order and an extra
 * entry fail it. The second passes chosen types straight to StartHooks.Find and then Run, under a
 * phase of its own. The list is static, so it is cleared before and after each test.
 */
using Fletchline.Engine.Hosting;

namespace Fletchline.Engine.Tests.Hosting;

/// <summary>Start hooks run around the first scene: the early ones before it loads, the late ones after its creation and before any start.</summary>
public sealed class StartHookTests : IDisposable
{
    // A phase no host runs, so the hooks of the second test stay out of the first one's start.
    private const StartHookPhase OwnPhase = (StartHookPhase)7;

    /// <summary>
    /// Static because the hooks are static methods and the engine creates the probe, so neither can
    /// be handed a list belonging to the test instance.
    /// </summary>
    private static readonly List<string> Trail = new();
    private readonly string _data = Path.Combine(Path.GetTempPath(), "fletchline-hooks-" + Guid.NewGuid().ToString("N"));
    private readonly LogCapture _logs = new();

    public StartHookTests() => Trail.Clear();

    public void Dispose()
    {
        _logs.Dispose();
        Trail.Clear();
        try
        {
            Directory.Delete(_data, true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void EarlyHooksRunBeforeTheFirstSceneAndLateOnesAfterItsCreationBeforeAnyStart()
    {
        using var host = new HeadlessHost(new HostOptions
        {
            ContentRoot = Content(),
            DataDirectory = _data,
            LogToConsole = false,
            ComponentAssemblies = new[] { typeof(StartHookTests).Assembly },
        });

        // Start loads and creates the scene but leaves OnStart to the first frame, so "started"
        // may only appear after Step.
        Assert.True(host.Start());
        Assert.Equal(new[] { "early", "created", "late" }, Trail);
        host.Step();
        Assert.Equal(new[] { "early", "created", "late", "started" }, Trail);
    }

    [Fact]
    public void AHookThatThrowsIsLoggedWithItsClassAndTheOthersStillRun()
    {
        _logs.Expect(nameof(NotAHook)).Expect("hook failed");
        using var runtime = new EngineRuntime(new EngineOptions { LogToConsole = false });
        // Find already turns down NotAHook and logs it, before anything runs: two of the three
        // types come back. ThrowingHook stands ahead of CountingHook, so "counted" in the list
        // shows that the run went on past the exception.
        var hooks = StartHooks.Find(new[] { typeof(ThrowingHook), typeof(CountingHook), typeof(NotAHook) }, OwnPhase);

        Assert.Equal(2, hooks.Count);
        Assert.Single(_logs.Errors, e => e.Contains(nameof(NotAHook), StringComparison.Ordinal));
        // The result counts hooks that finished, so the throwing one is left out: two found, one
        // ran.
        int ran = StartHooks.Run(hooks);

        Assert.Equal(1, ran);
        Assert.Contains("counted", Trail);
        Assert.Single(_logs.Errors, e => e.Contains(typeof(ThrowingHook).FullName!, StringComparison.Ordinal) && e.Contains("hook failed", StringComparison.Ordinal));
    }

    private string Content()
    {
        var root = Path.Combine(_data, "content");
        Directory.CreateDirectory(Path.Combine(root, "scenes"));
        // The scene names the probe by its short type name; the host can resolve it because the
        // test passes this assembly in ComponentAssemblies.
        File.WriteAllText(Path.Combine(root, "scenes", "0_Main.json"), """{ "objects": [ { "name": "Probe", "components": [ { "$type": "HookProbe" } ] } ] }""");
        return root;
    }

    public sealed class HookProbe : Component
    {
        protected internal override void OnCreate() => Trail.Add("created");

        protected internal override void OnStart() => Trail.Add("started");
    }

    public static class EarlyHook
    {
        /// <summary>
        /// Looks for the probe to prove that the scene is not there yet. Had it been loaded, the
        /// different word would break the comparison in the test.
        /// </summary>
        [StartHook(StartHookPhase.BeforeFirstScene)]
        public static void Configure() => Trail.Add(SceneObject.FindFirstOfType<HookProbe>() is null ? "early" : "early, too late");
    }

    public static class LateHook
    {
        [StartHook(StartHookPhase.AfterFirstSceneCreated)]
        public static void Configure() => Trail.Add("late");
    }

    public static class ThrowingHook
    {
        [StartHook(OwnPhase)]
        public static void Configure() => throw new InvalidOperationException("hook failed");
    }

    public static class CountingHook
    {
        [StartHook(OwnPhase)]
        public static void Configure() => Trail.Add("counted");
    }

    public sealed class NotAHook
    {
        /// <summary>
        /// An instance method: there is no object to call it on, which is why Find reports it.
        /// </summary>
        [StartHook(OwnPhase)]
        public void Configure() => Trail.Add("instance");
    }
}
