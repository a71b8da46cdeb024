using System.Globalization;
using Fletchline.Engine;

/// <summary>
/// One cell of the merge grid: the item it holds, the anchor the item rests on, its tinted top, and
/// the move, merge, swap and revert rules for an item dropped on it. The level of the cell's arrow is
/// kept in the preferences store, so the grid comes back at every level.
/// </summary>
public class GridElement : Component
{
    public const string SaveKeyPrefix = "gridElementBullet_";
    public const int EmptyLevel = -1;

    /// <summary>The colour property of the cell top's material when the buffs name none.</summary>
    public const string TopColorProperty = "_Color";

    [NonContent]
    public BulletMerge? currentBullet;

    [NonContent]
    public BulletMerge? currentBullet1;

    [NonContent]
    public BulletMerge? currentBullet2;

    [NonContent]
    public List<BulletMerge> cloneBullets = new();

    public Transform? bulletPosTarget;

    public int columnIndex;

    public int rowIndex;

    public Renderer? rend;

    [NonContent]
    public bool IsSelected;

    [NonContent]
    public MaterialPropertyBlock? propBlock;

    private GridColumn? _column;

    /// <summary>The preference key of the cell at (row, column).</summary>
    public static string SaveKey(int row, int column) =>
        SaveKeyPrefix + row.ToString(CultureInfo.InvariantCulture) + "_" + column.ToString(CultureInfo.InvariantCulture);

    // The chest's gift count reads every cell's saved level in the run: the key is made once per place.
    public string SaveKeyName
    {
        get
        {
            if (_saveKey is null || _keyRow != rowIndex || _keyColumn != columnIndex)
            {
                _saveKey = SaveKey(rowIndex, columnIndex);
                _keyRow = rowIndex;
                _keyColumn = columnIndex;
            }

            return _saveKey;
        }
    }

    private string? _saveKey;
    private int _keyRow;
    private int _keyColumn;

    /// <summary>The column this cell belongs to: the grid's column of its index, else the column it is placed in.</summary>
    public GridColumn? Column
    {
        get
        {
            var grid = Singleton<GridMerge>.I;
            if (grid != null && columnIndex >= 0 && columnIndex < grid.columns.Count)
            {
                var byIndex = grid.columns[columnIndex];
                if (byIndex != null && byIndex.elements.Contains(this))
                {
                    return byIndex;
                }
            }

            if (_column == null)
            {
                _column = GetComponentInParent<GridColumn>();
            }

            return _column;
        }
    }

    /// <summary>
    /// Restores the cell's arrow from its key. A damaged value is mended rather than trusted: text that is
    /// no whole number, or a negative level other than empty, clears the key; a level past the top is
    /// lowered to the top (the run's per-level arrow pools have no slot above it). Each is logged.
    /// </summary>
    public void Init()
    {
        int level = ReadStoredLevel();
        if (level < 0)
        {
            return;
        }

        var table = Singleton<BulletLevelController>.I;
        var template = table != null ? table.bulletMergeTemplate : null;
        if (template == null)
        {
            Log.Once("grid-no-arrow-template", LogLevel.Warning, "The arrow stats table has no merge-grid arrow template; stored arrows stay in storage");
            return;
        }

        var pos = bulletPosTarget != null ? bulletPosTarget.Position : Transform.Position;
        var rot = bulletPosTarget != null ? bulletPosTarget.Rotation : Transform.Rotation;
        var item = Instantiate(template, pos, rot).GetComponent<BulletMerge>();
        if (item == null)
        {
            Log.Once("grid-arrow-template-component", LogLevel.Warning, "The merge-grid arrow template has no BulletMerge");
            return;
        }

        item.Init(level, this);
        SetCurrentBullet(item);
        Column?.ColumnChanged();
    }

    /// <summary>Writes the key: the level of the cell's arrow, or empty. A box is never stored.</summary>
    public void SaveBullet()
    {
        var item = currentBullet;
        Prefs.SetInt(SaveKeyName, item != null && item.isBullet() ? item.Level : EmptyLevel);
    }

    public void SetCurrentBullet(BulletMerge? newBullet)
    {
        currentBullet = newBullet;
        SaveBullet();
        Column?.ColumnChanged();
    }

    public void SetCurrentGift(BulletMerge? newGift)
    {
        currentBullet = newGift;
        Column?.ColumnChanged();
    }

    public void Clear()
    {
        currentBullet = null;
        Column?.ColumnChanged();
    }

    public void Select()
    {
        IsSelected = true;
        var item = currentBullet;
        if (item == null)
        {
            return;
        }

        item.HoldStart();
        if (item.isBullet())
        {
            Singleton<GridMerge>.I?.HoldElement(item);
        }
    }

