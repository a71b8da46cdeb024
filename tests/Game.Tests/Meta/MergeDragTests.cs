using System.Numerics;
using Fletchline.Engine;

namespace Fletchline.Game.Tests.Meta;

/// <summary>
/// Dragging on the shipped merge screen, with the pointer as a player holds it: an arrow picked up,
/// carried and let go with the pointer over another arrow of its tier merges into that arrow, whichever
/// way the drag went, and let go over an empty cell it lands in that cell.
/// </summary>
public sealed class MergeDragTests
{
    [Theory]
    [InlineData(0, 0, 1, 0)] // up the grid, away from the camera
    [InlineData(2, 0, 1, 0)] // down the grid, toward the camera
    [InlineData(1, 0, 1, 2)] // across a row
    [InlineData(2, 2, 0, 0)] // corner to corner
    [InlineData(1, 1, 2, 1)] // onto the far row
    public void LettingGoOverAnArrowOfTheSameTierMergesIntoIt(int fromRow, int fromColumn, int toRow, int toColumn)
    {
        using var game = Open((fromRow, fromColumn), (toRow, toColumn));
        var from = Cell(fromRow, fromColumn);
        var to = Cell(toRow, toColumn);
        Drag(game, from, to);
        game.Step("the two arrows became one of the next tier in the cell the pointer let go over", () =>
        {
            Assert.Null(from.currentBullet);
            Assert.NotNull(to.currentBullet);
            Assert.Equal(1, to.currentBullet!.Level);
            Assert.Equal(1, game.Host.Runtime.Prefs.GetInt(GridElement.SaveKey(toRow, toColumn), GridElement.EmptyLevel));
        });
    }

    [Theory]
    [InlineData(2, 1, 1, 1)]
    [InlineData(2, 1, 0, 2)]
    public void LettingGoOverAnEmptyCellMovesTheArrowThere(int fromRow, int fromColumn, int toRow, int toColumn)
    {
        using var game = Open((fromRow, fromColumn));
        var from = Cell(fromRow, fromColumn);
        var to = Cell(toRow, toColumn);
        var item = from.currentBullet!;
        Drag(game, from, to);
        game.Step("the arrow lies in the cell the pointer let go over", () =>
        {
            Assert.Same(item, to.currentBullet);
            Assert.Null(from.currentBullet);
        });
    }

    // Level 3's merge screen with level-0 arrows in the given cells and no others.
    private static GameFixture Open(params (int Row, int Column)[] arrows)
    {
        var game = new GameFixture();
        var prefs = game.Host.Runtime.Prefs;
        prefs.SetInt(LevelManager.LevelCountKey, 2);
        for (int r = 0; r < 3; r++)
        {
            for (int c = 0; c < 3; c++)
            {
                prefs.SetInt(GridElement.SaveKey(r, c), GridElement.EmptyLevel);
            }
        }

        foreach (var (row, column) in arrows)
        {
            prefs.SetInt(GridElement.SaveKey(row, column), 0);
        }

        game.Open();
        game.Until("the stored arrows are on the grid", () => CountArrows() == arrows.Length, 120);
        return game;
    }

    // Press on the source cell, hold past the tap time, carry the pointer to the target cell over a few
    // frames and let go there.
    private static void Drag(GameFixture game, GridElement from, GridElement to)
    {
        var script = game.Host.Script;
        var start = ScreenOf(from.Transform.Position);
        var end = ScreenOf(to.Transform.Position);
        game.Step("pick the arrow up and carry it", () =>
        {
            script.PressFinger(start);
            game.Host.StepSeconds(0.3f);
            Assert.Equal(MergeController.State.Dragging, Singleton<MergeController>.I!.HoldingState);
            for (int k = 1; k <= 10; k++)
            {
                script.MoveFinger(Vector2.Lerp(start, end, k / 10f));
                game.Host.Step();
            }
        });
        game.Step("let go", () =>
        {
            script.ReleaseFinger();
            game.Host.Step(30);
        });
    }

    private static GridElement Cell(int row, int column)
    {
        foreach (var cell in SceneObject.FindAllOfType<GridElement>())
        {
            if (cell.rowIndex == row && cell.columnIndex == column)
            {
                return cell;
            }
        }

        throw new InvalidOperationException($"no cell {row},{column}");
    }

    private static int CountArrows()
    {
        int n = 0;
        foreach (var cell in SceneObject.FindAllOfType<GridElement>())
        {
            n += cell.currentBullet != null ? 1 : 0;
        }

        return n;
    }

    private static Vector2 ScreenOf(Vector3 world)
    {
        var p = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }
}
