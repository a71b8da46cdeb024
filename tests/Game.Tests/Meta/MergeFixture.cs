/*
 * Builds a small merge grid and gives tests two ways to drive it. Place and Drop call the grid
 * directly, while Script together with Frame sends touches through the merge controller when one
 * was asked for. LevelAt reads the live cell and Stored reads its saved key, so tests can compare
 * the two. The constructor sets up the pools and the arrow table before the columns, then runs one
 * frame, so tests start on a stepped scene. Cells are addressed as row, column throughout.
 */
using System.Numerics;
using Fletchline.Engine;

namespace Fletchline.Game.Tests.Meta;

/// <summary>
/// A headless merge screen: the state machine in Merge, the input relay, the effect pools with one
/// merge look per arrow level, the arrow stats table (four levels, top level 3, bow points level + 1),
/// two columns of two cells with trigger colliders, and a camera looking straight down on them.
/// Stepped at 60 frames per second.
/// </summary>
public sealed class MergeFixture : RuntimeFixture
{
    public const float Dt = 1f / 60f;
    public const int Levels = 4;
    public const int CellLayer = 9;

    public MergeFixture(string? dataDirectory = null, bool withInput = true)
        : base(
            o =>
            {
                // Without a directory, null is passed on. The fixed portrait size keeps the pixel
                // positions from ScreenOf the same on any machine.
                o.DataDirectory = dataDirectory;
                (o.ScreenWidth, o.ScreenHeight) = (1000, 1778);
            },
            new ScriptedInput())
    {
        DataDirectory = dataDirectory;

        States = new SceneObject("States").AddComponent<GameStatesController>();
        new SceneObject("Timers").AddComponent<UtilityRoutines>();
        new SceneObject("Input").AddComponent<InputController>();

        BuildPools();
        BuildTable();
        Unlocks = new SceneObject("Unlocks").AddComponent<UnlockStatesManager>();
        // As the only entry it serves all tiers, since a tier past the end takes the last one. It
        // has to match the two columns of two rows built below.
        Unlocks.gridSizePerLevel.Add(new UnlockStatesManager.GridSizeData { width = 2, height = 2 });

        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        // The columns stand at x -0.6 and 0.6 and the rows at z 0 and 1.2, so (0, 0.6) is the
        // middle of the grid.
        cam.Transform.Position = new Vector3(0f, 12f, 0.6f);
        cam.Transform.Rotation = Rotations.Euler(90f, 0f, 0f);
        Camera = cam.AddComponent<Camera>();

        for (int c = 0; c < 2; c++)
        {
            var column = new SceneObject("Column" + c).AddComponent<GridColumn>();
            column.Transform.Position = new Vector3(c == 0 ? -0.6f : 0.6f, 0f, 0f);
            for (int r = 0; r < 2; r++)
            {
                var cellObj = new SceneObject($"Cell{r}") { Layer = CellLayer };
                cellObj.Transform.SetParent(column.Transform, false);
                cellObj.Transform.LocalPosition = new Vector3(0f, 0f, r * 1.2f);
                var box = cellObj.AddComponent<BoxCollider>();
                box.IsTrigger = true;
                // Cell centres are 1.2 apart and the boxes 1.1 wide, which leaves a gap of 0.1, so
                // neighbouring triggers do not overlap.
                box.Size = new Vector3(1.1f, 0.3f, 1.1f);
                var anchor = new SceneObject("Anchor");
                anchor.Transform.SetParent(cellObj.Transform, false);
                // The arrow's resting point, 0.35 above the cell; tests compare an arrow's
                // position with it after a put-back.
                anchor.Transform.LocalPosition = new Vector3(0f, 0.35f, 0f);
                var cell = cellObj.AddComponent<GridElement>();
                cell.bulletPosTarget = anchor.Transform;
                cell.columnIndex = c;
                cell.rowIndex = r;
                column.elements.Add(cell);
            }

            // Fills activeElements, the list that Restore walks.
            column.SetRowCount(2);
            Columns.Add(column);
        }

        if (withInput)
        {
            Input = new SceneObject("Merge").AddComponent<MergeController>();
            // The field takes a bit mask, not a layer number: layer 9 becomes 512.
            Input.gridElementLayer = 1 << CellLayer;
            // The height of the plane a dragged arrow moves on. Drag tests aim at points with y =
            // 1 and must change along with it.
            Input.draggingY = 1f;
        }

        Frame();
    }

    public EngineRuntime Rt => Runtime;

    public string? DataDirectory { get; }

    /// <summary>
    /// Hides the base property to drop its nullability; the constructor hands the base a
    /// ScriptedInput in all cases.
    /// </summary>
    public new ScriptedInput Script => base.Script!;

    public GameStatesController States { get; }

    public UnlockStatesManager Unlocks { get; }

    public Camera Camera { get; }

    /// <summary>
    /// Null when the fixture was built with withInput set to false.
    /// </summary>
    public MergeController? Input { get; }

