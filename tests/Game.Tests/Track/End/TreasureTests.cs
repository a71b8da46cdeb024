/*
 * Tests the treasure chest alone and then together with a level end. The helpers build chests
 * whose hit flash and animation can be observed, and Shoot sends one arrow into them. The tests
 * follow a chest from locked, while its groups live, through losing health to opening, and check
 * that deaths heard before it is shown still count. The last test runs the whole chain: group
 * dead, treasure shown, chest opened, win declared and progress saved in Prefs.
 */
using System.Numerics;
using Fletchline.Engine;

namespace Fletchline.Game.Tests.Track.End;

/// <summary>The level-end chest and the level end around it: hittable only after its groups, opened once, one win.</summary>
public sealed class TreasureTests : IDisposable
{
    private readonly EndFixture _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Makes flashes countable: each time the flash object is switched on, OnEnable adds one, even
    /// if it is off again by the time a test looks.
    /// </summary>
    private sealed class EnableCounter : Component
    {
        public int Count { get; private set; }

        protected override void OnEnable() => Count++;
    }

    /// <summary>
    /// Setup runs before the object is activated, so the chest already knows its groups and health
    /// when it wakes.
    /// </summary>
    private static LevelEndTreasure Chest(int health, params EnemyGroup?[] groups) =>
        EndFixture.Build<LevelEndTreasure>("Chest", t => Setup(t, health, groups));

    // Set up as content would, and not shown yet.
    private static LevelEndTreasure HiddenChest(int health, params EnemyGroup?[] groups)
    {
        var obj = new SceneObject("Chest");
        obj.SetActive(false);
        var chest = obj.AddComponent<LevelEndTreasure>();
        Setup(chest, health, groups);
        return chest;
    }

    private static void Setup(LevelEndTreasure t, int health, EnemyGroup?[] groups)
    {
        t.shouldLookAtPlayer = false;
        t.health = health;
        // The null-forgiving mark only quiets the compiler; null entries do reach the list, and
        // one test depends on that.
        t.groups = new List<EnemyGroup>(groups!);
        var flash = new SceneObject("Flash");
        flash.Transform.SetParent(t.Transform, false);
        flash.AddComponent<EnableCounter>();
        t.hitObjHolder = flash;
        var lid = new SceneObject("Lid");
        lid.Transform.SetParent(t.Transform, false);
        var poser = new ClipPoser();
        // The animator needs a clip for both state names, or the tests could not read the hit and
        // opening states back from it. Each clip turns the lid by 60 degrees in 0.3 s.
        foreach (var state in new[] { LevelEndTreasure.GetHitState, LevelEndTreasure.OpeningState })
        {
            poser.Clips.Add(new PoseClip
            {
                Name = state,
                Length = 0.3f,
                Tracks = { new PoseTrack { Target = lid.Transform, Keys = { new PoseKey(), new PoseKey { Time = 0.3f, Rotation = new Vector3(-60f, 0f, 0f) } } } },
            });
        }

        t.SceneObject.AddComponent(poser);
        t.animator = t.SceneObject.AddComponent<Animator>();
    }

    /// <summary>
    /// The arrow has level 0, which the fixture's stats set to 3 damage. In these tests the result
    /// is true just for the hit that opens the chest.
    /// </summary>
    private static bool Shoot(LevelEndTreasure chest) =>
        chest.Hit(new BulletInMagazine(0, BulletTags.None), chest.Transform.Position, new Vector3(0f, 0f, -1f));

    [Fact]
    public void HealthTenTakesThreeShakenHitsWithOneFlashPerCooldownAndOpensOnTheFourth()
    {
        var group = EndFixture.Group(2);
        _rig.Frames(1);
        var chest = Chest(10, group);
        int opened = 0;
        chest.onOpen += () => opened++;
        var flashes = chest.hitObjHolder!.GetComponent<EnableCounter>()!;
        // Building the chest may already have enabled the flash, so later counts are taken
        // relative to this value.
        int flashesAtStart = flashes.Count;
        _rig.Frames(2);

        // With the group alive the hit is refused and health stays at 10.
        Assert.False(Shoot(chest));
        Assert.Equal(10, chest.health);

        EndFixture.KillAll(group);
        // Waits add up: hits land at 0, 0.1 and 0.35 s. The second falls within the flash
        // cooldown, so it costs health (7 to 4) but adds no flash; the third flashes again.
        var cases = new (float Wait, int Health, int Flashes)[] { (0f, 7, 1), (0.1f, 4, 1), (0.25f, 1, 2) };
        foreach (var (wait, health, flashCount) in cases)
        {
            _rig.Seconds(wait);
            Assert.False(Shoot(chest));
            Assert.Equal(health, chest.health);
            Assert.Equal(flashCount, flashes.Count - flashesAtStart);
            Assert.Equal(LevelEndTreasure.GetHitState, chest.animator!.CurrentStateName);
        }

        // One health is left against 3 damage, and health stops at 0 rather than going to -2.
        Assert.True(Shoot(chest));
        Assert.Equal(0, chest.health);
        Assert.True(chest.IsDead);
        Assert.Equal(1, opened);
        _rig.Frames(2);
        Assert.Equal(LevelEndTreasure.OpeningState, chest.animator!.CurrentStateName);
        Assert.False(Shoot(chest));
        Assert.Equal(1, opened);
    }

