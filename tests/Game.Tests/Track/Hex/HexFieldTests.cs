/*
 * Lays out fields with HexGroupCreator and checks the cells' places, health and colour. Field
 * prepares a creator around a template cell; the layout runs on the first frame or through a
 * direct Init call, and Cells reads it back from the creator's children, whose order is the layout
 * order. Health goes from the front value to the back value by row and is then scaled by a drawn
 * factor, and colour follows from health. ScaledHealth and ColorShare are static, so their edge
 * cases are checked without a field.
 */
using System.Numerics;
using Fletchline.Engine;

namespace Fletchline.Game.Tests.Track.Hex;

/// <summary>Laying out a hex field: cell places, health by row, colours by health.</summary>
public sealed class HexFieldTests : HexFixture
{
    /// <summary>
    /// Made inside a template build, so the cell serves as the creator's hexPrefab to copy from,
    /// not as a cell of the field.
    /// </summary>
    private static SceneObject CellTemplate()
    {
        using (EngineRuntime.Require().BeginTemplateBuild())
        {
            var cell = new SceneObject("Cell");
            var hex = cell.AddComponent<PowerUpHex>();
            hex.shouldLookAtPlayer = false;
            hex.ignoreBulletLevel = true;
            hex.rend = cell.AddComponent<MeshRenderer>();
            cell.AddComponent<SpawnableHex>().powerUpHex = hex;
            return cell;
        }
    }

    /// <summary>
    /// The row count is drawn from zCounts, while xCount is the fixed number of cells in a row. The
    /// pair in countInterval is front and back health, and deviation bounds the factor that scales
    /// each cell's health. Equal ends in a range make the outcome fixed.
    /// </summary>
    private static HexGroupCreator Field(Vector2 zCounts, int xCount, Vector2 countInterval, Vector2 deviation, Vector3 origin = default)
    {
        var obj = new SceneObject("Field");
        obj.Transform.Position = origin;
        var creator = obj.AddComponent<HexGroupCreator>();
        creator.hexPrefab = CellTemplate();
        creator.zCounts = zCounts;
        creator.xCount = xCount;
        creator.xStep = 1.5f;
        creator.zStep = 2f;
        creator.countInterval = countInterval;
        creator.sameZCountDeviationRange = deviation;
        // A straight curve spreads health evenly: three rows sit at 0, 0.5 and 1, so 2 to 10 gives
        // 2, 6 and 10.
        creator.zCountCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        creator.colorSpectrum = Gradient.TwoColor(Color.Red, Color.Blue);
        return creator;
    }

    private static List<PowerUpHex> Cells(HexGroupCreator creator)
    {
        var list = new List<PowerUpHex>();
        for (int k = 0; k < creator.Transform.ChildCount; k++)
        {
            list.Add(creator.Transform.GetChild(k).SceneObject.GetComponent<PowerUpHex>()!);
        }

        return list;
    }

    [Fact]
    public void RowsAreCentredOnTheCreatorAndLaidOutFrontRowFirstLeftToRight()
    {
        var creator = Field(new Vector2(3, 3), 4, new Vector2(5, 5), new Vector2(1, 1), new Vector3(1f, 0.5f, 10f));
        Frames(1);

        var cells = Cells(creator);
        Assert.Equal(12, cells.Count);
        // Four cells 1.5 apart span 4.5, so the row starts 2.25 left of the creator, whose own x
        // of 1 is added below.
        float[] xs = { -2.25f, -0.75f, 0.75f, 2.25f };
        for (int i = 0; i < 3; i++)
        {
            for (int j = 0; j < 4; j++)
            {
                var p = cells[i * 4 + j].Transform.Position;
                Assert.Equal(1f + xs[j], p.X, 4);
                Assert.Equal(0.5f, p.Y, 4);
                // Depth is not centred: the front row stands at the creator's z and the others
                // follow at 12 and 14.
                Assert.Equal(10f + 2f * i, p.Z, 4);
                Assert.Same(creator, cells[i * 4 + j].hexGroup);
            }
        }

        // Started twice, laid out once.
        creator.Init();
        Assert.Equal(12, creator.Transform.ChildCount);
    }

