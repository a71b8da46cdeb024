/*
 * Checks what happens to the cells when an arrow is dropped: a merge, a swap, a move or a return
 * home. Most tests let the rig's Drop run the gesture, while some call SwapBullets or Merge on a
 * cell themselves to control whether it was selected first. Results are read from the live cells
 * and from the stored levels, which mark an empty cell differently: LevelAt gives null and Stored
 * gives -1. The last test covers the markers that show which arrows can merge with the held one.
 */
namespace Fletchline.Game.Tests.Meta;

public sealed class MergeRulesTests : IDisposable
{
    private readonly MergeFixture _rig = new(withInput: false);

    public void Dispose() => _rig.Dispose();

    // Arrow A in (0,0) is dropped on arrow B in (0,1). Top level is 3.
    [Theory]
    [InlineData(0, 0, null, 1)] // equal levels merge into the next
    [InlineData(2, 2, null, 3)] // ... up to the top
    [InlineData(1, 2, 2, 1)] // unequal levels swap
    [InlineData(3, 0, 0, 3)]
    [InlineData(3, 3, 3, 3)] // two top-level arrows do not merge; both stay
    public void DroppingOnAnArrowMergesOrSwapsAndStoresBothCells(int a, int b, int? expectedSource, int expectedDest)
    {
        _rig.Place(a, 0, 0);
        _rig.Place(b, 0, 1);
        _rig.Drop(0, 0, 0, 1);
        _rig.Frame();

        Assert.Equal(expectedSource, _rig.LevelAt(0, 0));
        Assert.Equal(expectedDest, _rig.LevelAt(0, 1));
        // A null expectation turns into -1 for the stored value. With levels 2 and 2, cell (0,0)
        // ends as null live and -1 stored, while (0,1) holds 3 in both.
        Assert.Equal(expectedSource ?? -1, _rig.Stored(0, 0));
        Assert.Equal(expectedDest, _rig.Stored(0, 1));

        // Every item rests on its own cell's anchor and belongs to it.
        foreach (var (row, column) in new[] { (0, 0), (0, 1) })
        {
            var cell = _rig.Cell(row, column);
            // After a merge the source cell is empty and is skipped here; after a swap both cells
            // are checked.
            if (cell.currentBullet is { } item)
            {
                Assert.Same(cell, item.CurrentGridElement);
                Assert.Equal(cell.bulletPosTarget!.Position, item.Transform.Position);
                Assert.Equal(BulletMerge.State.Idle, item.CurrentState);
            }
        }
    }

    [Fact]
    public void TheSourceArrowOfAMergeIsDeletedAndItsLookGoesBack()
    {
        var source = _rig.Place(1, 0, 0);
        // Fetched before the drop, since the deleted source can no longer lead to its look.
        var look = source.bulletVisual!;
        _rig.Place(1, 1, 0);
        _rig.Drop(0, 0, 1, 0);
        _rig.Seconds(0.1f);
        // The variable still holds its reference; the comparison is true because a destroyed
        // engine object compares equal to null.
        Assert.True(source == null);
        Assert.False(look.SceneObject.ActiveSelf);
        Assert.Equal(2, _rig.LevelAt(1, 0));
        // Source and target share column 0, and the emptied row 0 must be the first free cell
        // found there.
        Assert.Equal(0, _rig.Columns[0].activeElements.FindIndex(c => c.currentBullet == null));
    }

    [Theory]
    [InlineData(0, 1, true)] // to an empty cell: moved
    [InlineData(0, 0, false)] // on its own cell: reverted
    public void DroppingOnAnEmptyCellMovesAndOnItsOwnCellReverts(int toRow, int toColumn, bool moves)
    {
        var item = _rig.Place(2, 0, 0);
        _rig.Cell(0, 0).Select();
        // Dragging the item away from both cells first means that its place on an anchor
        // afterwards comes from the drop.
        item.SetPosDrag(new System.Numerics.Vector3(5f, 1f, 5f));
        _rig.Cell(0, 0).SwapBullets(_rig.Cell(toRow, toColumn));

        var home = moves ? _rig.Cell(toRow, toColumn) : _rig.Cell(0, 0);
        Assert.Same(item, home.currentBullet);
        Assert.Same(home, item.CurrentGridElement);
        Assert.Equal(home.bulletPosTarget!.Position, item.Transform.Position);
        Assert.Equal(2, _rig.Stored(home.rowIndex, home.columnIndex));
        // After a move the old cell must be cleared to -1. After a revert this is the home cell
        // again, so it still stores 2.
        Assert.Equal(moves ? -1 : 2, _rig.Stored(0, 0));
        Assert.False(_rig.Cell(0, 0).IsSelected);
    }

    [Fact]
    public void ADropFromACellThatWasNotSelectedPutsBothBack()
    {
        _rig.Place(1, 0, 0);
        _rig.Place(1, 0, 1);
        // Two arrows of level 1 would normally give level 2 in (0,1). Select was not called on the
        // source, so both must keep their level.
        _rig.Cell(0, 0).Merge(_rig.Cell(0, 1));
        Assert.Equal(1, _rig.LevelAt(0, 0));
        Assert.Equal(1, _rig.LevelAt(0, 1));
    }

    [Fact]
    public void HoldingAnArrowMarksTheOtherArrowsOfItsLevelBelowTheTop()
    {
        var held = _rig.Place(1, 0, 0);
        var same = _rig.Place(1, 0, 1);
        var other = _rig.Place(2, 1, 0);
        var topA = _rig.Place(3, 1, 1);
        foreach (var item in new[] { held, same, other, topA })
        {
            // Each item is told the held level, 1. The top arrow would not match that anyway, so
            // it gets a call of its own with level 3 further down.
            item.HoldABullet(held.Level);
        }

        Assert.True(same.bulletCanMergeObj!.ActiveSelf);
        Assert.False(other.bulletCanMergeObj!.ActiveSelf);

        // The top level never shows the marker: nothing can rise above it.
        topA.HoldABullet(3);
        Assert.False(topA.bulletCanMergeObj!.ActiveSelf);

        same.StopHoldingABullet();
        Assert.False(same.bulletCanMergeObj.ActiveSelf);
    }
}
