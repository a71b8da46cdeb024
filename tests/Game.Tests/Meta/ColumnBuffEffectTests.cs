/*
 * Checks how a grid column's buffs change the arrows in it, on a BuffFixture rig where Place takes
 * level, row and column. Some tests hand buffs straight to Controller.ApplyEffect and read the
 * arrow and the copies in its cell's cloneBullets. Others call OnBulletEntered on a column's
 * modifier, which needs the grid's IsTransition to be set. The Play tests step frames until
 * CollectToRunner, so copies come from arrows really passing the volume, and then read the arrival
 * counters and the magazine. The last test follows the cells' colours instead.
 */
using System.Numerics;
using Fletchline.Engine;
using State = GameStatesController.State;

namespace Fletchline.Game.Tests.Meta;

/// <summary>What a column's buffs do to its arrows at Play, by real contact with the column's volume.</summary>
public sealed class ColumnBuffEffectTests
{
    /// <summary>
    /// With one buff given, the second slot is explicitly set to None, so a test states both slots
    /// on every call.
    /// </summary>
    private static void SetBuffs(BuffFixture rig, int column, ColumnModifierType first, ColumnModifierType second = ColumnModifierType.None)
    {
        rig.Grid.columns[column].ApplyModifier(first);
        rig.Grid.columns[column].ApplySecondModifier(second);
    }

    // No kinds to draw: Play's spin reports at once and leaves the buffs a test set on the columns.
    private static BuffFixture NoSpin() => new(columns: 3, kinds: Array.Empty<ColumnModifierType>());

    private static List<BulletMerge> Copies(BuffFixture rig, int row, int column) => rig.Cell(row, column).cloneBullets;

    /// <summary>
    /// The arrow starts at level 2, so RankUp gives 3 and RankDown 1. X2 and X3 count the source in
    /// their total and so add one and two copies.
    /// </summary>
    [Theory]
    [InlineData(ColumnModifierType.X2, 2, 1, false, false)]
    [InlineData(ColumnModifierType.X3, 2, 2, false, false)]
    [InlineData(ColumnModifierType.RankDown, 1, 0, false, false)]
    [InlineData(ColumnModifierType.Fire, 2, 0, true, false)]
    [InlineData(ColumnModifierType.Frost, 2, 0, false, true)]
    [InlineData(ColumnModifierType.Grow, 2, 0, false, false)]
    [InlineData(ColumnModifierType.RankUp, 3, 0, false, false)]
    [InlineData(ColumnModifierType.None, 2, 0, false, false)]
    public void EachKindChangesTheArrowAsItsTableSays(ColumnModifierType kind, int level, int copies, bool fire, bool frost)
    {
        using var rig = new BuffFixture();
        var arrow = rig.Place(2, 0, 0);
        rig.Controller.ApplyEffect(arrow, kind, ColumnModifierType.None);
        Assert.Equal(level, arrow.Level);
        Assert.Equal(copies, Copies(rig, 0, 0).Count);
        Assert.Equal(fire, arrow.IsOnFire);
        Assert.Equal(frost, arrow.IsOnFrost);
        Assert.Equal(kind == ColumnModifierType.Grow, arrow.IsGrown);
        // Passes on an empty list for the kinds that copy nothing; for X2 and X3 it holds the
        // copies to the source's level.
        Assert.All(Copies(rig, 0, 0), c => Assert.Equal(2, c.Level));
    }

    /// <summary>
    /// Buffs apply in the order given. From level 1, RankUp then X2 copies an arrow already at 2,
    /// giving 2 and 2; X2 then RankUp copies at 1 and raises only the source, giving 2 and 1.
    /// </summary>
    [Theory]
    [InlineData(ColumnModifierType.RankUp, ColumnModifierType.X2, 2, 2)]
    [InlineData(ColumnModifierType.X2, ColumnModifierType.RankUp, 2, 1)]
    public void RankUpBeforeACopyRaisesTheCopyAndAfterItDoesNot(ColumnModifierType first, ColumnModifierType second, int arrowLevel, int copyLevel)
    {
        using var rig = new BuffFixture();
        var arrow = rig.Place(1, 0, 0);
        rig.Controller.ApplyEffect(arrow, first, second);
        Assert.Equal(arrowLevel, arrow.Level);
        Assert.Equal(copyLevel, Assert.Single(Copies(rig, 0, 0)).Level);
    }