    /// <summary>Moves this cell's item to an empty cell; a missing destination, this cell, or an unselected cell reverts.</summary>
    public void SwapBullets(GridElement? destination)
    {
        if (destination == null || destination == this || !IsSelected)
        {
            IsSelected = false;
            Revert();
        }
        else
        {
            IsSelected = false;
            var item = currentBullet;
            destination.currentBullet = item;
            if (item != null)
            {
                item.CurrentGridElement = destination;
                item.gridTargetTransform = destination.bulletPosTarget;
            }

            currentBullet = null;
            Column?.ColumnChanged();
            SaveBullet();
            destination.Revert();
            item?.SwitchToEmpty();
        }

        Singleton<GridMerge>.I?.StopHoldElement();
    }

    /// <summary>Drops this cell's item on an occupied cell: equal levels below the top merge, other levels swap.</summary>
    public void Merge(GridElement? destination)
    {
        var grid = Singleton<GridMerge>.I;
        if (destination == null || destination == this || !IsSelected)
        {
            IsSelected = false;
            Revert();
            destination?.Revert();
            grid?.StopHoldElement();
            return;
        }

        var source = currentBullet;
        var target = destination.currentBullet;
        if (target == null || !target.isBullet() || source == null)
        {
            IsSelected = false;
            Revert();
            grid?.StopHoldElement();
            return;
        }

        IsSelected = false;
        if (source.Level == target.Level)
        {
            if (source.Level + 1 != BulletMerge.ArrowLevelCount)
            {
                source.Delete();
                currentBullet = null;
                Column?.ColumnChanged();
                SaveBullet();
                target.UpgradeLevel();
                destination.SaveBullet();
                destination.Column?.ColumnChanged();
            }
            else
            {
                Revert();
                destination.Revert();
            }

            grid?.StopHoldElement();
            return;
        }

        currentBullet = target;
        destination.currentBullet = source;
        target.CurrentGridElement = this;
        target.gridTargetTransform = bulletPosTarget;
        source.CurrentGridElement = destination;
        source.gridTargetTransform = destination.bulletPosTarget;
        Column?.ColumnChanged();
        SaveBullet();
        destination.SaveBullet();
        destination.Column?.ColumnChanged();
        Revert();
        destination.Revert();
        grid?.StopHoldElement();
    }

    /// <summary>Puts the cell's item back on its anchor.</summary>
    public void Revert()
    {
        IsSelected = false;
        var item = currentBullet;
        if (item == null)
        {
            return;
        }

        item.HoldFailure();
        if (bulletPosTarget != null)
        {
            item.SetPosRotFast(bulletPosTarget.Position, bulletPosTarget.Rotation);
        }

        SaveBullet();
        Column?.ColumnChanged();
    }

    /// <summary>Tints the cell top through its property block at material 0, on the buffs' colour property.</summary>
    public void SetTopColor(Color color)
    {
        if (rend == null)
        {
            return;
        }

        var controller = Singleton<ColumnModifierController>.I;
        string property = controller != null && !string.IsNullOrEmpty(controller.elementColorName) ? controller.elementColorName : TopColorProperty;
        propBlock ??= new MaterialPropertyBlock();
        rend.GetPropertyBlock(propBlock, 0);
        propBlock.SetColor(property, color);
        rend.SetPropertyBlock(propBlock, 0);
    }

    public bool IsInColumn(int column) => columnIndex == column;

    public bool IsInRow(int row) => rowIndex == row;

    /// <summary>The stored level of this cell, mended: -1 for empty or a cleared damaged value.</summary>
    private int ReadStoredLevel()
    {
        string key = SaveKeyName;
        if (!Prefs.HasKey(key))
        {
            return EmptyLevel;
        }

        const int NotANumber = int.MinValue;
        int level = Prefs.GetInt(key, NotANumber);
        if (level == NotANumber)
        {
            string text = Prefs.GetString(key, string.Empty);
            if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out level))
            {
                Log.Warning($"Merge grid: stored cell {key} holds no level; the cell is cleared");
                Prefs.SetInt(key, EmptyLevel);
                return EmptyLevel;
            }
        }

        if (level < EmptyLevel)
        {
            Log.Warning($"Merge grid: stored cell {key} holds level {level}; the cell is cleared");
            Prefs.SetInt(key, EmptyLevel);
            return EmptyLevel;
        }

        int top = BulletMerge.ArrowLevelCount - 1;
        if (top >= 0 && level > top)
        {
            Log.Warning($"Merge grid: stored cell {key} holds level {level} above the top level {top}; the top level is restored");
            level = top;
        }

        return level;
    }
}
