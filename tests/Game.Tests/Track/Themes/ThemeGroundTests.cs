/*
 * Exercises SimpleThemeManager with empty template objects, so that names, parents and positions
 * alone show what it did. MakeManager prepares the packs, UseThemepack instantiates one of them,
 * and Frames then advances time while the test moves the runner. Recycled strips and a single
 * gliding ground are the two ways of following, and each has its own test. The last test covers
 * ObjectSwitcherByLevel, which needs no manager.
 */
using System.Numerics;
using Fletchline.Engine;

namespace Fletchline.Game.Tests.Track.Themes;

/// <summary>The environment packs: which pack an index picks, and the ground that follows the runner.</summary>
public sealed class ThemeGroundTests : IDisposable
{
    private const float Step = 0.02f;
    private readonly RuntimeFixture _fixture = new();

    private EngineRuntime Rt => _fixture.Runtime;

    public void Dispose()
    {
        _fixture.Dispose();
    }

    /// <summary>
    /// With three packs the index wraps: 7 gives position 1 and so Env2, and -1 gives position 2
    /// and so Env3. With the switch on, testIndex replaces the index and wraps as well, so 4 gives
    /// Env2.
    /// </summary>
    [Theory]
    [InlineData(7, false, 0, "Env2")]
    [InlineData(2, false, 0, "Env3")]
    [InlineData(-1, false, 0, "Env3")]
    [InlineData(7, true, 2, "Env3")]
    [InlineData(0, true, 4, "Env2")]
    public void TheIndexPicksAPackAroundTheListUnlessTheTestSwitchIsOn(int index, bool testing, int testIndex, string expected)
    {
        var manager = MakeManager(new SceneObject("Runner").Transform, 3);
        manager.isTestingThempack = testing;
        manager.testIndex = testIndex;

        manager.UseThemepack(index);

        // The suffix shows that an instance of the template was made and that the template itself
        // was not used.
        Assert.Equal(expected + "(Clone)", manager.currentEnvironmentObject!.Name);
        Assert.Same(manager.Transform, manager.currentEnvironmentObject.Transform.Parent);
        Assert.Equal(Vector3.Zero, manager.currentEnvironmentObject.Transform.Position);
    }

    [Fact]
    public void TheProgressBarsWayToTheManagerSwitchesPacksInPlaceWithFogAndSky()
    {
        var runner = new SceneObject("Runner").Transform;
        var manager = MakeManager(runner, 2);
        var sky = new Material { Name = "PackSky", Shader = "Sky" };
        manager.themePacks[1].skyboxMaterial = sky;
        manager.themePacks[1].fogColor = Color.Yellow;

        Singleton<SimpleThemeManager>.I!.UseThemepack(0);
        // These references are kept before the switch, because the manager's own properties point
        // to the new pack afterwards.
        var first = manager.currentEnvironmentObject!;
        var firstGround = manager.currentFollowingObject!;
        Singleton<SimpleThemeManager>.I!.UseThemepack(1);
        Rt.Frame(Step);

        // The locals still hold their references, so the test uses the engine's == operator, which
        // reports a removed object as null; Assert.Null would look at the bare reference.
        Assert.True(first == null && firstGround == null, "the earlier pack's objects are removed");
        Assert.Equal("Env2(Clone)", manager.currentEnvironmentObject!.Name);
        Assert.Equal(Color.Yellow, RenderSettings.FogColor);
        Assert.Same(sky, RenderSettings.Skybox);

        EngineObject.DestroyImmediate(manager.SceneObject);
        // Destroying the manager must also clear the singleton, or a later scene would reach a
        // dead object.
        Assert.Null(Singleton<SimpleThemeManager>.I);
    }