    /// <summary>
    /// Both buffs copy the source alone: X2 adds one and X3 adds two, so there are three copies.
    /// Copying the copies as well would give five.
    /// </summary>
    [Fact]
    public void X2ThenX3MakeThreeCopiesNumberedOneToThreeAtFourDepths()
    {
        using var rig = new BuffFixture();
        SetBuffs(rig, 0, ColumnModifierType.X2, ColumnModifierType.X3);
        var arrow = rig.Place(0, 0, 0);
        rig.Controller.ApplyEffect(arrow, ColumnModifierType.X2, ColumnModifierType.X3);
        var copies = Copies(rig, 0, 0);
        Assert.Equal(new[] { 1, 2, 3 }, copies.Select(c => c.SameElementIndex).ToArray());
        Assert.Equal(3, arrow.CloneCount);

        // The source stands in front and every copy a step of collectorVerticalOffset behind the one before.
        var collector = rig.Grid.columns[0].bulletCollector!;
        var depths = new[] { arrow }.Concat(copies).Select(b => collector.GetTargetPos(b).Z).ToArray();
        // Starts at 1 because each depth is compared with the one before it: four arrows give
        // three gaps, the first being between source and first copy.
        for (int k = 1; k < depths.Length; k++)
        {
            Assert.Equal(rig.Grid.collectorVerticalOffset, depths[k - 1] - depths[k], 4);
        }

        // The first copy starts to the left of its source, the others to the right.
        Assert.True(copies[0].TargetPos.Z > 0f);
        Assert.Equal(arrow.Transform.Position.X - rig.Controller.newBulletXOffset, copies[0].Transform.Position.X, 4);
        Assert.Equal(arrow.Transform.Position.X + rig.Controller.newBulletXOffset, copies[1].Transform.Position.X, 4);
    }

    [Fact]
    public void AnArrowIsBuffedOnceACopyNeverAndAnotherColumnsArrowIsIgnored()
    {
        using var rig = new BuffFixture();
        SetBuffs(rig, 0, ColumnModifierType.X2);
        var own = rig.Place(0, 0, 0);
        var other = rig.Place(0, 0, 1);
        // Buffing depends on this flag: without it OnBulletEntered makes no copy, and the single
        // copy expected below would be missing.
        rig.Grid.IsTransition = true;

        var volume = rig.Modifier(0).triggerListener!.SceneObject.GetComponent<BoxCollider>()!;
        rig.Modifier(0).OnBulletEntered(own.GetComponent<BoxCollider>()!);
        // The same arrow enters twice; a second buffing would leave two copies in the cell.
        rig.Modifier(0).OnBulletEntered(own.GetComponent<BoxCollider>()!);
        var copy = Assert.Single(Copies(rig, 0, 0));
        // Were a copy buffed on entering the volume, X2 would go on multiplying its own results.
        rig.Modifier(0).OnBulletEntered(copy.GetComponent<BoxCollider>()!);
        rig.Modifier(0).OnBulletEntered(other.GetComponent<BoxCollider>()!);
        Assert.Single(Copies(rig, 0, 0));
        Assert.Empty(Copies(rig, 0, 1));
        Assert.NotNull(volume);
    }

    /// <summary>
    /// IsTransition is left as the fixture has it, so even X3 on the arrow's own column yields no
    /// copy.
    /// </summary>
    [Fact]
    public void OutsidePlayAnArrowCrossingTheVolumeIsLeftAlone()
    {
        using var rig = new BuffFixture();
        SetBuffs(rig, 0, ColumnModifierType.X3);
        var arrow = rig.Place(0, 0, 0);
        rig.Modifier(0).OnBulletEntered(arrow.GetComponent<BoxCollider>()!);
        Assert.Empty(Copies(rig, 0, 0));
    }

    /// <summary>
    /// X3 adds two copies and X2 one, so each arrow arrives four times and the pair eight times.
    /// </summary>
    [Fact]
    public void TwoArrowsUnderX3ThenX2ArriveEightTimesAndCommitEachBeforeItsThreeCopies()
    {
        using var rig = NoSpin();
        var a = rig.Place(1, 0, 0);
        var b = rig.Place(2, 1, 0);
        SetBuffs(rig, 0, ColumnModifierType.X3, ColumnModifierType.X2);
        rig.Grid.PlayButton();
        // The 20 seconds are a ceiling in simulated time; the warnings go into the failure message
        // to help show why the hand-over stalled.
        Assert.True(rig.StepUntil(() => rig.Inner.States.CurrentState == State.CollectToRunner, 20f), string.Join(" | ", rig.Warnings));

        Assert.Equal(8, rig.Grid.expectedCount);
        Assert.Equal(8, rig.Grid.reachedCount);
        var order = rig.Grid.reachedList;
        Assert.Equal(8, order.Count);
        Assert.Same(a, order[0]);
        // Places 1 to 3 hold the first arrow's copies in index order, so the second arrow, from
        // row 1, comes at place 4.
        Assert.Equal(new[] { 1, 2, 3 }, order.Skip(1).Take(3).Select(c => c.SameElementIndex).ToArray());
        Assert.Same(b, order[4]);
        // The magazine keeps arrival order and each copy its source's level: four bullets of level
        // 1, then four of level 2.
        Assert.Equal(new[] { 1, 1, 1, 1, 2, 2, 2, 2 }, rig.Inner.Magazine.bullets.Select(m => m.bulletLevel).ToArray());
        Assert.DoesNotContain(rig.Warnings, w => w.Contains("arrivals", StringComparison.Ordinal));
    }