    /// <summary>
    /// The factor of 0.5 in the first two rows would show if it were applied: 9 would become 4 and
    /// 7 would also become 4.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 3, 9, 0.5f, 0.5f, new[] { 9 })] // one row: the back value, no factor
    [InlineData(3, 3, 7, 7, 0.5f, 0.5f, new[] { 7, 7, 7 })] // equal ends: that value, no factor
    [InlineData(3, 3, 2, 10, 1f, 1f, new[] { 2, 6, 10 })] // front to back along the curve
    [InlineData(3, 3, 2, 10, 2f, 2f, new[] { 4, 12, 20 })] // the factor scales every cell
    [InlineData(0, 0, 2, 10, 1f, 1f, new int[0])] // no rows: nothing
    public void HealthRunsFromTheFrontValueToTheBackValueByRow(int zMin, int zMax, int front, int back, float fMin, float fMax, int[] healthByRow)
    {
        var creator = Field(new Vector2(zMin, zMax), 2, new Vector2(front, back), new Vector2(fMin, fMax));
        Frames(1);

        var cells = Cells(creator);
        Assert.Equal(healthByRow.Length * 2, cells.Count);
        for (int k = 0; k < cells.Count; k++)
        {
            // Integer division turns a child index into its row: with two cells per row, 0 and 1
            // belong to row 0, 2 and 3 to row 1.
            Assert.Equal(healthByRow[k / 2], cells[k].health);
        }
    }

    [Fact]
    public void TheRowCountIsDrawnFromBothEndsOfItsRange()
    {
        var seen = new HashSet<int>();
        // With one cell per row the child count is the row count. If the three counts are equally
        // likely, sixty draws miss one of them less than once in a billion runs.
        for (int k = 0; k < 60; k++)
        {
            var creator = Field(new Vector2(2, 4), 1, new Vector2(1, 1), new Vector2(1, 1));
            creator.Init();
            seen.Add(creator.Transform.ChildCount);
        }

        // Sorted first, because a HashSet promises no order. The 4 must turn up, so the upper end
        // of the range is included.
        Assert.Equal(new[] { 2, 3, 4 }, seen.OrderBy(n => n).ToArray());
    }

    /// <summary>
    /// The last row blends before it scales: halfway from 10 to 20 is 15, and 15 times 1.2 is 18.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 5, 5, 0f, 2)] // 2.5 rounds to the even 2
    [InlineData(0.5f, 7, 7, 1f, 4)] // 3.5 rounds to the even 4
    [InlineData(1.2f, 10, 20, 0.5f, 18)]
    public void ScaledHealthRoundsHalvesToEven(float f, int x, int y, float h, int expected) =>
        Assert.Equal(expected, HexGroupCreator.ScaledHealth(f, x, y, h));

    /// <summary>
    /// Health 15 over a back value of 10 is held to 1, and -2 is held to 0. When the back value is
    /// 0, health 3 counts as a full share and health 0 as none.
    /// </summary>
    [Theory]
    [InlineData(5, 10, 0.5f)]
    [InlineData(15, 10, 1f)]
    [InlineData(-2, 10, 0f)]
    [InlineData(3, 0, 1f)] // no back-row health: no division by zero
    [InlineData(0, 0, 0f)]
    public void ColourShareIsHealthOverTheBackValueClamped(int health, int back, float expected) =>
        Assert.Equal(expected, HexGroupCreator.ColorShare(health, back));

    /// <summary>
    /// On the red-to-blue spectrum the blue channel equals the colour share, so one number is
    /// enough to check a cell.
    /// </summary>
    private static float Blue(PowerUpHex cell) => cell.rend!.GetEffectiveColor(PowerUpHex.ColorProperty).B;

    [Fact]
    public void CellsAreColouredByTheirHealthOnTheFieldsSpectrum()
    {
        var creator = Field(new Vector2(2, 2), 1, new Vector2(5, 10), new Vector2(1, 1));
        Frames(2);

        var cells = Cells(creator);
        Assert.Equal(0.5f, Blue(cells[0]), 3);
        Assert.Equal(1f, Blue(cells[1]), 3);

        // With applyColorEffect off, SetColor must leave the cell alone; taking the red would drop
        // blue from 1 to 0.
        cells[1].applyColorEffect = false;
        cells[1].SetColor(Color.Red);
        Assert.Equal(1f, Blue(cells[1]), 3);
    }
}
