/*
 * Checks when an enemy group is wired, when it counts as all dead, what wakes it, and how a
 * level-end group builds its own crowd. A test usually makes a group, lists bare members in it,
 * and steps frames so that start-up can wire them before anything is killed, hit or woken. Wiring
 * comes first because an unwired group reads as all dead even with living members. The tunables
 * from the base class are shared by the whole runtime, so a test changes them before it steps or
 * activates anything.
 */
using System.Numerics;
using Fletchline.Engine;

namespace Fletchline.Game.Tests.Enemies;

/// <summary>Groups wiring, activation, all-dead and the level-end grid build, headless at 60 frames per second.</summary>
public sealed class EnemyGroupTests : EnemyFixture
{
    /// <summary>
    /// Adds nothing, so the tests see the behaviour of EnemyBase without the ragdoll parts of
    /// EnemyClassic.
    /// </summary>
    private sealed class Grunt : EnemyBase
    {
    }

    /// <summary>
    /// Only lists the enemy. The group hooks up its members when it is wired, so call this before
    /// the frames or the Init call that wire it.
    /// </summary>
    private Grunt Member(EnemyGroup group, float z = 0f)
    {
        var obj = new SceneObject("Grunt");
        obj.Transform.Position = new Vector3(0f, 0f, z);
        var e = obj.AddComponent<Grunt>();
        // A test about hits turns this back on and sets a count of its own.
        e.countActive = false;
        e.startAnimatorInactive = false;
        group.enemies.Add(e);
        return e;
    }

    private EnemyGroup Group(EnemyGroup.InitType type = EnemyGroup.InitType.Start)
    {
        var g = new SceneObject("Group").AddComponent<EnemyGroup>();
        g.initType = type;
        return g;
    }

    [Fact]
    public void LastDeathRaisesAllDeadOnceBeforeThePickupsAreReleased()
    {
        // The bundle holds one coin, so the group should end up with exactly one entry in its
        // collectibles.
        var bundle = new SceneObject("Bundle");
        bundle.SetActive(false);
        new SceneObject("Coin").Transform.SetParent(bundle.Transform, false);
        bundle.Transform.GetChild(0).SceneObject.AddComponent<PlayerCollectible>();
        _tunables.collectibleTemplate = bundle;

        var g = Group();
        var a = Member(g);
        var b = Member(g);
        var heard = new List<bool>();
        // Records what a listener sees during the event: true only if the pickup exists and is
        // still inactive. One true in the list therefore proves both the single raise and the
        // order.
        g.onAllDead += x => heard.Add(x.collectibles.Count == 1 && !x.collectibles[0].IsActive);
        Frames(2);
        Assert.True(g.didInit);
        Assert.False(g.AllEnemiesDead);

        a.Die();
        Assert.Empty(heard);
        // The first call is the last death. The repeats on both members must not add a second
        // entry.
        b.Die();
        b.Die();
        a.Die();
        Assert.Equal(new[] { true }, heard);
        Assert.True(g.AllEnemiesDead);
        Assert.True(g.collectibles[0].IsActive);
    }

    [Fact]
    public void AnUnwiredGroupReadsAsAllDeadAndADestroyedMemberDoesNotHoldTheGroupUp()
    {
        // Nothing here announces the arrows, so stepping frames leaves this group unwired until
        // Init is called by hand.
        var g = Group(EnemyGroup.InitType.ArrowsReady);
        var a = Member(g);
        var b = Member(g);
        Frames(2);
        Assert.False(g.didInit);
        // Both members are alive here, so AllEnemiesDead means little to a caller unless didInit
        // is also true.
        Assert.True(g.AllEnemiesDead);

        int raised = 0;
        g.onAllDead += _ => raised++;
        g.Init();
        Assert.False(g.AllEnemiesDead);
        a.Die();
        // b is removed without dying, so no death is reported for it. The group has to stop
        // counting it by itself, and gets three frames to do so.
        EngineObject.Destroy(b.SceneObject);
        Frames(3);
        Assert.Equal(1, raised);
        Assert.True(g.AllEnemiesDead);
    }