    [Fact]
    public void RecycledStripsMoveAheadOnceTheRunnerIsOneAndAHalfStripsPastTheBackOne()
    {
        var runner = new SceneObject("Runner").Transform;
        var manager = MakeManager(runner, 1);
        // With strips of 17, the limit is 1.5 × 17 = 25.5 past the back strip at 0. The runner
        // stops at 25.4 and then at 25.6 to test both sides of it.
        manager.themePacks[0].followingObjectLength = 17f;
        manager.UseThemepack(0);
        var pooler = manager.groundPooler!;
        var back = pooler.themeGroundObjects[0];
        var front = pooler.themeGroundObjects[1];
        Assert.Equal(new[] { 0f, 17f }, pooler.themeGroundObjects.Select(t => t.Position.Z));
        Assert.All(pooler.themeGroundObjects, t => Assert.Same(pooler.Transform, t.Parent));

        runner.Position = new Vector3(0f, 0f, 25.4f);
        Frames(0.2f);
        Assert.Same(back, pooler.themeGroundObjects[0]);

        runner.Position = new Vector3(0f, 0f, 25.6f);
        Frames(0.1f);
        // The list is kept in order from back to front, so the moved strip goes to the end.
        Assert.Equal(new[] { front, back }, pooler.themeGroundObjects);
        // Its depth is final at once, 0 + 2 × 17 = 34, while its height is still rising from below
        // the road.
        Assert.InRange(back.Position.Y, -10f, -5f);
        Assert.Equal(34f, back.Position.Z, 3);

        Frames(0.5f);
        Assert.Equal(new Vector3(0f, 0f, 34f), back.Position);
        Assert.Equal(Vector3.One, back.LocalScale);

        // Only one strip moves per check, and never the one just moved to the front.
        runner.Position = new Vector3(0f, 0f, 200f);
        Frames(0.1f);
        Assert.Equal(new[] { back, front }, pooler.themeGroundObjects);
    }

    [Fact]
    public void AGlidingGroundEasesToTheRunnersDepthAndKeepsItsOwnSideAndHeight()
    {
        var runner = new SceneObject("Runner").Transform;
        runner.Position = new Vector3(1.5f, 0.5f, 0f);
        var manager = MakeManager(runner, 1);
        // This flag selects the single gliding ground: no pooler is created and the ground has no
        // parent.
        manager.themePacks[0].isFollowingStraight = true;
        manager.UseThemepack(0);
        var ground = manager.currentFollowingObject!.Transform;
        Assert.Null(ground.Parent);
        Assert.Null(manager.groundPooler);

        runner.Position = new Vector3(-2f, 3f, 20f);
        Frames(0.1f);
        // Neither at the start nor at 20 after 0.1 s, so the ground eases towards the runner
        // instead of jumping.
        Assert.InRange(ground.Position.Z, 0.5f, 19f);
        Frames(3f);

        Assert.Equal(20f, ground.Position.Z, 2);
        // Side and height are those the runner had when the pack was used; its later move to X =
        // -2 and Y = 3 must not carry over.
        Assert.Equal((1.5f, 0.5f), (ground.Position.X, ground.Position.Y));
    }

    [Fact]
    public void ReplacePairFlipsOnlyThatPair()
    {
        var switcher = new SceneObject("Door").AddComponent<ObjectSwitcherByLevel>();
        for (int i = 0; i < 3; i++)
        {
            var second = new SceneObject("Second" + i);
            second.SetActive(false);
            switcher.objects2switch.Add(new ObjectSwitcherByLevel.ObjectPair { firstObject = new SceneObject("First" + i), secondObject = second });
        }

        switcher.ReplacePair(1);
        // There are three pairs, so index 5 is out of range and must do nothing, without throwing.
        switcher.ReplacePair(5);

        var shown = switcher.objects2switch.Select(p => (p.firstObject!.ActiveSelf, p.secondObject!.ActiveSelf));
        Assert.Equal(new[] { (true, false), (false, true), (true, false) }, shown);
    }

    private void Frames(float seconds)
    {
        // Rounding comes before the cast because a float quotient can land just under a whole
        // number, and truncation would then lose a frame.
        for (int k = 0; k < (int)MathF.Round(seconds / Step); k++)
        {
            Rt.Frame(Step);
        }
    }

    /// <summary>
    /// Follower and packs are set while the object is inactive, so the manager wakes up complete.
    /// Names count from 1 and indices from 0: pack index 1 holds Env2 and Ground2.
    /// </summary>
    private static SimpleThemeManager MakeManager(Transform follower, int packs)
    {
        var obj = new SceneObject("SimpleThemeManager");
        obj.SetActive(false);
        var manager = obj.AddComponent<SimpleThemeManager>();
        manager.follower = follower;
        for (int i = 0; i < packs; i++)
        {
            manager.themePacks.Add(new SimpleThemeManager.SimpleThemePack
            {
                environmentObject = Template("Env" + (i + 1)),
                followingObject = Template("Ground" + (i + 1)),
            });
        }

        obj.SetActive(true);
        return manager;
    }

    private static SceneObject Template(string name) => new(name);
}
