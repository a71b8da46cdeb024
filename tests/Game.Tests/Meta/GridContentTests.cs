/*
 * Loads the repository's real content through ContentLibrary and checks the wiring that the merge
 * screen relies on. The grid is instantiated and walked from columns to cells, while the arrow is
 * inspected as a template.
 */
using Fletchline.Engine;
using Fletchline.Engine.Content;

namespace Fletchline.Game.Tests.Meta;

/// <summary>The shipped merge grid and merge-grid arrow load with every cell wired.</summary>
public sealed class GridContentTests
{
    [Fact]
    public void TheShippedGridHasWiredCellsOnThePickLayer()
    {
        using var fixture = new RuntimeFixture();
        var library = new ContentLibrary(RepoPaths.Content, typeof(GameStatesController).Assembly);

        var grid = EngineObject.Instantiate(library.GetTemplate("MergeGrid"));
        var input = grid.GetComponent<MergeController>()!;
        var unlocks = grid.GetComponent<UnlockStatesManager>()!;
        Assert.NotEmpty(unlocks.gridSizePerLevel);
        var columns = grid.GetComponentsInChildren<GridColumn>();
        Assert.Equal(5, columns.Count);
        foreach (var size in unlocks.gridSizePerLevel)
        {
            // A level may not use more columns than the grid has, so each width must lie between 3
            // and 5.
            Assert.InRange(size.width, 3, columns.Count);
        }

        foreach (var column in columns)
        {
            Assert.Equal(4, column.elements.Count);
            foreach (var cell in column.elements)
            {
                Assert.NotNull(cell.bulletPosTarget);
                Assert.True(cell.bulletPosTarget!.Parent == cell.Transform);
                Assert.NotNull(cell.rend);
                var box = cell.GetComponent<BoxCollider>()!;
                Assert.True(box.IsTrigger);
                // Shifts the pick mask down by the cell's layer and tests the lowest bit; for
                // layer 3 that is bit 3, worth 8. A cell outside the mask could not be picked.
                Assert.NotEqual(0, ((int)input.gridElementLayer >> cell.SceneObject.Layer) & 1);
            }
        }

        var arrow = library.GetTemplate("MergeArrow").GetComponent<BulletMerge>()!;
        Assert.NotNull(arrow.bulletCanMergeObj);
        // The merge hint has to start hidden.
        Assert.False(arrow.bulletCanMergeObj!.ActiveSelf);
    }
}
