using Fletchline.Engine;

/// <summary>
/// One column of the merge grid: its cells in row order, the cells in use, and its buff state. The
/// column's buff display and gathering point belong to the column buffs; without them the column has
/// no buff and its cells keep their own tint.
/// </summary>
public class GridColumn : Component
{
    public List<GridElement> elements = new();

    [NonContent]
    public List<GridElement> activeElements = new();

    public int rowCount = 3;

    [NonContent]
    public int buffOrder;

    [NonContent]
    public int secondBuffOrder;

    [NonContent]
    public bool IsBuffed;

    private bool _firstEnabled;

    protected override void OnEnable()
    {
        if (!_firstEnabled)
        {
            _firstEnabled = true;
            ColumnChanged();
        }
    }

    /// <summary>Number of cells in use holding an arrow; boxes do not count.</summary>
    public int GetOccupiedElementCount()
    {
        int count = 0;
        for (int k = 0; k < activeElements.Count; k++)
        {
            var cell = activeElements[k];
            if (cell != null && cell.currentBullet != null && cell.currentBullet.isBullet())
            {
                count++;
            }
        }

        return count;
    }

    public bool TryToSpawn(int level, int spawnIndex)
    {
        if (!IsSpaceAvailable(spawnIndex))
        {
            return false;
        }

        Spawn(level, spawnIndex);
        return true;
    }

    /// <summary>Spawns in the first empty cell in use.</summary>
    public bool TryToSpawn(int level)
    {
        for (int k = 0; k < activeElements.Count; k++)
        {
            if (IsSpaceAvailable(k))
            {
                Spawn(level, k);
                return true;
            }
        }

        return false;
    }

    public void SpawnForced(int level, int spawnIndex) => Spawn(level, spawnIndex);

    /// <summary>Creates an arrow of the level in cell <paramref name="spawnIndex"/> of the cells in use and stores it.</summary>
    public BulletMerge? Spawn(int level, int spawnIndex)
    {
        if (spawnIndex < 0 || spawnIndex >= activeElements.Count || activeElements[spawnIndex] == null)
        {
            return null;
        }

        var cell = activeElements[spawnIndex];
        var table = Singleton<BulletLevelController>.I;
        var template = table != null ? table.bulletMergeTemplate : null;
        if (template == null)
        {
            Log.Once("grid-no-arrow-template", LogLevel.Warning, "The arrow stats table has no merge-grid arrow template; no arrow is spawned");
            return null;
        }

        var anchor = cell.bulletPosTarget != null ? cell.bulletPosTarget : cell.Transform;
        var item = Instantiate(template, anchor.Position, anchor.Rotation).GetComponent<BulletMerge>();
        if (item == null)
        {
            Log.Once("grid-arrow-template-component", LogLevel.Warning, "The merge-grid arrow template has no BulletMerge");
            return null;
        }

        item.Init(level, cell);
        cell.SetCurrentBullet(item);
        ColumnChanged();
        return item;
    }

    public bool IsSpaceAvailable(int spawnIndex) =>
        spawnIndex >= 0 && spawnIndex < activeElements.Count && activeElements[spawnIndex] != null && activeElements[spawnIndex].currentBullet == null;

    /// <summary>The stored key of cell <paramref name="spawnIndex"/> in use holds no arrow; nothing changes.</summary>
    public bool IsSavedSpaceAvailable(int spawnIndex)
    {
        if (spawnIndex < 0 || spawnIndex >= activeElements.Count || activeElements[spawnIndex] == null)
        {
            return false;
        }

        return Prefs.GetInt(activeElements[spawnIndex].SaveKeyName, GridElement.EmptyLevel) < 0;
    }

    /// <summary>The first <paramref name="n"/> cells are shown and in use, the others hidden.</summary>
    public void SetRowCount(int n)
    {
        rowCount = n;
        activeElements.Clear();
        for (int k = 0; k < elements.Count; k++)
        {
            var cell = elements[k];
            if (cell == null)
            {
                continue;
            }

            bool used = k < n;
            cell.SceneObject.SetActive(used);
            if (used)
            {
                activeElements.Add(cell);
            }
        }
    }

    /// <summary>
    /// Refreshes the column's buff look after a change of a cell's item. A column without a buff kind
    /// keeps its cells' tint and its buff look off.
    /// </summary>
    public void ColumnChanged()
    {
        IsBuffed = false;
    }

    public void ColumnChangedSecond() => ColumnChanged();

    public void SetBuffOrder(int order) => buffOrder = order;

    public void SetSecondBuffOrder(int order) => secondBuffOrder = order;

    public int GetBuffOrder() => buffOrder;
}