    [Fact]
    public void AnEmptyGroupNeverRaisesAllDead()
    {
        var g = Group();
        int raised = 0;
        g.onAllDead += _ => raised++;
        Frames(3);
        Assert.True(g.didInit);
        // The property and the event differ for an empty group: a listener that waits for
        // onAllDead would not hear from it.
        Assert.True(g.AllEnemiesDead);
        Assert.Equal(0, raised);
    }

    [Fact]
    public void APlainGroupStandsUntilWokenWhileABuiltOneWakesByDistanceOnlyInTheRun()
    {
        _tunables.speedRange = new Vector2(1f, 1f);
        var states = new SceneObject("States").AddComponent<GameStatesController>();
        states.CurrentState = GameStatesController.State.Runner;
        var level = new SceneObject("Level").AddComponent<LevelScript>();
        level.Player = new SceneObject("Runner").Transform;
        new SceneObject("Levels").AddComponent<LevelManager>().CurrentLevel = level;

        var plain = Group();
        plain.activateDistance = 100f;
        var walker = Member(plain, 5f);
        var built = LevelEnd(1, new Vector2(1f, 1f), new Vector2(1f, 1f));
        // Both groups are well within 100 of the runner at the origin, with the walker at 5 and
        // the crowd at about 50, so distance cannot explain why they behave differently.
        built.activateDistance = 100f;
        // Set before the first frame, so the crowd is built and wired outside the run and must
        // stay asleep although the runner is near.
        states.CurrentState = GameStatesController.State.Merge;
        Frames(20);
        Assert.True(built.didInit);
        Assert.False(built.IsActive());

        states.CurrentState = GameStatesController.State.Runner;
        Frames(3);
        Assert.True(built.IsActive());
        Assert.False(plain.IsActive());
        Assert.Equal(EnemyBase.State.Idle, walker.CurrentState);

        plain.Activate();
        Assert.Equal(EnemyBase.State.Walking, walker.CurrentState);
    }

    [Fact]
    public void HitsWaitForActivationAndActivateRunsOnce()
    {
        _tunables.speedRange = new Vector2(1f, 3f);
        _tunables.maxDur = 0f;
        var g = Group();
        var a = Member(g);
        a.countActive = true;
        a.count = 3;
        Frames(2);
        // A hit before activation is refused with false and takes nothing from the count of 3.
        Assert.False(a.Hit(new BulletInMagazine(1, BulletTags.None), Vector3.Zero, Vector3.UnitZ));
        Assert.Equal(3, a.currentCount);

        g.Activate();
        Assert.Equal(EnemyBase.State.Walking, a.CurrentState);
        // Puts the member in a state that a second activation would overwrite with Walking if it
        // ran again.
        a.PlayerDead();
        g.Activate();
        Assert.Equal(EnemyBase.State.PlayerDead, a.CurrentState);
    }

    [Fact]
    public void AClimaxGroupVanishesInsteadOfBeingPushedBackAndDoesNotReportAllDead()
    {
        var g = Group();
        g.isClimaxGroup = true;
        var a = Member(g);
        Frames(2);
        bool heard = false;
        g.onAllDead += _ => heard = true;
        g.PushBack();
        Frames(2);
        // Vanishing switches the object off without a death, so the member stays among the living
        // and the group does not end.
        Assert.False(a.SceneObject.ActiveSelf);
        Assert.False(a.isPushedBack);
        Assert.False(heard);
        Assert.False(g.AllEnemiesDead);
        Assert.Same(a, Assert.Single(g.AliveEnemies));
    }

