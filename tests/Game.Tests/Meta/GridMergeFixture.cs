/*
 * Builds the merge screen's objects in code and starts them in a fixed order. Managers are made
 * first, then pools and grid are assembled while inactive, beforeStart lets a test change them or
 * write Prefs, and only then are they activated and stepped. Tests act through Drop or the exposed
 * controllers, move time on with StepUntil or the inherited stepping calls, and read results from
 * Layout, Coins and Warnings.
 */
using System.Numerics;
using Fletchline.Engine;

namespace Fletchline.Game.Tests.Meta;

/// <summary>
/// A merge screen built in code: state machine, timer, wallet, arrow stats table (levels 0..3, damage
/// and bow points 1, 2, 4, 8), spawn steps, magazine, four arrow pools, a bow list and a grid of
/// <c>columns</c> × 3 cells, stepped at 60 frames per second.
/// </summary>
public sealed class GridMergeFixture : RuntimeFixture
{
    public const float Dt = 1f / 60f;

    public GridMergeFixture(int columns = 3, int coins = 0, Action<GridMergeFixture>? beforeStart = null)
    {
        // Saved coins must be written before the CurrencyManager is made, so that its start finds
        // them.
        if (coins > 0)
        {
            Prefs.SetInt("CurrentPrecise_" + CurrencyManager.TotalCoinName, coins);
        }

        States = Make<GameStatesController>("states");
        States.progressBarDelay = 0.2f;
        Make<UtilityRoutines>("timers");
        Wallet = Make<CurrencyManager>("wallet");
        Magazine = Make<MagazineController>("magazine");
        Table = Make<BulletLevelController>("table");
        var poolObj = new SceneObject("bulletPools");
        // Inactive until its pool list is filled and beforeStart has run.
        poolObj.SetActive(false);
        Pools = poolObj.AddComponent<ObjectPoolerBullet>();
        using (Rt.BeginTemplateBuild())
        {
            for (int k = 0; k < 4; k++)
            {
                // Shifting gives damage and bow points of 1, 2, 4 and 8 for levels 0 to 3, so each
                // level is worth two of the one below.
                Table.bulletLevelContainers.Add(new BulletLevelContainer { level = k, damageInt = 1 << k, bowBoostCoefficient = 1 << k });
                var look = new SceneObject("look" + k);
                look.AddComponent<BulletMergeVisual>();
                Pools.Pools.Add(new ObjectPoolerBullet.PoolObject { Type = k, Template = look });
            }

            var arrow = new SceneObject("MergeArrow");
            arrow.AddComponent<BulletMerge>();
            Table.bulletMergeTemplate = arrow;
        }

        // Has to follow the loop, since the table is built from the containers added there.
        Table.BuildTable();
        Spawn = Make<BulletSpawnLevelController>("spawnSteps");
        Bows = Make<MergeGunController>("bows");
        Bows.spawnParent = new SceneObject("bowSpawn").Transform;
        using (Rt.BeginTemplateBuild())
        {
            int[] thresholds = { 0, 4, 10, 20, 40 };
            for (int k = 0; k < thresholds.Length; k++)
            {
                Bows.mergeGuns.Add(new MergeGunContainer { prefab = new SceneObject("Bow" + k), minLevelTotal = thresholds[k] });
            }
        }

        var gridObj = new SceneObject("grid");
        // Holds back the start of the grid, its columns and cells until they are all linked.
        gridObj.SetActive(false);
        Grid = gridObj.AddComponent<GridMerge>();
        Grid.toBowTotalDuration = 0.2f;
        for (int c = 0; c < columns; c++)
        {
            var colObj = new SceneObject("column" + c);
            colObj.Transform.SetParent(gridObj.Transform, false);
            // Columns run along X and rows along Z, one unit apart: row 1 of column 2 sits at (2,
            // 0, 1) within the grid.
            colObj.Transform.LocalPosition = new Vector3(c, 0f, 0f);
            var column = colObj.AddComponent<GridColumn>();
            for (int r = 0; r < 3; r++)
            {
                var cellObj = new SceneObject($"cell{r}_{c}");
                cellObj.Transform.SetParent(colObj.Transform, false);
                cellObj.Transform.LocalPosition = new Vector3(0f, 0f, r);
                var cell = cellObj.AddComponent<GridElement>();
                cell.bulletPosTarget = cellObj.Transform;
                column.elements.Add(cell);
            }

            Grid.columns.Add(column);
        }

        // The last chance to change the grid's fields or saved cells: both are read once the
        // objects below become active.
        beforeStart?.Invoke(this);
        poolObj.SetActive(true);
        gridObj.SetActive(true);
        Frames(1);
        // Eight looks for each of the four levels, in the order of Pools.Pools.
        Pools.Initialize(new List<int> { 8, 8, 8, 8 });
        // Lets the start-up routines run, so a test gets a settled screen; timings in tests count
        // from here.
        Seconds(0.6f);
    }

    public EngineRuntime Rt => Runtime;

    public GameStatesController States { get; }

    public CurrencyManager Wallet { get; }

    public MagazineController Magazine { get; }

    public BulletLevelController Table { get; }

    public ObjectPoolerBullet Pools { get; }

    public BulletSpawnLevelController Spawn { get; }

    public MergeGunController Bows { get; }

    public GridMerge Grid { get; }

    public IReadOnlyList<string> Warnings => Logs.Warnings;

    public int Coins => Wallet.totalCoinContainer.currentPreciseCoin;

    public static T Make<T>(string name)
        where T : Component, new() => new SceneObject(name).AddComponent<T>();

    /// <summary>
    /// Takes row first, though the grid stores columns first.
    /// </summary>
    public GridElement Cell(int row, int column) => Grid.columns[column].elements[row];

    /// <summary>Levels of the cells in use, row by row ("-" for an empty cell).</summary>
    public string Layout()
    {
        var rows = new List<string>();
        for (int r = 0; r < Grid.rowCount; r++)
        {
            var line = new List<string>();
            // Only columns in use are printed, so the line gets shorter when columnCount is lower
            // than the number built.
            for (int c = 0; c < Grid.activeColumns.Count; c++)
            {
                var item = Cell(r, c).currentBullet;
                line.Add(item == null ? "-" : item.Level.ToString(System.Globalization.CultureInfo.InvariantCulture));
            }

            rows.Add(string.Join(" ", line));
        }

        return string.Join(" / ", rows);
    }

    /// <summary>Drops the item of one cell on another (select, then drop), as the merge input does.</summary>
    public void Drop(GridElement from, GridElement to)
    {
        from.Select();
        // An occupied target goes to Merge and an empty one to SwapBullets, which then amounts to
        // a move.
        if (to.currentBullet != null)
        {
            from.Merge(to);
        }
        else
        {
            from.SwapBullets(to);
        }

        Grid.UpdateBuyReady();
    }

    /// <summary>
    /// Tests the condition before each frame and once more after the last, so a condition met by
    /// the final frame still counts. The frame count is cut to a whole number: 0.02 s is 1.2 frames
    /// and steps one.
    /// </summary>
    public bool StepUntil(Func<bool> condition, float maxSeconds)
    {
        for (int k = 0; k < (int)(maxSeconds / Dt); k++)
        {
            if (condition())
            {
                return true;
            }

            Rt.Frame(Dt);
        }

        return condition();
    }
}
