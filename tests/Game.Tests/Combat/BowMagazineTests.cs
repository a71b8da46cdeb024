/*
 * Checks the arrow stats table, the magazine, the fan of arrows and the bow's nocking together, on
 * a headless rig. A test puts rows in the table's list, calls BuildTable, and reads the values
 * back through the table's getters or through a BulletInMagazine, which looks its level up and
 * applies the shooter's modes and the arrow count. The nocking tests fill the magazine, equip a
 * bow, press, and then step frames while watching the template in the bow's sack. Modes, counts
 * and counters live on the rig's components, so the order of setup calls within a test matters.
 */
using Fletchline.Engine;

namespace Fletchline.Game.Tests.Combat;

/// <summary>The arrow stats table, the template getters, the magazine order and the fan widths.</summary>
public sealed class BowMagazineTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each case, so a case starts on its own rig and
    /// Dispose takes it down afterwards.
    /// </summary>
    private readonly BowFixture _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// The rows fit a factor of 1.5 for big arrows and again for fire: 1 gives 1.5, rounded up to
    /// 2, then 3; 4 gives 6, then 9; 3 with big alone gives 4.5, so 5.
    /// </summary>
    [Theory]
    [InlineData(1, true, true, 3)]
    [InlineData(4, true, true, 9)]
    [InlineData(1, false, true, 2)]
    [InlineData(3, true, false, 5)]
    [InlineData(4, false, false, 4)]
    public void IntegerDamageRoundsUpAfterEachMultiplier(int tableDamage, bool big, bool fire, int expected)
    {
        _rig.Table.bulletLevelContainers.Add(new BulletLevelContainer { level = 7, damageInt = tableDamage });
        _rig.Table.BuildTable();
        if (big)
        {
            _rig.Shooter.BigBullets();
        }

        // Fire comes from the arrow's own tag while big is a mode of the shooter, so the two
        // factors reach GetIntDamage by different routes.
        var arrow = new BulletInMagazine(7, fire ? BulletTags.Fire : BulletTags.None);
        Assert.Equal(expected, arrow.GetIntDamage());
    }

    [Fact]
    public void ForceAndUnpinAreSharedByTheFanWhileMomentumIsNot()
    {
        _rig.Table.bulletLevelContainers.Add(new BulletLevelContainer { level = 5, force = 900f, unpin = 30f, momentum = 2f });
        _rig.Table.BuildTable();
        var arrow = new BulletInMagazine(5, BulletTags.None);
        // The arrow exists before the count changes, so the getters must read the current count
        // when called: 900 / 3 is 300 and 30 / 3 is 10, while momentum stays at 2.
        _rig.Multi.SetArrowCount(3);
        Assert.Equal(300f, arrow.GetForce(), 3);
        Assert.Equal(10f, arrow.GetUnpin(), 3);
        Assert.Equal(2f, arrow.GetMomentum(), 3);
        Assert.True(new BulletInMagazine(5, BulletTags.Ice).GetIsFreezing());
    }

    [Fact]
    public void ForceAndUnpinGrowWithTheMainBowsRateThroughTheFireRateCurve()
    {
        _rig.Table.bulletLevelContainers.Add(new BulletLevelContainer { level = 5, force = 100f, unpin = 10f });
        _rig.Table.BuildTable();
        var bow = _rig.EquipRunBow();
        _rig.Shooter.globalForceMlp = new System.Numerics.Vector2(1f, 3f);
        _rig.Shooter.globalUnpinMlp = new System.Numerics.Vector2(2f, 4f);
        // The curve ends at 0.5 so that a skipped curve shows up: the raw level 1 would give the
        // range ends 3 and 4 in place of 2 and 3.
        _rig.Shooter.fireRateIncreaseCurveGlobal = AnimationCurve.Linear(0f, 0f, 1f, 0.5f);
        bow.SetFireRatePercentage(1f);
        var arrow = new BulletInMagazine(5, BulletTags.None);

        // A level of 1 is 0.5 on the curve: halfway along both ranges.
        Assert.Equal(2f, _rig.Shooter.GetForceMlp(), 4);
        // Force is 100 times 2, from the range 1 to 3; unpin is 10 times 3, from its own range 2
        // to 4.
        Assert.Equal(200f, arrow.GetForce(), 3);
        Assert.Equal(30f, arrow.GetUnpin(), 3);
    }

    [Fact]
    public void TheTableAnswersFallbacksAndTheLaterOfTwoRows()
    {
        var table = _rig.Table;
        // Level 99 has no row. Damage and force fall back to 0, but the bow boost falls back to 1
        // and the look to the first level's.
        Assert.Equal(ObjectPooler.ObjectType.BulletLVL1Merge, table.GetBulletVisualType(99));
        Assert.Equal(0, table.GetDamageInt(99));
        Assert.Equal(0f, table.GetForce(99));
        Assert.Equal(1, table.GetBulletBowBoost(99));
        table.bulletLevelContainers.Add(new BulletLevelContainer { level = 1, damageInt = 77, visualType = ObjectPooler.ObjectType.BulletLVL3Merge });
        // The getters answer from the built table, so an added row needs a rebuild; for a repeated
        // level the row later in the list wins.
        table.BuildTable();
        Assert.Equal(77, table.GetDamageInt(1));
        Assert.Equal(ObjectPooler.ObjectType.BulletLVL3Merge, table.GetBulletVisualType(1));

        // A row without a look draws the first level's look and says so once.
        table.bulletLevelContainers.Add(new BulletLevelContainer { level = 8 });
        table.BuildTable();
        Assert.Equal(ObjectPooler.ObjectType.BulletLVL1Merge, table.GetBulletVisualType(8));
        Assert.Equal(ObjectPooler.ObjectType.BulletLVL1Merge, table.GetBulletVisualType(8));
        // Both lookups of level 8 share one warning, and the count also covers the lookup of level
        // 99 above.
        Assert.Single(_rig.Warnings);
    }

    [Fact]
    public void ThePriceLabelAndTheStoredCostStep()
    {
        var spawn = BowFixture.Make<BulletSpawnLevelController>("spawn");
        // A price of zero is shown as a word, not as the digit 0.
        spawn.profiles[0].spawnPrice = 0;
        var label = new SceneObject("buy", rect: true).AddComponent<UiText>();
        _rig.Table.buyText = label;
        _rig.Table.BulletSpawned();
        Assert.Equal("免费", label.Text);

        // An empty cost list bounds the step at -1.
        Assert.Equal(-1, Prefs.GetInt(BulletLevelController.CostIndexKey, -5));
        _rig.Table.bulletCostList = new List<int> { 1, 2, 3 };
        // The step starts at -1 and is held at the last index of the list: five spawns over three
        // costs give 0, 1, 2, 2, 2.
        for (int k = 0; k < 5; k++)
        {
            _rig.Table.BulletSpawned();
        }

        Assert.Equal(2, Prefs.GetInt(BulletLevelController.CostIndexKey, -5));
        spawn.profiles[0].spawnPrice = 250;
        // The label is refreshed by this call alone, without a spawn, so the stored step is not
        // moved.
        _rig.Table.UpdateBuyText();
        Assert.Equal("250", label.Text);
    }

    [Fact]
    public void TheMagazineKeepsOneEntryPerObjectAndArrowCountsStayPositive()
    {
        var a = new BulletInMagazine(1, BulletTags.None);
        _rig.Magazine.AddNewBullet(a);
        _rig.Magazine.AddNewBullet(a);
        // Entries are told apart by object, not by content: adding the same object again is
        // ignored, while a copy with equal values takes a second place.
        _rig.Magazine.AddNewBullet(new BulletInMagazine(a));
        Assert.Equal(2, _rig.Magazine.bullets.Count);
        _rig.Multi.SetArrowCount(0);
        Assert.Equal(1, _rig.Multi.currentArrowCount);
        // The count is held at 1 from below, both when set to 0 and when lowered by 5.
        _rig.Multi.DecreaseArrowCount(5);
        Assert.Equal(1, _rig.Multi.currentArrowCount);
        _rig.Multi.IncreaseArrowCount(5);
        Assert.Equal(2, _rig.Multi.currentArrowCount);
    }

    // Defaults with a linear range curve: 2 to 5 arrows 30 -> 20; 6 and up walk (30, 40) and
    // (20, 30) until 12, and stay there.
    [Theory]
    [InlineData(1, 0f, 0f)]
    [InlineData(2, 30f, 20f)]
    [InlineData(3, 30f, 20f)]
    [InlineData(4, 30f, 20f)]
    [InlineData(5, 30f, 20f)]
    [InlineData(6, 30f, 20f)]
    [InlineData(7, 31.6667f, 21.6667f)]
    [InlineData(8, 33.3333f, 23.3333f)]
    [InlineData(9, 35f, 25f)]
    [InlineData(10, 36.6667f, 26.6667f)]
    [InlineData(11, 38.3333f, 28.3333f)]
    [InlineData(12, 40f, 30f)]
    [InlineData(20, 40f, 30f)]
    public void FanWidthsPerArrowCount(int count, float start, float end)
    {
        var multi = _rig.Multi;
        // With a linear curve the position in the range is (count - 6) / 6, so 9 arrows sit at 0.5
        // and give 35 and 25.
        multi.angleLerpCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        Assert.Equal(start, multi.GetStartTotalAngle(count), 3);
        Assert.Equal(end, multi.GetEndTotalAngle(count), 3);
        // The FPS phase narrows both widths to 0.3 of their value, so 40 becomes 12; the state is
        // read on each call, with no rebuild of the fan.
        _rig.States.CurrentState = GameStatesController.State.FPS;
        Assert.Equal(start * 0.3f, multi.GetStartTotalAngle(count), 3);
        Assert.Equal(end * 0.3f, multi.GetEndTotalAngle(count), 3);
    }

    [Fact]
    public void AFarEndAtSixArrowsDoesNotDivideByZero()
    {
        // The upper range starts at 6, so a far end of 6 leaves it no length. Seven arrows must
        // then get the full 40, not a NaN or an infinity.
        _rig.Multi.reachMaxAngleLerpCount = 6;
        Assert.Equal(40f, _rig.Multi.GetStartTotalAngle(7), 3);
    }

    [Fact]
    public void SuccessiveDrawsNockTheTemplatesInTurn()
    {
        _rig.Fill(0, 1, 2);
        var bow = _rig.EquipRunBow();
        bow.SetFireRatePercentage(0f);
        _rig.Press();
        var nocked = new List<int>();
        BulletInMagazine? last = null;
        // The frame limit ends the loop if the bow stops drawing; the list then comes up short and
        // the final comparison fails.
        for (int k = 0; k < 400 && nocked.Count < 4; k++)
        {
            var t = bow.sack!.templateBullet;
            // A template stays in the sack for several frames, so a draw is counted only when the
            // object there changes. The fourth draw shows the wrap from the last template back to
            // the first.
            if (t != null && !ReferenceEquals(t, last))
            {
                nocked.Add(t.bulletLevel);
                last = t;
            }

            _rig.Frames(1);
        }

        Assert.Equal(new[] { 0, 1, 2, 0 }, nocked);
    }

    [Fact]
    public void BowsSideBySideNockTheSameTemplateAndAdvanceTheCounterOncePerBow()
    {
        // Two bows in step over a magazine of two: both nock the template at the counter, both
        // shots raise it, so the counter moves by two a volley and the second template never comes.
        _rig.Fill(0, 1);
        _rig.EquipRunBow();
        _rig.Changer.MultipleGuns(2, 0, GunChanger.SpawnType.None);
        _rig.Press();
        var seen = new HashSet<int>();
        for (int k = 0; k < 300; k++)
        {
            _rig.Frames(1);
            var first = _rig.Changer.guns[0].sack!.templateBullet;
            var second = _rig.Changer.guns[1].sack!.templateBullet;
            // Either sack can be without a template between draws, so levels are compared only in
            // frames where both hold one.
            if (first != null && second != null)
            {
                Assert.Equal(first.bulletLevel, second.bulletLevel);
                seen.Add(first.bulletLevel);
            }
        }

        // Four shots mean at least two volleys, enough to show that the second nocks the first
        // template again: counters 0 and 2 both pick entry 0 of two.
        Assert.True(_rig.Magazine.shotCount >= 4);
        Assert.Equal(0, _rig.Magazine.shotCount % 2);
        Assert.Equal(new HashSet<int> { 0 }, seen);
    }

    [Fact]
    public void TheFanCarriesTheShootersFireAndIceModes()
    {
        var sack = BowFixture.MakeBow("b").sack!;
        _rig.Shooter.FireBullets();
        _rig.Shooter.IceBullets();
        var template = new BulletInMagazine(1, BulletTags.None);
        sack.AssignBulletInMagazine(template);
        // Both modes are merged into the tags of the sack's template, while the magazine's entry
        // keeps None. The sack therefore holds a separate object, and a mode does not leak into
        // the stored arrow.
        Assert.Equal(BulletTags.Fire | BulletTags.Ice, sack.templateBullet!.tags);
        Assert.Equal(BulletTags.None, template.tags);
    }
}