    public BulletLevelController Table { get; private set; } = null!;

    public List<GridColumn> Columns { get; } = new();

    public IReadOnlyList<string> Warnings => Logs.Warnings;

    /// <summary>
    /// Takes the row first, although the cells are held column first.
    /// </summary>
    public GridElement Cell(int row, int column) => Columns[column].elements[row];

    /// <summary>
    /// Null means an empty cell, which keeps it apart from an arrow of level 0.
    /// </summary>
    public int? LevelAt(int row, int column) => Cell(row, column).currentBullet is { } b ? b.Level : null;

    /// <summary>
    /// Gives -1 both for a key that was never written and for a cell stored as empty; use
    /// Prefs.HasKey to tell them apart.
    /// </summary>
    public int Stored(int row, int column) => Prefs.GetInt(GridElement.SaveKey(row, column), -1);

    /// <summary>Places an arrow as a purchase does.</summary>
    public BulletMerge Place(int level, int row, int column) => Columns[column].Spawn(level, row)!;

    /// <summary>Restores every cell from storage, column by column, row 0 first.</summary>
    public void Restore()
    {
        for (int c = 0; c < Columns.Count; c++)
        {
            for (int r = 0; r < Columns[c].activeElements.Count; r++)
            {
                Columns[c].activeElements[r].Init();
            }
        }
    }

    /// <summary>Drops the arrow of one cell on another, as the input does after a pick.</summary>
    public void Drop(int fromRow, int fromColumn, int toRow, int toColumn)
    {
        var from = Cell(fromRow, fromColumn);
        var to = Cell(toRow, toColumn);
        from.Select();
        // Only occupancy decides here. Levels are not compared, so an arrow dropped on one of
        // another level also goes through Merge.
        if (to.currentBullet != null)
        {
            from.Merge(to);
        }
        else
        {
            from.SwapBullets(to);
        }
    }

    public Vector2 ScreenOf(Vector3 world)
    {
        var p = Camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    public Vector2 ScreenOfCell(int row, int column) => ScreenOf(Cell(row, column).Transform.Position);

    public void Frame() => Rt.Frame(Dt);


    private void BuildPools()
    {
        var pooler = new SceneObject("Pooler");
        // Both poolers stay inactive until their lists are full and are switched on at the end, so
        // nothing that runs on activation meets a half-filled list.
        pooler.SetActive(false);
        var pools = pooler.AddComponent<ObjectPooler>();
        var bulletPooler = new SceneObject("BulletPooler");
        bulletPooler.SetActive(false);
        var bulletPools = bulletPooler.AddComponent<ObjectPoolerBullet>();
        bulletPools.bulletParentCount = 0;
        using (Rt.BeginTemplateBuild())
        {
            for (int k = 0; k < Levels; k++)
            {
                var look = new SceneObject("Look" + k);
                var visual = look.AddComponent<BulletMergeVisual>();
                var body = new SceneObject("Body");
                body.Transform.SetParent(look.Transform, false);
                visual.rends.Add(body.AddComponent<MeshRenderer>());
                var text = new SceneObject("Level");
                text.Transform.SetParent(look.Transform, false);
                visual.levelTextObj = text;
                // Level k uses visual type k + 1. BuildTable applies the same offset, so the two
                // must change together. Six looks per level are more than the four cells can show.
                pools.Pools.Add(new ObjectPooler.PoolObject { Type = (ObjectPooler.ObjectType)(k + 1), Template = look, Size = 6 });
                // Keyed by the level itself, without the offset used for the looks.
                bulletPools.Pools.Add(new ObjectPoolerBullet.PoolObject { Type = k });
            }
        }

        pooler.SetActive(true);
        bulletPooler.SetActive(true);
    }

    private void BuildTable()
    {
        var obj = new SceneObject("Table");
        // Inactive until both the levels and the arrow template are set; the last line of the
        // method switches it on.
        obj.SetActive(false);
        Table = obj.AddComponent<BulletLevelController>();
        // Entries are added in level order, so the index in the list equals the level. Damage and
        // bow points are both level + 1, running from 1 to 4.
        for (int k = 0; k < Levels; k++)
        {
            Table.bulletLevelContainers.Add(new BulletLevelContainer
            {
                level = k,
                visualType = (ObjectPooler.ObjectType)(k + 1),
                damageInt = k + 1,
                bowBoostCoefficient = k + 1,
            });
        }

        using (Rt.BeginTemplateBuild())
        {
            var arrow = new SceneObject("MergeArrow");
            var item = arrow.AddComponent<BulletMerge>();
            var marker = new SceneObject("CanMerge");
            marker.Transform.SetParent(arrow.Transform, false);
            // The marker starts hidden, so an arrow made from this template does not show it until
            // something switches it on.
            marker.SetActive(false);
            item.bulletCanMergeObj = marker;
            Table.bulletMergeTemplate = arrow;
        }

        obj.SetActive(true);
    }
}
