using Fletchline.Engine;

/// <summary>
/// One column of the merge grid: its cells in row order, the cells in use, its buff display and its
/// gathering point for Play. A column with a first buff tints its cell tops with the buff's colours
/// and switches its buff look on while it holds arrows.
/// </summary>
public class GridColumn : Component
{
    public List<GridElement> elements = new();

    [NonContent]
    public List<GridElement> activeElements = new();

    public ColumnBulletCollector? bulletCollector;
    public ColumnModifier? modifier;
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
            bulletCollector?.Init(this);
            ApplyModifier(ColumnModifierType.None);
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
    /// Refreshes the column's buff look after a change of a cell's item: with a first buff, the inactive
    /// tint and the look off while no arrow is in the column, the active tint and the look on (after the
    /// column's turn in the buff order) once one is; without a buff, the plain tint.
    /// </summary>
    public void ColumnChanged()
    {
        var controller = Singleton<ColumnModifierController>.I;
        var kind = modifier != null ? modifier.CurrentType : ColumnModifierType.None;
        if (kind == ColumnModifierType.None)
        {
            // Without the buffs the cells keep their own colour.
            if (controller != null)
            {
                TintCells(controller.nothingElementColor);
            }

            return;
        }

        var container = controller?.GetContainer(kind);
        if (GetOccupiedElementCount() == 0)
        {
            if (IsBuffed)
            {
                modifier?.ToNoBuff();
                IsBuffed = false;
            }

            TintCells(container != null ? container.deactiveColor : Color.White);
            return;
        }

        if (IsBuffed)
        {
            return;
        }

        IsBuffed = true;
        var color = container != null ? container.activeColor : Color.White;
        UtilityRoutines.DelayedCallOrNow(buffOrder * 0.1f, () =>
        {
            if (IsDestroyed)
            {
                return;
            }

            modifier?.ToBuff();
            TintCells(color);
        });
    }

    public void ColumnChangedSecond() => ColumnChanged();

    public void ApplyModifier(ColumnModifierType type)
    {
        modifier?.SetType(type);
        ColumnChanged();
    }

    public void ApplySecondModifier(ColumnModifierType type)
    {
        modifier?.SetSecondType(type);
        ColumnChangedSecond();
    }

    public void ActivateIconParent() => modifier?.ActivateIconParent();

    public void ActivateSecondsIconParent() => modifier?.ActivateSecondIconParent();

    /// <summary>When cell <paramref name="spawnIndex"/> in use is empty, a gift box goes there (its key is not written).</summary>
    public bool TryToSpawnGift(int spawnIndex)
    {
        if (!IsSpaceAvailable(spawnIndex))
        {
            return false;
        }

        return SpawnGift(spawnIndex) != null;
    }

    /// <summary>A mystery box in cell <paramref name="spawnIndex"/> of the cells in use, when it is free; boxes are never stored.</summary>
    public bool TryToSpawnMysteryBox(int spawnIndex)
    {
        var manager = GridMysteryBoxManager.Instance;
        var template = manager != null ? manager.mysteryBoxPrefab : null;
        if (template == null || !IsSpaceAvailable(spawnIndex) || spawnIndex < 0 || spawnIndex >= activeElements.Count || activeElements[spawnIndex] == null)
        {
            return false;
        }

        var cell = activeElements[spawnIndex];
        var anchor = cell.bulletPosTarget != null ? cell.bulletPosTarget : cell.Transform;
        var at = new System.Numerics.Vector3(cell.Transform.Position.X, anchor.Position.Y, cell.Transform.Position.Z);
        var box = Instantiate(template.SceneObject, at, anchor.Rotation).GetComponent<BulletMerge>();
        if (box == null)
        {
            return false;
        }

        box.Init(0, cell);
        cell.SetCurrentGift(box);
        ColumnChanged();
        return true;
    }

    /// <summary>Creates a gift box in cell <paramref name="spawnIndex"/> of the cells in use; boxes are never stored.</summary>
    public BulletMerge? SpawnGift(int spawnIndex)
    {
        var gifts = Singleton<GiftManager>.I;
        var template = gifts != null ? gifts.gridGiftPrefab : null;
        if (template == null || spawnIndex < 0 || spawnIndex >= activeElements.Count || activeElements[spawnIndex] == null)
        {
            return null;
        }

        var cell = activeElements[spawnIndex];
        var anchor = cell.bulletPosTarget != null ? cell.bulletPosTarget : cell.Transform;
        var at = new System.Numerics.Vector3(cell.Transform.Position.X, anchor.Position.Y, cell.Transform.Position.Z);
        var box = Instantiate(template.SceneObject, at, anchor.Rotation).GetComponent<BulletMerge>();
        if (box == null)
        {
            return null;
        }

        box.Init(0, cell);
        cell.SetCurrentGift(box);
        ColumnChanged();
        return box;
    }

    private void TintCells(Color color)
    {
        for (int k = 0; k < activeElements.Count; k++)
        {
            activeElements[k]?.SetTopColor(color);
        }
    }

    public void SetBuffOrder(int order) => buffOrder = order;

    public void SetSecondBuffOrder(int order) => secondBuffOrder = order;

    public int GetBuffOrder() => buffOrder;
}
