/*
 * Exercises the shared enemy logic through a small subclass built in code, so no content is
 * loaded. The constructor sets up timers, tunables and a table that maps arrow levels to damage;
 * Enemy then builds a victim, and Frames moves time on in steps of a sixtieth of a second. Hits
 * take effect within the call, whereas flashes, tints, greying and vanishing need frames to pass.
 * The frame counts in the tests are therefore durations, chosen to fall just before or after a
 * change. The object pools are static, so they are cleared before and after each test.
 */
using System.Numerics;
using Fletchline.Engine;

namespace Fletchline.Game.Tests.Enemies;

/// <summary>Counted hits, their feedback, death and vanish of an enemy, headless at 60 frames per second.</summary>
public sealed class EnemyBaseTests : IDisposable
{
    private const float Dt = 1f / 60f;
    private static readonly Color Emission0 = new(0f, 0f, 0f, 1f);
    private static readonly Color Emission1 = new(1f, 1f, 1f, 1f);

    private readonly RuntimeFixture _fixture = new();
    private readonly EngineRuntime _rt;
    private readonly EnemyController _tunables;

    public EnemyBaseTests()
    {
        _rt = _fixture.Runtime;
        ObjectPooler.PoolDictionary.Clear();
        new SceneObject("Timers").AddComponent<UtilityRoutines>();
        _tunables = new SceneObject("Enemies").AddComponent<EnemyController>();
        var table = new SceneObject("Arrows").AddComponent<BulletLevelController>();
        // Damage equals level here, which keeps the expected counts easy to work out. Level 4 has
        // no entry.
        table.bulletLevelContainers.Add(new BulletLevelContainer { level = 1, damageInt = 1 });
        table.bulletLevelContainers.Add(new BulletLevelContainer { level = 2, damageInt = 2 });
        table.bulletLevelContainers.Add(new BulletLevelContainer { level = 3, damageInt = 3 });
        table.bulletLevelContainers.Add(new BulletLevelContainer { level = 5, damageInt = 5 });
        // Has to follow the entries, as it builds the lookup from them.
        table.BuildTable();
    }

    // Warnings an enemy gives about its own setup.
    private List<string> EnemyWarnings => _fixture.Logs.At(LogLevel.Warning).Where(t => t.StartsWith("Enemy '", StringComparison.Ordinal)).ToList();

