using Fletchline.Engine;

/// <summary>
/// The column buffs: which columns of the grid get which buff kind at Play (the first spin, the luck
/// token's re-roll and the second spin, shown by the slot machines), and what a buff does to an arrow
/// that crosses its column's volume on the way to the gathering point: copies, a tier up or down, fire,
/// frost or growth. The kinds come from the unlocked list; the first level after an unlock gives the new
/// kind to every column. A stored jackpot level picks the chance that every column is buffed.
/// </summary>
public class ColumnModifierController : Singleton<ColumnModifierController>
{
    public const string jackpotChanceLevelDataName = "jackpot_chance_level";
    public const string SecondBuffMessage = "好运机器!";
    public const float SecondBuffMessageSeconds = 2f;

    public List<ColumnModifierChanceContainer> modifierChanceContainers = new();
    public float newBulletXOffset = 0.5f;
    public int minModifierColumn = 1;
    public int maxModifierColumn = 3;
    public Color nothingElementColor = Color.White;
    public string elementColorName = "";
    public bool dynamicModifierCount = true;
    public AnimationCurve? fillColumnsPossibilityCurve;
    public bool fetchModifiersFromUnlocked = true;
    public UnlockModifierManager? unlockModifierManager;

    [NonContent]
    public bool firstUse;

    [NonContent]
    public ColumnModifierType firstType;

    public float buffBonusTextAppearPeriod = 1.5f;
    public string firstBuffBonusMessage = "首次好运奖励!";
    public LuckModifierHead? slotMachineHead;
    public LuckModifierHead? adSlotMachineHead;
    public float[] jackpotChancesByLevel = Array.Empty<float>();

    [NonContent]
    public float jackpotChance;

    [NonContent]
    public bool jackpotJustActivated;

    [NonContent]
    public Dictionary<ColumnModifierType, ColumnModifierChanceContainer> modifierTypeToContainers = new();

    // Arrows already buffed, and the copies the buffs made: neither is buffed (again).
    private readonly List<BulletMerge> _affected = new();
    private readonly List<BulletMerge> _created = new();

    /// <summary>The copies an X2 (1) or X3 (2) buff makes of each arrow; 0 for any other kind.</summary>
    public static int CopiesOf(ColumnModifierType kind) => kind switch
    {
        ColumnModifierType.X2 => 1,
        ColumnModifierType.X3 => 2,
        _ => 0,
    };

    /// <summary>The stored jackpot level, as stored (callers clamp it to the table).</summary>
    public static int StoredJackpotLevel => Prefs.GetInt(jackpotChanceLevelDataName, 0);

    protected override void OnStart()
    {
        if (fetchModifiersFromUnlocked)
        {
            modifierChanceContainers.Clear();
            var unlocked = Unlocks()?.unlockedColumnModifiers;
            if (unlocked != null)
            {
                for (int k = 0; k < unlocked.Count; k++)
                {
                    modifierChanceContainers.Add(NewContainer(unlocked[k]));
                }
            }
        }

        if (firstUse)
        {
            modifierChanceContainers.Clear();
            modifierChanceContainers.Add(NewContainer(firstType));
        }

        modifierTypeToContainers.Clear();
        for (int k = 0; k < modifierChanceContainers.Count; k++)
        {
            var c = modifierChanceContainers[k];
            if (c != null)
            {
                modifierTypeToContainers[c.modifierType] = c;
            }
        }
    }

    /// <summary>Called when the unlocks are loaded, before any start step: the next spin gives this kind to every column.</summary>
    public void SetFirstModifierUse(ColumnModifierType type)
    {
        firstType = type;
        firstUse = true;
        Log.Debug("Using new modifier first time");
    }

    public ColumnModifierChanceContainer? GetContainer(ColumnModifierType kind) =>
        modifierTypeToContainers.TryGetValue(kind, out var c) ? c : null;

    public bool IsMaxJackpotLevel() => StoredJackpotLevel >= jackpotChancesByLevel.Length - 1;

    public void IncreaseJackpotLevel()
    {
        Prefs.SetInt(jackpotChanceLevelDataName, MathEx.SaturatingAdd(StoredJackpotLevel, 1));
        jackpotJustActivated = true;
    }

    /// <summary>The jackpot chance of the stored level; a level outside the table reads its nearest row.</summary>
    public float JackpotChanceForStoredLevel()
    {
        if (jackpotChancesByLevel.Length == 0)
        {
            return 0f;
        }

        int stored = StoredJackpotLevel;
        int row = Math.Clamp(stored, 0, jackpotChancesByLevel.Length - 1);
        if (row != stored)
        {
            Log.Once("jackpot-level-clamped", LogLevel.Warning, $"Stored jackpot level {stored} lies outside the chance table (0 to {jackpotChancesByLevel.Length - 1}); row {row} is used");
        }

        return jackpotChancesByLevel[row];
    }

