/*
 * Exercises single merge items through the fixture `_rig`: rank changes, the glide to a target,
 * dragging, the hold tint, the flight to the bow and the look borrowed from a pool. A test places
 * an item in a cell, drives it directly or through that cell, advances engine time where the
 * effect needs it and reads the item back. xUnit builds a new instance of the class for each case,
 * so a case has its own rig and Dispose tears it down afterwards. Cells are addressed row first,
 * then column.
 */
using System.Numerics;
using Fletchline.Engine;

namespace Fletchline.Game.Tests.Meta;

public sealed class MergeItemTests : IDisposable
{
    private readonly MergeFixture _rig = new(withInput: false);

    public void Dispose() => _rig.Dispose();

    [Theory]
    [InlineData(0, 0)] // never below level 0, but the one rank-down is used up
    [InlineData(2, 1)]
    public void ARankDownActsOnceAndNeverGoesBelowZero(int level, int expected)
    {
        var item = _rig.Place(level, 0, 0);
        // Two calls are needed to show that the second has no effect: from level 2 the first gives
        // 1, and a second that still acted would give 0.
        item.DowngradeLevel();
        item.DowngradeLevel();
        Assert.Equal(expected, item.Level);
        Assert.False(item.CanDowngrade);
        Assert.Equal(BulletMerge.State.TargetFollowing, item.CurrentState);
    }

    [Theory]
    [InlineData(1, 2)]
    [InlineData(3, 3)] // the top level stays
    public void ARankUpRaisesBelowTheTopWithoutAnUnlock(int level, int expected)
    {
        var item = _rig.Place(level, 0, 0);
        // Taken before the buff because the state must come through unchanged, whereas a rank-down
        // is expected to leave the item in TargetFollowing.
        var state = item.CurrentState;
        item.BuffUpgradeLevel();
        Assert.Equal(expected, item.Level);
        Assert.Equal(state, item.CurrentState);
        Assert.Equal(0, Prefs.GetInt(UnlockStatesManager.MaxArrowTierKey, 0));
    }

    [Fact]
    public void AMergedArrowAddsTheBowPointsOfItsNewLevel()
    {
        // The table gives level n the bow points n + 1.
        _rig.Place(1, 0, 0);
        _rig.Place(1, 0, 1);
        // Two arrows of level 1 merge into level 2, so the points read below are 2 + 1 = 3.
        _rig.Drop(0, 0, 0, 1);
        Assert.Equal(3, _rig.Cell(0, 1).currentBullet!.bowBoostCoefficient);
    }

    [Fact]
    public void AnItemGlidesToItsTargetCallsBackOnceAndKeepsFollowing()
    {
        var item = _rig.Place(1, 0, 0);
        int reached = 0;
        int reachedWith = 0;
        item.onTargetReached.Add(() => reached++);
        // The sum checks count and argument together: a call with this item adds 1 and a call with
        // another adds 100, so only a total of 1 means one call with the right item.
        item.onTargetReachedWithBullet.Add(b => reachedWith += b == item ? 1 : 100);
        var target = item.Transform.Position + new Vector3(3f, 0f, 0f);
        item.SetTargetPos(target);
        item.SetTargetRot(Rotations.Euler(0f, 90f, 0f));
        // Two seconds leave time after the arrival, so a callback that fired again on later frames
        // would push the counters past 1.
        _rig.Seconds(2f);

        Assert.True(Vector3.Distance(target, item.Transform.Position) < 0.1f);
        Assert.Equal(1, reached);
        Assert.Equal(1, reachedWith);
        Assert.Equal(BulletMerge.State.TargetFollowing, item.CurrentState);
        Assert.False(item.bulletVisual!.levelTextObj!.ActiveSelf);
    }