    public void Dispose()
    {
        _fixture.Dispose();
        ObjectPooler.PoolDictionary.Clear();
    }

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            _rt.Frame(Dt);
        }
    }

    private static BulletInMagazine Arrow(int level, BulletTags tags = BulletTags.None) => new(level, tags);

    /// <summary>An enemy as a template would give it: body renderer, count text, hips that shrink away.</summary>
    private TestEnemy Enemy(int count = 5, bool countActive = true, bool parts = true, float scale = 2f)
    {
        var obj = new SceneObject("Enemy");
        // Kept inactive while its fields and parts are filled in, so the enemy first wakes with
        // everything set. The frame after activation lets its start-up run.
        obj.SetActive(false);
        obj.Transform.LocalScale = new Vector3(scale, scale, scale);
        var e = obj.AddComponent<TestEnemy>();
        e.count = count;
        e.countActive = countActive;
        e.startColor = new Color(0f, 0f, 1f, 1f);
        e.flashStartColor = Emission0;
        e.flashTargetColor = Emission1;
        e.freezeStartColor = Emission0;
        e.freezeTargetColor = new Color(0f, 0.5f, 1f, 1f);
        if (parts)
        {
            var body = new SceneObject("Body");
            body.Transform.SetParent(obj.Transform, false);
            e.rend = body.AddComponent<MeshRenderer>();
            var text = new SceneObject("Count");
            text.Transform.SetParent(obj.Transform, false);
            e.countText = text.AddComponent<WorldText>();
            var hips = new SceneObject("Hips");
            hips.Transform.SetParent(obj.Transform, false);
            e.scaleDownHips = hips.AddComponent<ScaleDown>();
            // The corpse takes 0.2 seconds to shrink. Together with the 0.3 second vanish delay it
            // is gone about half a second after death, which the longer waits below rely on.
            e.scaleDownHips.scaleDur = 0.2f;
        }

        obj.SetActive(true);
        _rt.Frame(Dt);
        return e;
    }

    private static Color Emission(EnemyBase e) => e.rend!.GetEffectiveColor("_EmissionColor");

    [Theory]
    [InlineData(5, 1, 5)]
    [InlineData(5, 2, 3)]
    [InlineData(5, 3, 2)]
    [InlineData(5, 5, 1)]
    [InlineData(4, 5, 1)]
    [InlineData(10, 3, 4)]
    public void ACountedEnemyTakesItsCountInDamageThenDies(int count, int level, int hitsToDie)
    {
        // The hits needed are count / level rounded up: 10 / 3 gives 4, and 4 / 5 gives 1.
        var e = Enemy(count);
        int died = 0;
        e.onDie += _ => died++;
        Assert.False(e.countText!.SceneObject.ActiveSelf);

        for (int hit = 1; hit < hitsToDie; hit++)
        {
            Assert.False(e.Hit(Arrow(level), Vector3.Zero, -Vector3.UnitZ));
            int left = count - (hit * level);
            Assert.Equal(left, e.currentCount);
            Assert.True(e.countText.SceneObject.ActiveSelf);
            Assert.Equal(left.ToString(System.Globalization.CultureInfo.InvariantCulture), e.countText.Text);
            // The size runs from 2 at a full count down towards 1.2. With 4 of 5 left it is 1.2 +
            // 0.8 * 0.8 = 1.84.
            float expected = 1.2f + ((float)left / count * 0.8f);
            Assert.Equal(expected, e.Transform.LocalScale.X, 4);
            _rt.Frame(Dt);
        }

        var before = e.Transform.LocalScale;
        Assert.True(e.Hit(Arrow(level), Vector3.Zero, -Vector3.UnitZ));
        // The count is not clamped at zero: 5 with two hits of 3 ends at -1. The killing hit also
        // leaves the size alone, since the corpse has its own shrink.
        Assert.Equal(count - (hitsToDie * level), e.currentCount);
        Assert.True(e.IsDead);
        Assert.Equal(EnemyBase.State.Dead, e.CurrentState);
        Assert.Equal(before, e.Transform.LocalScale);
        Assert.False(e.countText.SceneObject.ActiveSelf);
        Assert.Equal(1, died);
        Assert.Equal(1, e.ragdolls);
    }

    [Fact]
    public void TheCountTextTakesTheBodysHueAndTheBodyItsStartColour()
    {
        // Sets the text's saturation. Pure blue at half saturation and full brightness is (0.5,
        // 0.5, 1).
        _tunables.enemyText_S = 0.5f;
        var e = Enemy(5);
        Assert.Equal(new Color(0f, 0f, 1f, 1f), e.rend!.GetEffectiveColor("_Color"));
        e.Hit(Arrow(1), Vector3.Zero, Vector3.UnitZ);
        var c = e.countText!.Color;
        Assert.Equal(0.5f, c.R, 3);
        Assert.Equal(0.5f, c.G, 3);
        Assert.Equal(1f, c.B, 3);
        Assert.Equal(1f, c.A);
    }

    [Fact]
    public void DeathRunsAgainOnEveryCallAndTheCorpseGreysShrinksAndSwitchesOff()
    {
        _tunables.enemyDeadColor = new Color(0.2f, 0.2f, 0.2f, 1f);
        var e = Enemy(2);
        int died = 0;
        e.onDie += _ => died++;
        e.Hit(Arrow(5), Vector3.Zero, Vector3.UnitZ);
        Assert.Equal(-3, e.currentCount);
        Assert.True(e.IsDead);

        // Death does not look at the state: the glove and a second call each run it again, while a
        // hit on the dead enemy changes nothing.
        e.InstantKill();
        // InstantKill overwrites the count, so the -3 left by the killing hit becomes 0.
        Assert.Equal(0, e.currentCount);
        e.Die();
        Assert.True(e.Hit(Arrow(1), Vector3.Zero, Vector3.UnitZ));
        // The three deaths are the first hit, InstantKill and Die. The last hit still reports true
        // for an enemy that is already dead but adds no fourth.
        Assert.Equal(3, died);
        Assert.Equal(3, e.ragdolls);

        // Grey after min(grayDelay 0.8, vanishDelay 0.3) = 0.3 s, when the shrink also starts.
        Frames(15);
        // 15 frames are 0.25 seconds, just before the change; five more make 0.33, just after it.
        Assert.Equal(new Color(0f, 0f, 1f, 1f), e.rend!.GetEffectiveColor("_Color"));
        Frames(5);
        Assert.Equal(new Color(0.2f, 0.2f, 0.2f, 1f), e.rend.GetEffectiveColor("_Color"));
        Assert.True(e.SceneObject.ActiveSelf);
        Frames(30);
        // 50 frames, or 0.83 seconds, after death. The enemy is switched off, not destroyed.
        Assert.False(e.SceneObject.ActiveSelf);
        Assert.False(e.IsDestroyed);
    }

    [Theory]
    [InlineData(false, false, 5)]
    [InlineData(true, true, 4)]
    public void AMemberOfAGroupNotYetActiveTakesHitsOnlyWhenItMayDieBefore(bool canDieBefore, bool counts, int left)
    {
        // The group is never activated, so its flag alone decides whether the hit counts. A
        // refused hit changes neither the count nor the text, and both cases return false because
        // nobody dies.
        var group = new SceneObject("Group").AddComponent<EnemyGroup>();
        group.canDieBeforeActivation = canDieBefore;
        var e = Enemy(5);
        e.group = group;
        Assert.False(e.Hit(Arrow(1), Vector3.Zero, Vector3.UnitZ));
        Assert.Equal(left, e.currentCount);
        Assert.Equal(counts, e.countText!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void WithoutCountingAnyHitKillsAndNoCountShows()
    {
        var e = Enemy(50, countActive: false);
        // One hit kills despite a count of 50, and the count stays untouched.
        Assert.True(e.Hit(Arrow(1), Vector3.Zero, Vector3.UnitZ));
        Assert.Equal(EnemyBase.State.Dead, e.CurrentState);
        Assert.Equal(50, e.currentCount);

        // Dead by its state, yet not by its count.
        Assert.False(e.IsDead);
        Assert.False(e.countText!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void AHitFlashesTheEmissionAndASecondHitRestartsTheFlash()
    {
        var e = Enemy(10);
        e.Hit(Arrow(1), Vector3.Zero, Vector3.UnitZ);
        Assert.Equal(Emission1, Emission(e));
        Frames(30);
        // Half a second in, the flash has faded noticeably from full white but is not over.
        Assert.True(Emission(e).R < 0.6f);
        e.Hit(Arrow(1), Vector3.Zero, Vector3.UnitZ);
        Assert.Equal(Emission1, Emission(e));
        // Now 75 frames since the first hit but only 45 since the second. Emission that is still
        // bright can only come from the restarted flash, which ends within the 30 frames that
        // follow.
        Frames(45);
        Assert.True(Emission(e).R > 0.1f, "the first flash would have ended by now");
        Frames(30);
        Assert.Equal(Emission0, Emission(e));
    }

    [Fact]
    public void ASecondIceHitKeepsTheSlowDownUntilItsOwnTintEnds()
    {
        var e = Enemy(10);
        e.Hit(Arrow(1, BulletTags.Ice), Vector3.Zero, Vector3.UnitZ);
        Assert.Equal(0.8f, e.iceSpeedMultiplier);
        Frames(30);
        e.Hit(Arrow(1, BulletTags.Ice), Vector3.Zero, Vector3.UnitZ);
        // 75 frames after the first ice hit its tint would be over and would have lifted the
        // slowdown, had the second hit not replaced it. Another 20 frames bring the second to 65,
        // past its own end.
        Frames(45);
        Assert.Equal(0.8f, e.iceSpeedMultiplier);
        Frames(20);
        Assert.Equal(1f, e.iceSpeedMultiplier);
    }

    [Fact]
    public void AFreezeStartedAgainTintsAndSlowsWithoutAllocatingAndEndsAsTheFirst()
    {
        // A crowd hit by ice arrow after arrow freezes again and again: each freeze runs the kept tint.
        var e = Enemy(10);
        // The first freeze may allocate what later ones reuse, so it runs to its end, unmeasured,
        // before the second is measured.
        e.Freeze();
        Frames(70);
        Assert.Equal(1f, e.iceSpeedMultiplier);
        Assert.Null(e.freezeRoutine);
        var end = Emission(e);

        long made = Allocations.During(() => e.Freeze());

        Assert.Equal(0, made);
        Assert.Equal(0.8f, e.iceSpeedMultiplier);
        Assert.NotNull(e.freezeRoutine);
        Frames(70);
        Assert.Equal(1f, e.iceSpeedMultiplier);
        // The routine field is cleared when the tint ends, so null means that no freeze is
        // running.
        Assert.Null(e.freezeRoutine);
        // The reused tint must end on the same emission as the first, with nothing left over from
        // the earlier run.
        Assert.Equal(end, Emission(e));
    }

    [Fact]
    public void AnEnemyMissingItsPartsLogsOnceAndStillCountsDownAndDies()
    {
        var e = Enemy(3, parts: false);
        e.Hit(Arrow(1), Vector3.Zero, Vector3.UnitZ);
        e.Hit(Arrow(1), Vector3.Zero, Vector3.UnitZ);
        Assert.Equal(1, e.currentCount);
        Assert.True(e.Hit(Arrow(1), Vector3.Zero, Vector3.UnitZ));
        Frames(60);
        Assert.Equal(EnemyBase.State.Dead, e.CurrentState);
        // One warning for each missing part, although three hits and a death each had reason to
        // use them. Counting and dying work without any of them.
        Assert.Equal(3, EnemyWarnings.Count);
        Assert.Contains(EnemyWarnings, w => w.Contains("count text", StringComparison.Ordinal));
        Assert.Contains(EnemyWarnings, w => w.Contains("renderer", StringComparison.Ordinal));
        Assert.Contains(EnemyWarnings, w => w.Contains("hips", StringComparison.Ordinal));
    }

    [Fact]
    public void ALevelEndMemberShrinksBetweenItsGroupsSizes()
    {
        var group = new SceneObject("Group").AddComponent<EnemyGroupLevelEnd>();
        var obj = new SceneObject("Member");
        obj.SetActive(false);
        var e = obj.AddComponent<TestEnemy>();
        e.countActive = true;
        // The group and sizes are given before activation, as they would be for a member spawned
        // by its group.
        e.SetEnemyGroup(group);
        e.SetStartEndScale(2f, 1f);
        obj.SetActive(true);
        _rt.Frame(Dt);
        e.SetCount(4);
        e.Hit(Arrow(1), Vector3.Zero, Vector3.UnitZ);
        // Sizes run from 2 to 1 here. One hit leaves 3 of 4, so 1 + 0.75 * 1 = 1.75.
        Assert.Equal(1.75f, e.Transform.LocalScale.X, 4);
    }

    [Fact]
    public void ARecycledStickIsNotKeptAndTheKillingArrowIsKept()
    {
        var e = Enemy(5);
        var arrow = new SceneObject("Arrow").AddComponent<BulletInGame>();
        e.recycleOnStick = true;
        e.Stick(arrow, null, Vector3.Zero, Vector3.UnitZ);
        // With recycleOnStick set, Stick does not record the arrow. AddArrow ignores that flag,
        // which is how the arrow that kills can still be kept.
        Assert.Empty(e.stuckArrows);
        e.AddArrow(arrow);
        Assert.Single(e.stuckArrows);
    }

    [Fact]
    public void TheVanishHandsBackOnlyTheArrowsStillStuckInTheEnemy()
    {
        var e = Enemy(1);
        var stuck = StuckArrow(e.scaleDownHips!.Transform);
        var left = StuckArrow(null);
        // This arrow is recorded by Stick like the other but no longer counts as stuck, as if it
        // had been taken away since. The vanish must drop it from the list without touching its
        // visual.
        left.isStuck = false;
        var leftLook = left.visual;
        e.Stick(stuck, null, Vector3.Zero, Vector3.UnitZ);
        e.Stick(left, null, Vector3.Zero, Vector3.UnitZ);
        e.Hit(Arrow(1), Vector3.Zero, Vector3.UnitZ);
        // 45 frames are 0.75 seconds, past the vanish at about half a second.
        Frames(45);

        Assert.False(e.SceneObject.ActiveSelf);
        // Handing back strips the arrow of its visual and detaches it from the hips, so it is not
        // switched off along with the enemy.
        Assert.Null(stuck.visual);
        Assert.Null(stuck.Transform.Parent);
        Assert.Same(leftLook, left.visual);
        Assert.Empty(e.stuckArrows);
    }

    [Fact]
    public void EnemiesTakingDozensOfArrowsKeepThemInOrderAndHandTheLongListsOn()
    {
        // Two busy enemies one after the other, a third beside the second: each keeps every arrow in the
        // order it struck, and after the first one's arrows left, the second's dozens cost no new list.
        var arrows = new List<BulletInGame>();
        for (int i = 0; i < 45; i++)
        {
            arrows.Add(new SceneObject("Arrow" + i).AddComponent<BulletInGame>());
        }

        var first = Enemy(5);
        var second = Enemy(5);
        var third = Enemy(5);
        // Remembers the list instance the enemy starts with, for the identity check at the end.
        var own = second.stuckArrows;
        foreach (var arrow in arrows)
        {
            first.Stick(arrow, null, Vector3.Zero, Vector3.UnitZ);
        }

        Assert.Equal(arrows, first.stuckArrows);
        first.Hit(Arrow(5), Vector3.Zero, Vector3.UnitZ);
        // The first enemy has to vanish before the measurement, because its long list only becomes
        // available to others then.
        Frames(45);
        Assert.Empty(first.stuckArrows);

        long bytes = Allocations.During(() =>
        {
            foreach (var arrow in arrows)
            {
                second.Stick(arrow, null, Vector3.Zero, Vector3.UnitZ);
            }
        });

        // 45 arrows would outgrow a short list and allocate. Zero bytes shows that the second
        // enemy took over the list the first gave up.
        Assert.Equal(0L, bytes);
        for (int i = 0; i < 20; i++)
        {
            // The second enemy still holds its 45 arrows, so the third must not end up writing
            // into the same list.
            third.Stick(arrows[i], null, Vector3.Zero, Vector3.UnitZ);
        }

        Assert.Equal(arrows, second.stuckArrows);
        Assert.Equal(arrows.Take(20), third.stuckArrows);
        second.Hit(Arrow(5), Vector3.Zero, Vector3.UnitZ);
        Frames(45);
        Assert.Empty(second.stuckArrows);
        // After vanishing, the second enemy is back on its own starting list, so the borrowed long
        // one is free for the next enemy.
        Assert.Same(own, second.stuckArrows);
    }

    private static BulletInGame StuckArrow(Transform? parent)
    {
        // A null parent leaves the arrow at the root. The visual sits on a separate object, so a
        // test can tell whether it was taken away.
        var obj = new SceneObject("Arrow");
        obj.Transform.SetParent(parent, false);
        var arrow = obj.AddComponent<BulletInGame>();
        arrow.isStuck = true;
        arrow.visual = new SceneObject("Look").AddComponent<BulletMergeVisual>();
        return arrow;
    }

    [Fact]
    public void HitAndDeathParticlesTakeTheEnemysHueFullyBright()
    {
        var pooler = new SceneObject("Pooler");
        // Inactive until the pools are listed, because they are filled when the pooler becomes
        // active.
        pooler.SetActive(false);
        var pools = pooler.AddComponent<ObjectPooler>();
        pools.Pools.Add(new ObjectPooler.PoolObject { Type = ObjectPooler.ObjectType.EnemyHit1, Template = ParticleTemplate<EnemyHitParticle>(), Size = 1 });
        pools.Pools.Add(new ObjectPooler.PoolObject { Type = ObjectPooler.ObjectType.EnemyVanishStart, Template = ParticleTemplate<EnemyDieParticle>(), Size = 1 });
        pooler.SetActive(true);

        var e = Enemy(2);
        // Changed after the spawn, so the particles must read the colour at the moment of the hit.
        // Grey counts as hue 0 and gives red.
        e.startColor = new Color(0.4f, 0.4f, 0.4f, 1f);
        e.Hit(Arrow(1), new Vector3(1f, 2f, 3f), Vector3.UnitZ);
        // The pool holds one object, so the front of its queue is the one just used.
        var hit = ObjectPooler.PoolDictionary[ObjectPooler.ObjectType.EnemyHit1][0].Peek();
        Assert.Equal(new Color(1f, 0f, 0f, 1f), hit.GetComponentInChildren<ParticleSystem>()!.StartColor);
        Assert.Equal(new Vector3(1f, 2f, 3f), hit.Transform.Position);

        e.startColor = new Color(0f, 0.5f, 0f, 1f);
        e.Hit(Arrow(1), Vector3.Zero, Vector3.UnitZ);
        var die = ObjectPooler.PoolDictionary[ObjectPooler.ObjectType.EnemyVanishStart][0].Peek();
        Assert.Equal(new Color(0f, 1f, 0f, 1f), die.GetComponentInChildren<ParticleSystem>()!.StartColor);
        // The death effect appears at the hips and not at the point of the hit.
        Assert.Equal(e.scaleDownHips!.Transform.Position, die.Transform.Position);
    }

    private static SceneObject ParticleTemplate<T>()
        where T : Component, new()
    {
        var t = new SceneObject(typeof(T).Name);
        t.SetActive(false);
        var ps = t.AddComponent<ParticleSystem>();
        var tint = t.AddComponent<T>();
        // C# allows no direct cast from a type parameter to an unrelated class, hence the detour
        // through object. A third particle type would fail here with an invalid cast.
        var list = tint is EnemyHitParticle h ? h.ps : ((EnemyDieParticle)(object)tint).ps;
        list.Add(ps);
        return t;
    }

    [Fact]
    public void AnInactiveBossTextIsLeftAsTheSceneSetIt()
    {
        var obj = new SceneObject("Boss");
        obj.SetActive(false);
        var boss = obj.AddComponent<Boss>();
        var face = new SceneObject("Face");
        var textObj = new SceneObject("Text");
        textObj.Transform.SetParent(obj.Transform, false);
        boss.faceObj = face;
        boss.textObj = textObj;
        var e = obj.AddComponent<TestEnemy>();
        e.countActive = true;
        e.countText = textObj.AddComponent<WorldText>();
        obj.SetActive(true);
        _rt.Frame(Dt);

        // The hit counts while the boss is still inactive, but the text is not written.
        e.Hit(Arrow(1), Vector3.Zero, Vector3.UnitZ);
        boss.Activate();
        Assert.True(face.ActiveSelf);
        Assert.True(textObj.ActiveSelf);
        // Without textActivate, Activate leaves the face showing and the text empty.
        Assert.Equal("", e.countText.Text);

        boss.textActivate = true;
        boss.Activate();
        Assert.False(face.ActiveSelf);
        // The second activation swaps the face for the count, which already includes the earlier
        // hit: 5 - 1 = 4.
        Assert.Equal("4", e.countText.Text);
    }

    [Fact]
    public void TheLaterRecordOfOneEnemyTypeWins()
    {
        var a = new SceneObject("A");
        var b = new SceneObject("B");
        var obj = new SceneObject("Tunables2");
        obj.SetActive(false);
        var c = obj.AddComponent<EnemyController>();
        // Two records share one type, and the lookup has to return the second. A type with no
        // record gives null, so callers must be ready for that.
        c.enemyTypeContainers.Add(new EnemyTypeContainer { enemyType = EnemyType.Big, enemyTemplate = a });
        c.enemyTypeContainers.Add(new EnemyTypeContainer { enemyType = EnemyType.Big, enemyTemplate = b });
        obj.SetActive(true);
        _rt.Frame(Dt);
        Assert.Same(b, c.GetEnemyTypeContainer(EnemyType.Big)!.enemyTemplate);
        Assert.Null(c.GetEnemyTypeContainer(EnemyType.Normal));
    }

    /// <summary>
    /// Replaces the ragdoll switch with a counter, so a test can tell how often death ran without
    /// needing a puppet. Only switching on is counted.
    /// </summary>
    private sealed class TestEnemy : EnemyBase
    {
        public int ragdolls;

        public override void SetRagdoll(bool to)
        {
            if (to)
            {
                ragdolls++;
            }
        }
    }
}