    /// <summary>The first spin of the level: draws the buffs, starts the slot machine and sets the columns. Returns the kinds drawn.</summary>
    public int LevelGenerated()
    {
        var grid = Singleton<GridMerge>.I;
        if (modifierChanceContainers.Count == 0)
        {
            grid?.BuffCompleted();
            return 0;
        }

        jackpotChance = jackpotJustActivated ? 1f : JackpotChanceForStoredLevel();
        ChooseBuffsAndPlaces(out var columns, out var kinds, false);
        if (!StartMachine(slotMachineHead, columns, kinds, false))
        {
            grid?.BuffCompleted();
        }

        if (slotMachineHead != null)
        {
            slotMachineHead.firstUse = firstUse;
        }

        ApplyFirst(columns, kinds);
        if (firstUse)
        {
            CanvasMessageText.instance?.CreateText(firstBuffBonusMessage, buffBonusTextAppearPeriod);
        }

        return kinds.Count;
    }

    /// <summary>The luck token's re-roll of the running first spin: every column when the count is dynamic.</summary>
    public int LevelGenerateWithLuck()
    {
        var grid = Singleton<GridMerge>.I;
        if (modifierChanceContainers.Count == 0)
        {
            grid?.BuffCompleted();
            return 0;
        }

        ChooseBuffsAndPlaces(out var columns, out var kinds, true);
        if (!StartMachine(slotMachineHead, columns, kinds, true))
        {
            grid?.BuffCompleted();
        }

        ApplyFirst(columns, kinds);
        return kinds.Count;
    }

    /// <summary>The second spin on the extra machine: a second buff for some columns.</summary>
    public void SecondBuffActivated()
    {
        var grid = Singleton<GridMerge>.I;
        if (modifierChanceContainers.Count == 0)
        {
            grid?.SecondBuffCompleted();
            return;
        }

        firstUse = false;
        ChooseBuffsAndPlaces(out var columns, out var kinds, false);
        CanvasMessageText.instance?.CreateText(SecondBuffMessage, SecondBuffMessageSeconds);
        if (!StartMachine(adSlotMachineHead, columns, kinds, false))
        {
            grid?.SecondBuffCompleted();
        }

        var all = grid != null ? grid.columns : null;
        for (int i = 0; i < columns.Count && all != null; i++)
        {
            int c = columns[i];
            if (c >= 0 && c < all.Count && all[c] != null)
            {
                all[c].secondBuffOrder = i;
                all[c].ApplySecondModifier(kinds[i]);
            }
        }
    }

    public void LuckTokenReady() => slotMachineHead?.SetLuckButtonReady();

    public void ActivateIconParents()
    {
        var grid = Singleton<GridMerge>.I;
        for (int k = 0; grid != null && k < grid.columns.Count; k++)
        {
            grid.columns[k]?.ActivateIconParent();
        }
    }

    public void ActivateSecondIconParents()
    {
        var grid = Singleton<GridMerge>.I;
        for (int k = 0; grid != null && k < grid.columns.Count; k++)
        {
            grid.columns[k]?.ActivateSecondsIconParent();
        }
    }

    /// <summary>
    /// Draws how many columns get a buff, which kinds (none repeats until every kind of the pool has been
    /// drawn) and which columns; the i-th kind goes to the i-th smallest chosen column. Kinds beyond the
    /// columns go to none.
    /// </summary>
    public void ChooseBuffsAndPlaces(out List<int> columns, out List<ColumnModifierType> kinds, bool luckToken)
    {
        // A minimum below 1 could draw no kind at all, and a spin with nothing on it never ends.
        int min = Math.Max(1, minModifierColumn);
        int count = Rand.RangeInclusive(min, Math.Max(min, maxModifierColumn));
        var grid = Singleton<GridMerge>.I;
        int columnTotal = grid != null ? grid.columnCount : 0;
        if (dynamicModifierCount)
        {
            float t = Rand.Value;
            float v = fillColumnsPossibilityCurve != null && fillColumnsPossibilityCurve.Keys.Count > 0 ? fillColumnsPossibilityCurve.Evaluate(t) : t;
            float r = Rand.Range(0f, 100f);
            if (firstUse || luckToken || r < jackpotChance * 100f)
            {
                count = columnTotal;
            }
            else
            {
                count = Math.Max(1, (int)MathF.Floor(v * columnTotal));
            }
        }

        kinds = new List<ColumnModifierType>(count);
        var pool = new List<ColumnModifierType>(modifierChanceContainers.Count);
        for (int k = 0; k < modifierChanceContainers.Count; k++)
        {
            if (modifierChanceContainers[k] != null)
            {
                pool.Add(modifierChanceContainers[k].modifierType);
            }
        }

        var working = new List<ColumnModifierType>(pool);
        for (int n = 0; n < count && pool.Count > 0; n++)
        {
            if (working.Count == 0)
            {
                working.AddRange(pool);
            }

            var drawn = working[Rand.Range(0, working.Count)];
            kinds.Add(drawn);
            working.RemoveAll(k => k == drawn);
        }

        columns = new List<int>(kinds.Count);
        for (int n = 0; n < kinds.Count && columns.Count < columnTotal; n++)
        {
            int c;
            do
            {
                c = Rand.Range(0, columnTotal);
            }
            while (columns.Contains(c));
            columns.Add(c);
        }

        columns.Sort();
    }