    [Fact]
    public void ABurningFrozenArrowsCopiesCarryNoTags()
    {
        using var rig = NoSpin();
        rig.Place(0, 0, 0);
        SetBuffs(rig, 0, ColumnModifierType.Fire, ColumnModifierType.X2);
        // Frost is set by hand because both buff slots are taken. Fire comes before X2, so the
        // copy is made from an arrow that already has both effects.
        rig.Cell(0, 0).currentBullet!.SetIsOnFrost(true);
        rig.Grid.PlayButton();
        Assert.True(rig.StepUntil(() => rig.Inner.States.CurrentState == State.CollectToRunner, 20f));
        Assert.Equal(new[] { BulletTags.Ice | BulletTags.Fire, BulletTags.None }, rig.Inner.Magazine.bullets.Select(m => m.tags).ToArray());
    }

    [Fact]
    public void ArrivalsThatNeverComeEndInAWarningAndTheHandOverGoesOn()
    {
        using var rig = NoSpin();
        rig.Place(0, 0, 0);
        SetBuffs(rig, 0, ColumnModifierType.X2);
        // Kept well below the 20 seconds of StepUntil, so the grid gives up waiting before the
        // test does.
        rig.Grid.arrivalWaitLimit = 2f;

        // A volume the arrows miss: no copy is made, so one arrival of the two expected never comes.
        rig.Modifier(0).triggerListener!.Transform.LocalPosition = new Vector3(0f, 30f, 3.2f);
        rig.Grid.PlayButton();
        Assert.True(rig.StepUntil(() => rig.Inner.States.CurrentState == State.CollectToRunner, 20f));
        // X2 makes the grid expect the arrow and one copy, but only real arrivals are counted and
        // stored: one reached, one bullet.
        Assert.Equal(1, rig.Grid.reachedCount);
        Assert.Contains(rig.Warnings, w => w.Contains("1 of 2 arrivals", StringComparison.Ordinal));
        Assert.Single(rig.Inner.Magazine.bullets);
    }

    [Fact]
    public void ABuffedColumnTintsItsCellsAndSwitchesItsLookOnAfterItsTurn()
    {
        using var rig = new BuffFixture(columns: 3, kinds: new[] { ColumnModifierType.X2 });
        var green = new Color(0f, 1f, 0f, 1f);
        var grey = new Color(0.5f, 0.5f, 0.5f, 1f);
        rig.Controller.modifierTypeToContainers[ColumnModifierType.X2] = new ColumnModifierChanceContainer { modifierType = ColumnModifierType.X2, activeColor = green, deactiveColor = grey };
        foreach (var cell in rig.Grid.columns[1].elements)
        {
            cell.rend = cell.SceneObject.AddComponent<MeshRenderer>();
        }

        var column = rig.Grid.columns[1];
        // The order delays the switch of colour: at 2, the cells are still grey 0.1 s after the
        // arrow is placed and green by 0.25 s.
        column.buffOrder = 2;
        column.ApplyModifier(ColumnModifierType.X2);
        Assert.True(rig.Modifier(1).IsActive);
        // The buff is active at once, but a column without an arrow shows the deactiveColor.
        Assert.Equal(grey, TopColor(rig.Cell(0, 1)));

        rig.Place(0, 0, 1);
        // IsBuffed turns true as soon as the arrow is placed; only the look waits for its turn.
        Assert.True(column.IsBuffed);
        rig.Seconds(0.1f);
        Assert.Equal(grey, TopColor(rig.Cell(0, 1)));
        rig.Seconds(0.15f);
        // Row 2 holds no arrow, yet it is green: the tint covers the column's cells, not just the
        // filled one.
        Assert.Equal(green, TopColor(rig.Cell(2, 1)));
    }

    /// <summary>
    /// Reads the tint from the renderer's property block for material index 0, so the cell must
    /// have been given a rend first.
    /// </summary>
    private static Color TopColor(GridElement cell)
    {
        var block = new MaterialPropertyBlock();
        cell.rend!.GetPropertyBlock(block, 0);
        return block.GetColor(GridElement.TopColorProperty);
    }
}
