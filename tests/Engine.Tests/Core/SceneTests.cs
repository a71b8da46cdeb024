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
    public void Persistent_objects_survive_a_load_and_everything_else_is_gone()
    {
        var kept = new SceneObject("kept");
        EngineObject.KeepAcrossLoads(kept);
        var dropped = new SceneObject("dropped");
        var firstRoot = SceneObject.Find("scene 0");

        Scenes.Load(1);
        Frames(1);

        Assert.True(kept);
        Assert.False(dropped);
        Assert.False(firstRoot);
        Assert.NotNull(SceneObject.Find("scene 1"));
        Assert.Equal(1, Scenes.Active.Index);
        Assert.Same(Runtime.PersistentScene, kept.Scene);
    }

    [Fact]
    public void Held_activation_waits_at_point_nine_until_allowed()
    {
        var load = Scenes.LoadAsync(1);
        load.AllowActivation = false;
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
    public void A_scene_load_resets_slow_motion()
    {
        Runtime.Clock.TimeScale = 0.05f;
        Runtime.Clock.PhysicsStepLength = 0.001f;
        Scenes.Load(1);
        Frames(1);
        Assert.Equal(1f, Runtime.Clock.TimeScale);
        Assert.Equal(Clock.DefaultPhysicsStep, Runtime.Clock.PhysicsStepLength);
    }

    [Fact]
    public void A_scene_that_cannot_be_built_is_logged_and_the_current_one_stays()
    {
        Logs.Expect("Scene 7 could not be loaded");
        Scenes.Load(7);
        Frames(1);
        Assert.NotNull(SceneObject.Find("scene 0"));
        Assert.Contains(LogLines, l => l.Level == LogLevel.Error && l.Text.Contains("Scene 7", StringComparison.Ordinal));
    }

    [Fact]
    public void Lookups_find_the_new_scene_after_a_reload_not_the_destroyed_one()
    {
        var first = SceneObject.FindFirstOfType<Probe>();
        Scenes.Load(0);
        Frames(1);
        var second = SceneObject.FindFirstOfType<Probe>();
        Assert.True(first == null);
        Assert.NotNull(second);
        Assert.NotSame(first, second);
    }
}