    /// <summary>What the column's buffs do to an arrow crossing its volume; each arrow once, copies never.</summary>
    public void ApplyEffect(BulletMerge arrow, ColumnModifierType first, ColumnModifierType second)
    {
        if (arrow == null || _affected.Contains(arrow) || _created.Contains(arrow))
        {
            return;
        }

        ApplyOne(arrow, first);
        if (first != ColumnModifierType.None && !_affected.Contains(arrow))
        {
            _affected.Add(arrow);
        }

        ApplyOne(arrow, second);
        if (second != ColumnModifierType.None && !_affected.Contains(arrow))
        {
            _affected.Add(arrow);
        }
    }

    private void ApplyOne(BulletMerge arrow, ColumnModifierType kind)
    {
        switch (kind)
        {
            case ColumnModifierType.X2:
                MakeCopies(arrow, 1);
                break;
            case ColumnModifierType.X3:
                MakeCopies(arrow, 2);
                break;
            case ColumnModifierType.RankDown:
                arrow.DowngradeLevel();
                break;
            case ColumnModifierType.Fire:
                arrow.SetIsOnFire(true);
                break;
            case ColumnModifierType.Frost:
                arrow.SetIsOnFrost(true);
                break;
            case ColumnModifierType.Grow:
                arrow.IsGrown = true;
                break;
            case ColumnModifierType.RankUp:
                arrow.BuffUpgradeLevel();
                break;
        }
    }

    // The copies are made and numbered one after the other, then sent on together: each counts as one
    // arrival at the gathering point and goes to the bow right after its source arrow.
    private void MakeCopies(BulletMerge source, int n)
    {
        var table = Singleton<BulletLevelController>.I;
        var template = table != null ? table.bulletMergeTemplate : null;
        var cell = source.CurrentGridElement;
        if (template == null || cell == null)
        {
            Log.Once("buff-copy-no-template", LogLevel.Warning, "Column buff: no merge-grid arrow template or no cell; no copy is made");
            return;
        }

        var grid = Singleton<GridMerge>.I;
        var made = new BulletMerge?[n];
        for (int i = 0; i < n; i++)
        {
            var copy = Instantiate(template, source.Transform.Position, source.Transform.Rotation).GetComponent<BulletMerge>();
            if (copy == null)
            {
                continue;
            }

            _created.Add(copy);
            source.CloneCount++;
            copy.SameElementIndex = source.CloneCount;
            cell.cloneBullets.Add(copy);
            if (copy.SameElementIndex == 1)
            {
                cell.currentBullet1 = copy;
            }
            else if (copy.SameElementIndex == 2)
            {
                cell.currentBullet2 = copy;
            }

            copy.CurrentGridElement = cell;
            if (grid != null)
            {
                copy.onTargetReached.Add(grid.ABulletReached);
            }

            made[i] = copy;
        }

        var collector = source.Column != null ? source.Column.bulletCollector : null;
        for (int i = 0; i < n; i++)
        {
            var copy = made[i];
            if (copy == null)
            {
                continue;
            }

            var slot = collector != null ? collector.GetTargetPos(copy) : source.Transform.Position;
            var rot = collector != null ? collector.TargetRotation : source.Transform.Rotation;
            copy.InitOnModifier(source, slot, rot, copy.SameElementIndex == 1);
        }
    }

    private bool StartMachine(LuckModifierHead? head, List<int> columns, List<ColumnModifierType> kinds, bool luckToken)
    {
        if (head == null)
        {
            Log.Once("buff-no-slot-machine", LogLevel.Warning, "Column buffs: no slot machine to show the spin; the buffs are placed at once");
            return false;
        }

        head.SceneObject.SetActive(true);
        if (luckToken)
        {
            head.OverrideBuffsToCome(columns, kinds);
            head.ActivateLuckToken();
        }
        else
        {
            head.SetBuffsToCome(columns, kinds);
        }

        return true;
    }

    private static void ApplyFirst(List<int> columns, List<ColumnModifierType> kinds)
    {
        var all = Singleton<GridMerge>.I?.columns;
        for (int i = 0; i < columns.Count && all != null; i++)
        {
            int c = columns[i];
            if (c >= 0 && c < all.Count && all[c] != null)
            {
                all[c].buffOrder = i;
                all[c].ApplyModifier(kinds[i]);
            }
        }
    }

    private UnlockModifierManager? Unlocks() => unlockModifierManager != null ? unlockModifierManager : UnlockModifierManager.Instance;

    private static ColumnModifierChanceContainer NewContainer(ColumnModifierType kind) =>
        new() { modifierType = kind, chance = 1, deactiveColor = Color.White, activeColor = Color.White };
}