    // The level end has its chest hear its groups from the level's start, long before the chest is
    // first shown: a death heard then must leave the chest as a death before its showing always did,
    // and one after its showing must still make it hittable.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AChestHearingItsGroupsBeforeItIsShownTakesHitsOnceTheyAreDead(bool diesBeforeShown)
    {
        var group = EndFixture.Group(2);
        _rig.Frames(1);
        var chest = HiddenChest(10, group);
        // Called by hand while the chest is inactive, in place of the level end that would do it
        // at the start of the level.
        chest.Subscribe();
        if (diesBeforeShown)
        {
            EndFixture.KillAll(group);
            _rig.Frames(2);
        }

        chest.SceneObject.SetActive(true);
        // Checked straight after activation with no frame stepped, so a chest whose groups died
        // earlier must be hittable as soon as it is shown.
        Assert.Equal(diesBeforeShown, chest.canHit);
        if (!diesBeforeShown)
        {
            Assert.False(Shoot(chest));
            Assert.Equal(10, chest.health);
            EndFixture.KillAll(group);
            _rig.Frames(2);
        }

        Assert.False(Shoot(chest));
        Assert.Equal(7, chest.health);
    }

    // A group not wired yet has no living members, so it reads as dead too.
    public static TheoryData<string> ReadyKinds => new() { "none", "empty entry", "dead group", "unwired group" };

    [Theory]
    [MemberData(nameof(ReadyKinds))]
    public void AChestWhoseGroupsAreGoneAtCreationCanBeHitAtOnce(string kind)
    {
        // The "dead group" case uses the default arm: a group with no members, which has nobody
        // left alive.
        EnemyGroup?[] groups = kind switch
        {
            "none" => Array.Empty<EnemyGroup?>(),
            "empty entry" => new EnemyGroup?[] { null },
            "unwired group" => new EnemyGroup?[] { UnwiredGroup() },
            _ => new EnemyGroup?[] { EndFixture.Group(0) },
        };
        _rig.Frames(1);
        var chest = Chest(10, groups);
        Assert.True(chest.canHit);
        Assert.False(Shoot(chest));
        Assert.Equal(7, chest.health);
    }

    private static EnemyGroup UnwiredGroup()
    {
        var g = EndFixture.Group(2);
        // Must be changed before the first frame, when a group of type Start would wire itself.
        // The two enemies then stay unwired and do not hold the chest shut.
        g.initType = EnemyGroup.InitType.ArrowsReady;
        return g;
    }

    /// <summary>
    /// The shown object is separate from the chest, so the test can time the reveal while the chest
    /// itself is active from the start.
    /// </summary>
    private LevelEnd End(EnemyGroup group, LevelEndTreasure chest, bool givesModifier)
    {
        var shown = new SceneObject("TreasureShown");
        shown.SetActive(false);
        return EndFixture.Build<LevelEnd>("LevelEnd", e =>
        {
            e.groups.Add(group);
            e.treasure = chest;
            e.treasureObj = shown;
            e.isGivingModifier = givesModifier;
        });
    }

    /// <summary>
    /// A normal level adds to the hex count. A level marked as boss adds to the boss count if a
    /// boss enemy exists; the bonus row has the mark but no boss, and adds to neither.
    /// </summary>
    [Theory]
    [InlineData("normal", false, 1, 0)]
    [InlineData("normal", true, 1, 0)]
    [InlineData("boss", false, 0, 1)]
    [InlineData("bonus", false, 0, 0)]
    public void AnExternalOpeningThenAKillingHitOpensOnceCountsOnceAndWinsOnce(string kind, bool givesModifier, int hexEnds, int bossEnds)
    {
        var levels = new SceneObject("Levels").AddComponent<LevelManager>();
        levels.isBossLevel = kind != "normal";
        if (kind == "boss")
        {
            EndFixture.Build<EnemyClassic>("Boss", b => b.isBoss = true);
        }

        new SceneObject("Unlocks").AddComponent<UnlockModifierManager>();
        var group = EndFixture.Group(1);
        // With health 1 a single arrow would be enough to open it, so the later hit is a real
        // second attempt at opening.
        var chest = Chest(1, group);
        var end = End(group, chest, givesModifier);
        _rig.States.CurrentState = GameStatesController.State.FPS;
        _rig.Frames(2);

        EndFixture.KillAll(group);
        // Checks at 0.9 s and 1.1 s after the kill pin the reveal to about one second.
        _rig.Seconds(0.9f);
        Assert.False(end.treasureObj!.ActiveSelf);
        _rig.Seconds(0.2f);
        Assert.True(end.treasureObj.ActiveSelf);

        int opened = 0;
        chest.onOpen += () => opened++;
        chest.TriggerExternal();
        // The chest is already open, so neither this killing hit nor the second external call may
        // raise onOpen again.
        Assert.False(Shoot(chest));
        chest.TriggerExternal();
        Assert.Equal(1, opened);
        Assert.True(end.isUsed);

        // The win is pinned the same way, to about one second after the opening.
        _rig.Seconds(0.9f);
        Assert.Equal(GameStatesController.State.FPS, _rig.States.CurrentState);
        _rig.Seconds(0.2f);
        Assert.Equal(GameStatesController.State.Win, _rig.States.CurrentState);
        // Two more seconds give a repeated win time to happen; it would push the level count above
        // 1.
        _rig.Seconds(2f);
        Assert.Equal(1, Prefs.GetInt(LevelManager.LevelCountKey, 0));
        Assert.Equal(hexEnds, Prefs.GetInt(LevelMatrixHolder.HexaEndCountKey, 0));
        Assert.Equal(bossEnds, Prefs.GetInt(LevelMatrixHolder.BossCountKey, 0));
    }
}
