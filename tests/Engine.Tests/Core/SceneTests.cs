/*
 * Checks what a scene load keeps, destroys and resets, with a fake scene source supplying the
 * scenes. The constructor loads scene 0 before each test, as xUnit builds a new instance per test.
 * A test then asks for another load, runs frames so that it can take effect, and looks at which
 * objects are still there.
 */
using Fletchline.Engine;

namespace Fletchline.Engine.Tests.Core;

public sealed class SceneTests : EngineFixture
{
    private readonly FakeScenes _scenes = new();

    public SceneTests()
    {
        Probe.Journal.Clear();
        Runtime.SceneSource = _scenes;
        Runtime.LoadSceneNow(0);
    }

    [Fact]
    public void PersistentObjectsSurviveALoadAndEverythingElseIsGone()
    {
        var kept = new SceneObject("kept");
        EngineObject.KeepAcrossLoads(kept);
        var dropped = new SceneObject("dropped");
        var firstRoot = SceneObject.Find("scene 0");

        Scenes.Load(1);
        Frames(1);

        // An engine object converts to false once destroyed, so these lines test whether it is
        // alive and not whether the variable is set.
        Assert.True(kept);
        Assert.False(dropped);
        Assert.False(firstRoot);
        Assert.NotNull(SceneObject.Find("scene 1"));
        Assert.Equal(1, Scenes.Active.Index);
        Assert.Same(Runtime.PersistentScene, kept.Scene);
    }

    [Fact]
    public void HeldActivationWaitsAtPointNineUntilAllowed()
    {
        var load = Scenes.LoadAsync(1);
        load.AllowActivation = false;
        // Ten frames show that progress holds at 0.9 and the old scene stays while activation is
        // off; one frame is enough once it is allowed.
        Frames(10);
        Assert.Equal(0.9f, load.Progress);
        Assert.False(load.IsDone);
        Assert.NotNull(SceneObject.Find("scene 0"));

        load.AllowActivation = true;
        Frames(1);
        Assert.True(load.IsDone);
        Assert.Equal(1f, load.Progress);
        Assert.NotNull(SceneObject.Find("scene 1"));
        Assert.Null(SceneObject.Find("scene 0"));
    }

    [Fact]
    public void ASceneLoadResetsSlowMotion()
    {
        Runtime.Clock.TimeScale = 0.05f;
        Runtime.Clock.PhysicsStepLength = 0.001f;
        Scenes.Load(1);
        Frames(1);
        Assert.Equal(1f, Runtime.Clock.TimeScale);
        Assert.Equal(Clock.DefaultPhysicsStep, Runtime.Clock.PhysicsStepLength);
    }

    [Fact]
    public void ASceneThatCannotBeBuiltIsLoggedAndTheCurrentOneStays()
    {
        Logs.Expect("Scene 7 could not be loaded");
        Scenes.Load(7);
        Frames(1);
        Assert.NotNull(SceneObject.Find("scene 0"));
        Assert.Contains(LogLines, l => l.Level == LogLevel.Error && l.Text.Contains("Scene 7", StringComparison.Ordinal));
    }

    [Fact]
    public void LookupsFindTheNewSceneAfterAReloadNotTheDestroyedOne()
    {
        var first = SceneObject.FindFirstOfType<Probe>();
        Scenes.Load(0);
        Frames(1);
        var second = SceneObject.FindFirstOfType<Probe>();
        // A destroyed component counts as null under ==, while the variable still holds a
        // reference that Assert.Null would see.
        Assert.True(first == null);
        Assert.NotNull(second);
        Assert.NotSame(first, second);
    }
}
