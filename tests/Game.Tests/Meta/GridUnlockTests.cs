/*
 * Covers what follows from the highest arrow level reached: storing it, blocking interface input
 * briefly, and choosing the grid size, plus how a column limits its rows. Each test gets a fresh
 * rig without a pointer controller and calls the grid or the unlock manager directly. Input blocks
 * end with game time, so they lift only when the test steps the rig forward.
 */
using Fletchline.Engine;

namespace Fletchline.Game.Tests.Meta;

public sealed class GridUnlockTests : IDisposable
{
    private readonly MergeFixture _rig = new(withInput: false);

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void ANewHighestLevelIsStoredAndBlocksInterfaceInputForAMoment()
    {
        _rig.Place(1, 0, 0);
        _rig.Place(1, 0, 1);
        _rig.Drop(0, 0, 0, 1);
        Assert.Equal(2, Prefs.GetInt(UnlockStatesManager.MaxArrowTierKey, 0));
        Assert.True(UiSystem.IsInputBlocked);
        // The block lasts 0.2 s, so 0.25 s is enough to pass its end.
        _rig.Seconds(0.25f);
        Assert.False(UiSystem.IsInputBlocked);

        // A merge to a level already reached announces nothing.
        _rig.Place(1, 1, 0);
        _rig.Place(1, 1, 1);
        _rig.Drop(1, 0, 1, 1);
        Assert.False(UiSystem.IsInputBlocked);
    }

    [Fact]
    public void OverlappingAnnouncementsLiftOnlyTheirOwnBlocks()
    {
        // The first block runs from 0 to 0.2 s and the second from 0.1 to 0.3 s. The checks fall
        // at 0.25 s, when only the second holds, and at 0.35 s, when both are over. A single flag
        // cleared by the first would fail the earlier check.
        _rig.Unlocks.CheckNewArrow(2);
        _rig.Seconds(0.1f);
        _rig.Unlocks.CheckNewArrow(3);
        _rig.Seconds(0.15f);
        Assert.True(UiSystem.IsInputBlocked); // the second one's 0.2 s are not over
        _rig.Seconds(0.1f);
        Assert.False(UiSystem.IsInputBlocked);
        Assert.Equal(3, _rig.Unlocks.maxArrowTier);
    }

    [Theory]
    [InlineData(0, 2, 2)]
    [InlineData(1, 3, 2)]
    [InlineData(2, 3, 3)]
    [InlineData(7, 3, 3)] // beyond the list: its last entry
    public void TheGridSizeFollowsTheHighestLevel(int tier, int width, int height)
    {
        var sizes = _rig.Unlocks.gridSizePerLevel;
        // The fixture has already added a 2 by 2 entry, which would shift the indices. The tier is
        // the index into this list: 1 gives 3 by 2, and 7 is held to index 2, giving 3 by 3.
        sizes.Clear();
        sizes.Add(new UnlockStatesManager.GridSizeData { width = 2, height = 2 });
        sizes.Add(new UnlockStatesManager.GridSizeData { width = 3, height = 2 });
        sizes.Add(new UnlockStatesManager.GridSizeData { width = 3, height = 3 });
        _rig.Unlocks.maxArrowTier = tier;
        var size = _rig.Unlocks.GetGridSize();
        Assert.Equal((width, height), (size.width, size.height));
    }

    [Fact]
    public void AnEmptySizeListFallsBackToThreeByThree()
    {
        _rig.Unlocks.gridSizePerLevel.Clear();
        var size = _rig.Unlocks.GetGridSize();
        Assert.Equal((3, 3), (size.width, size.height));
    }

    [Fact]
    public void RowsInUseAreTheFirstCellsOfTheColumn()
    {
        var column = _rig.Columns[0];
        // elements keeps both cells whatever the count; only activeElements shrinks, and the cell
        // left out is switched off rather than destroyed, so a later increase can bring it back.
        column.SetRowCount(1);
        Assert.Single(column.activeElements);
        Assert.False(column.elements[1].SceneObject.ActiveSelf);
        column.SetRowCount(2);
        Assert.Equal(2, column.activeElements.Count);
        Assert.True(column.elements[1].SceneObject.ActiveSelf);
    }
}