    /// <summary>
    /// Builds the group while its object is inactive, so that its fields are set before it wakes
    /// and starts to build. The deviation range of 1 to 1 takes the spread out of the counts, which
    /// lets tests compare them exactly.
    /// </summary>
    private EnemyGroupLevelEnd LevelEnd(int xCount, Vector2 zCounts, Vector2 countInterval)
    {
        var template = new SceneObject("Template");
        template.SetActive(false);
        var te = template.AddComponent<Grunt>();
        te.countActive = true;
        var obj = new SceneObject("LevelEnd");
        obj.SetActive(false);
        obj.Transform.Position = new Vector3(1f, 0f, 50f);
        var g = obj.AddComponent<EnemyGroupLevelEnd>();
        g.initType = EnemyGroup.InitType.Start;
        g.enemyTemplate = template;
        g.xCount = xCount;
        g.xStep = 2f;
        g.zStep = 3f;
        g.zCounts = zCounts;
        g.countInterval = countInterval;
        g.sameZCountDeviationRange = new Vector2(1f, 1f);
        g.scaleMlpSpectrum = new Vector2(1f, 2f);
        g.minScaleInterval = new Vector2(0.5f, 1f);
        g.colorSpectrum = Gradient.TwoColor(new Color(0f, 0f, 0f, 1f), new Color(1f, 1f, 1f, 1f));
        obj.SetActive(true);
        return g;
    }

    [Fact]
    public void ALevelEndGroupBuildsCentredRowsWithCountsRoundedHalfToEven()
    {
        var g = LevelEnd(3, new Vector2(3f, 3f), new Vector2(10f, 15f));
        Frames(4);

        // Mid-build the group is not wired yet, so it reads as all dead.
        Assert.True(g.AllEnemiesDead);
        Frames(30);

        Assert.Equal(9, g.enemies.Count);
        // Three columns 2 apart, centred on the group's x of 1, give 1 - 2, 1 and 1 + 2. Members
        // are listed row by row, so i % 3 is the column and i / 3 the row, with rows at z 50, 53
        // and 56.
        var xs = new[] { -1f, 1f, 3f };
        for (int i = 0; i < 9; i++)
        {
            var p = g.enemies[i].Transform.Position;
            Assert.Equal(xs[i % 3], p.X, 3);
            Assert.Equal(50f + (3f * (i / 3)), p.Z, 3);
            Assert.Same(g, g.enemies[i].group);
        }

        // 10 + 5 * 0.5 = 12.5 lies halfway: it goes to the even neighbour.
        Assert.Equal(new[] { 10, 12, 15 }, new[] { g.enemies[0].currentCount, g.enemies[3].currentCount, g.enemies[6].currentCount });
        // Scale follows the count through scaleMlpSpectrum: 15, the top of the interval, gives 2,
        // and 10, the bottom, gives 1.
        Assert.Equal(2f, g.enemies[6].Transform.LocalScale.X, 3);
        Assert.Equal(1f, g.enemies[0].Transform.LocalScale.X, 3);
        Assert.False(g.AllEnemiesDead);
    }

    [Fact]
    public void AnEvenRowIsCentredAndASingleCountGivesTheTopOfTheSpectrum()
    {
        // Two columns 2 apart around x 1 stand at 0 and 2. The interval 5 to 5 has no width, so a
        // count has no fraction within it and takes the top colour.
        var g = LevelEnd(2, new Vector2(1f, 1f), new Vector2(5f, 5f));
        Frames(20);
        Assert.Equal(0f, g.enemies[0].Transform.Position.X, 3);
        Assert.Equal(2f, g.enemies[1].Transform.Position.X, 3);
        Assert.Equal(5, g.enemies[0].currentCount);
        var c = g.GetColorFromCount(5, 0f);
        Assert.Equal(1f, c.R, 3);
    }

    /// <summary>
    /// The gradient runs from black to white, so red equals the position in the spectrum: 5 of 10
    /// gives 0.5, -3 is held at 0, and an interval of no width gives 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 5, 1f)]
    [InlineData(10f, 5, 0.5f)]
    [InlineData(10f, -3, 0f)]
    public void ColourFromCountStaysInTheSpectrum(float top, int count, float expected)
    {
        var g = new SceneObject("G").AddComponent<EnemyGroupLevelEnd>();
        g.countInterval = new Vector2(0f, top);
        g.colorSpectrum = Gradient.TwoColor(new Color(0f, 0f, 0f, 1f), new Color(1f, 1f, 1f, 1f));
        Assert.Equal(expected, g.GetColorFromCount(count, 0f).R, 3);
    }
}