    [Fact]
    public void ADragPositionIsTakenOnlyWhileTheItemIsDragged()
    {
        var item = _rig.Place(1, 0, 0);
        var home = item.Transform.Position;
        // Nothing has selected the cell yet, so the position must not move at all. The same call
        // after Select is applied at once, with no frame in between.
        item.SetPosDrag(new Vector3(4f, 1f, 4f));
        Assert.Equal(home, item.Transform.Position);

        _rig.Cell(0, 0).Select();
        item.SetPosDrag(new Vector3(4f, 1f, 4f));
        Assert.Equal(new Vector3(4f, 1f, 4f), item.Transform.Position);
    }

    [Fact]
    public void TheLookTakesTheHoldColourWhenPickedAndTheIdleColourWhenPutBack()
    {
        var item = _rig.Place(0, 0, 0);
        var rend = item.bulletVisual!.rends[0];
        _rig.Cell(0, 0).Select();
        // Only alpha is compared, to three decimals. No frame runs between the calls, so Select
        // and Revert have to change the tint themselves.
        Assert.Equal(0.5f, rend.GetEffectiveColor("_Color").A, 3);
        _rig.Cell(0, 0).Revert();
        Assert.Equal(1f, rend.GetEffectiveColor("_Color").A, 3);
    }

    [Fact]
    public void AnArrowFliesIntoTheBowTargetAndReportsArrival()
    {
        var gun = new SceneObject("Gun").AddComponent<MergeGunController>();
        var target = new SceneObject("Target").Transform;
        target.Position = new Vector3(0f, 5f, -4f);
        // ToBow takes no argument; the arrow finds its destination on the gun, so this must be set
        // before the flight begins.
        gun.currentArrowTarget = target;
        var item = _rig.Place(1, 0, 0);
        // Read before the flight, because the end scale is checked as 1.3 times this value.
        var scale = item.Transform.LocalScale;
        int arrived = 0;
        item.onTargetReachedWithBullet.Add(_ => arrived++);
        item.ToBow();
        _rig.Seconds(1.2f);

        Assert.Equal(BulletMerge.State.ToBow, item.CurrentState);
        Assert.True(Vector3.Distance(target.Position, item.Transform.Position) < 1e-3f);
        Assert.Equal(scale.X * 1.3f, item.Transform.LocalScale.X, 3);
        Assert.Equal(1, arrived);
        // The listener is still registered after the arrival, so one call above means the arrow
        // reported once, not that its list was emptied.
        Assert.Single(item.onTargetReachedWithBullet);
    }

    [Fact]
    public void MoreArrowsOfOneLevelThanThePoolHoldsEachKeepALookOfTheirOwn()
    {
        // The fixture's pools hold six looks per level.
        var items = new List<BulletMerge>();
        // Nine items against six pooled looks leave three that need a look from outside the pool.
        // All take level 0, so they compete for the same looks.
        for (int k = 0; k < 9; k++)
        {
            var item = EngineObject.Instantiate(_rig.Table.bulletMergeTemplate!).GetComponent<BulletMerge>()!;
            item.Init(0, _rig.Cell(0, 0));
            items.Add(item);
        }

        var looks = new HashSet<BulletMergeVisual>();
        foreach (var item in items)
        {
            Assert.NotNull(item.bulletVisual);
            Assert.True(item.bulletVisual!.Transform.Parent == item.Transform);
            Assert.True(item.bulletVisual.SceneObject.ActiveInHierarchy);
            // A look handed to two items would be a single entry in the set and bring the count
            // below 9.
            looks.Add(item.bulletVisual);
        }

        Assert.Equal(9, looks.Count);

        // Released looks go back (pooled ones) or away (the extra ones); the pool then serves again.
        foreach (var item in items)
        {
            item.Delete();
        }

        // The frame lets the deletions take effect before another level 0 item asks for a look.
        _rig.Frame();
        var next = _rig.Place(0, 1, 1);
        Assert.NotNull(next.bulletVisual);
        Assert.True(next.bulletVisual!.Transform.Parent == next.Transform);
    }
}
