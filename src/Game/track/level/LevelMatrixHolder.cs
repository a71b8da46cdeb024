using Fletchline.Engine;

/// <summary>
/// The level matrix: the normal, boss and bonus levels by matrix index, the end pieces appended to
/// them, and the counters that choose those end pieces. With the default periods every fourth index
/// is a boss level and every eighth from index 10 a bonus level. The data is checked when it loads;
/// a broken table is reported once and every level then falls back to the first normal level.
/// </summary>
public partial class LevelMatrixHolder : Singleton<LevelMatrixHolder>
{
    public const string BossCountKey = "completed_boss_level";
    public const string HexaEndCountKey = "completed_hexa_end";
    public const string BonusCountKey = "completed_bonus_level";

    public bool canChangeColor;
    public List<LevelInFinalList> levels = new();
    public List<LevelInFinalList> bossLevels = new();
    public List<SceneObject?> hexaEndPrefabs = new();
    public List<SceneObject?> bossLevelEndPrefabs = new();
    public List<IntPair> climaxMinMaxCounts = new() { new IntPair(1, 10) };
    public List<LevelInFinalList> bonusLevels = new();
    public bool testLevelActive;
    public int bossLevelPeriod = 4;
    public int completedBossLevelCount;
    public int completedHexaEndCount;
    public int firstBonusLevel = 10;
    public int bonusLevelPeriod = 8;
    public int completedBonusLevelCount;
    public List<LevelInFinalList> testLevel = new() { new LevelInFinalList() };
    public List<IntPair> levelsToKeep = new() { new IntPair(0, 10) };
    public List<IntPair> randomLevelIntervals = new();
    public List<IntPair> randomBossLevelIntervals = new();
    public List<IntPair> randomBonusLevelIntervals = new();
    public bool shouldRecreate = true;
    public int repeatTime = 1;

    [NonContent]
    public int lastIndex = -1;

    /// <summary>The fault found when the table loaded, or null when the table is sound.</summary>
    [NonContent]
    public string? TableError { get; private set; }

    public static LevelMatrixHolder? Instance => I;

    protected override void OnCreate()
    {
        if (I == null || I == this)
        {
            I = this;
        }

        TableError = ValidateTable();
        if (TableError != null)
        {
            Log.Error($"Level table '{Name}': {TableError}. Every level falls back to the first normal level.");
        }
    }

    public List<SceneObject> GetLevel(int levelIndex)
    {
        if (TableError != null)
        {
            return GetFallbackLevel();
        }

        if (testLevelActive)
        {
            return testLevel[0].GetLevel();
        }

        int p = bossLevelPeriod;
        int f = firstBonusLevel;
        int b = bonusLevelPeriod;
        levelIndex = Math.Max(0, levelIndex);
        var levelManager = Singleton<LevelManager>.I;
        if (levelIndex % p == p - 1)
        {
            if (levelManager != null)
            {
                levelManager.isBossLevel = true;
            }

            completedBossLevelCount = ReadCount(BossCountKey);
            int j = Wrap(levelIndex / p, bossLevels.Count, randomBossLevelIntervals);
            var pieces = bossLevels[j].GetLevel();
            int n = bossLevelEndPrefabs.Count;
            AddEnd(pieces, bossLevelEndPrefabs[completedBossLevelCount < n ? completedBossLevelCount : completedBossLevelCount % n]);
            return pieces;
        }

        if (levelIndex >= f && (levelIndex - f) % b == 0)
        {
            if (levelManager != null)
            {
                levelManager.isBossLevel = true;
            }

            completedBonusLevelCount = ReadCount(BonusCountKey);
            int j = Wrap((levelIndex - f) / b, bonusLevels.Count, randomBonusLevelIntervals);
            return bonusLevels[j].GetLevel();
        }

        completedHexaEndCount = ReadCount(HexaEndCountKey);
        int normal = levelIndex - levelIndex / p - (levelIndex > f ? (levelIndex - f) / b + 1 : 0);
        normal = Wrap(normal, levels.Count, randomLevelIntervals);
        lastIndex = normal;
        var list = levels[normal].GetLevel();
        AddEnd(list, hexaEndPrefabs[Math.Min(completedHexaEndCount, hexaEndPrefabs.Count - 1)]);
        return list;
    }

    /// <summary>The first normal level with the first sound hex end, or nothing when the table has neither.</summary>
    public List<SceneObject> GetFallbackLevel()
    {
        var list = levels.Count > 0 && levels[0] != null ? levels[0].GetLevel() : new List<SceneObject>();
        for (int i = 0; i < hexaEndPrefabs.Count; i++)
        {
            if (hexaEndPrefabs[i] != null && EndPieceFault(hexaEndPrefabs[i]!) == null)
            {
                list.Add(hexaEndPrefabs[i]!);
                break;
            }
        }

        return list;
    }

    // The counters are read from the store before they are raised: the holder's own copy is only
    // filled when this scene's level came through the matrix, and a stale 0 must not overwrite them.
    public void BossLevelCompleted()
    {
        completedBossLevelCount = MathEx.SaturatingAdd(Math.Max(completedBossLevelCount, ReadCount(BossCountKey)), 1);
        Prefs.SetInt(BossCountKey, completedBossLevelCount);
    }

    public void HexaEndCompleted()
    {
        completedHexaEndCount = MathEx.SaturatingAdd(Math.Max(completedHexaEndCount, ReadCount(HexaEndCountKey)), 1);
        Prefs.SetInt(HexaEndCountKey, completedHexaEndCount);
        FarthestPointFlagger.Instance?.RearrangeFarthestDistance();
    }

    public void BonusLevelCompleted()
    {
        completedBonusLevelCount = MathEx.SaturatingAdd(Math.Max(completedBonusLevelCount, ReadCount(BonusCountKey)), 1);
        Prefs.SetInt(BonusCountKey, completedBonusLevelCount);
    }

    public IntPair GetClimaxCountRange(int completedCount)
    {
        if (climaxMinMaxCounts.Count == 0)
        {
            return new IntPair(1, 10);
        }

        return climaxMinMaxCounts[Math.Clamp(completedCount, 0, climaxMinMaxCounts.Count - 1)];
    }

    /// <summary>Every fault of the table that the level rules could reach, joined into one line, or null.</summary>
    public string? ValidateTable()
    {
        var faults = new List<string>();
        if (bossLevelPeriod <= 0)
        {
            faults.Add($"bossLevelPeriod is {bossLevelPeriod}; it must be positive");
        }

        if (bonusLevelPeriod <= 0)
        {
            faults.Add($"bonusLevelPeriod is {bonusLevelPeriod}; it must be positive");
        }

        if (firstBonusLevel < 0)
        {
            faults.Add($"firstBonusLevel is {firstBonusLevel}; it must not be negative");
        }

        if (testLevelActive)
        {
            AddListFaults(faults, nameof(testLevel), testLevel);
        }

        // With a boss period of 1 every index is a boss level and the normal lists are never reached.
        if (bossLevelPeriod != 1)
        {
            AddListFaults(faults, nameof(levels), levels);
            AddPrefabFaults(faults, nameof(hexaEndPrefabs), hexaEndPrefabs);
            AddPairFaults(faults, nameof(randomLevelIntervals), randomLevelIntervals, levels.Count);
        }

        AddListFaults(faults, nameof(bossLevels), bossLevels);
        AddPrefabFaults(faults, nameof(bossLevelEndPrefabs), bossLevelEndPrefabs);
        AddPairFaults(faults, nameof(randomBossLevelIntervals), randomBossLevelIntervals, bossLevels.Count);
        AddListFaults(faults, nameof(bonusLevels), bonusLevels);
        AddPairFaults(faults, nameof(randomBonusLevelIntervals), randomBonusLevelIntervals, bonusLevels.Count);
        if (climaxMinMaxCounts.Count == 0)
        {
            faults.Add("climaxMinMaxCounts is empty");
        }

        if (bossLevelPeriod > 0 && bonusLevelPeriod > 0 && firstBonusLevel >= 0)
        {
            // The remainders of the bonus indices modulo the boss period repeat within one boss period.
            for (int k = 0; k < bossLevelPeriod; k++)
            {
                long index = firstBonusLevel + (long)k * bonusLevelPeriod;
                if (index % bossLevelPeriod == bossLevelPeriod - 1)
                {
                    faults.Add($"bonus level {k} (matrix index {index}) falls on a boss level of period {bossLevelPeriod}");
                    break;
                }
            }
        }

        return faults.Count > 0 ? string.Join("; ", faults) : null;
    }

    /// <summary>The first fault of an index-range list over a list of <paramref name="length"/> entries, or null.</summary>
    public static string? ValidatePairs(string name, List<IntPair> pairs, int length)
    {
        for (int i = 0; i < pairs.Count; i++)
        {
            var p = pairs[i];
            if (p.y <= p.x)
            {
                return $"{name}[{i}] {p} is empty: y must be above x";
            }

            if (p.x < 0 || p.y > length)
            {
                return $"{name}[{i}] {p} lies outside its list of {length}";
            }
        }

        return null;
    }

    private static void AddListFaults(List<string> faults, string name, List<LevelInFinalList> list)
    {
        if (list.Count == 0)
        {
            faults.Add($"{name} is empty");
            return;
        }

        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is null)
            {
                faults.Add($"{name}[{i}] is missing");
            }
        }
    }

    private static void AddPrefabFaults(List<string> faults, string name, List<SceneObject?> list)
    {
        if (list.Count == 0)
        {
            faults.Add($"{name} is empty");
            return;
        }

        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] == null)
            {
                faults.Add($"{name}[{i}] is missing");
            }
            else if (EndPieceFault(list[i]!) is { } fault)
            {
                faults.Add($"{name}[{i}] '{list[i]!.Name}': {fault}");
            }
        }
    }

    /// <summary>
    /// What an end piece lacks to close a level, or null: its path, the group its shooting phase wakes,
    /// and, where it holds a level end or a chest, the chest and their groups. A level built on such a
    /// piece would stand without a road, wait for a group that never comes, or never open its chest.
    /// </summary>
    public static string? EndPieceFault(SceneObject piece)
    {
        var element = piece.GetComponent<LevelGenerationElement>();
        if (element != null && element.splineComputer == null)
        {
            return "field 'splineComputer' (its path) is missing";
        }

        foreach (var trigger in piece.GetComponentsInChildren<PlayerSpeedTrigger>(true))
        {
            if (trigger.groupToActivate == null)
            {
                return $"'{trigger.Name}' field 'groupToActivate' (its end group) is missing";
            }
        }

        foreach (var end in piece.GetComponentsInChildren<LevelEnd>(true))
        {
            // A boss arena's level end wins with its boss, not with a chest.
            if (end.treasure == null && end.winOnTreasureOpen)
            {
                return $"'{end.Name}' field 'treasure' (its chest) is missing";
            }

            if (end.groups.Exists(g => g == null))
            {
                return $"'{end.Name}' field 'groups' has a missing entry";
            }
        }

        foreach (var chest in piece.GetComponentsInChildren<LevelEndTreasure>(true))
        {
            if (chest.groups.Exists(g => g == null))
            {
                return $"'{chest.Name}' field 'groups' has a missing entry";
            }
        }

        return null;
    }

    // Past its end every list is reached through its ranges, so an empty range list is a fault too.
    private static void AddPairFaults(List<string> faults, string name, List<IntPair> pairs, int length)
    {
        if (pairs.Count == 0)
        {
            faults.Add($"{name} is empty");
            return;
        }

        var fault = ValidatePairs(name, pairs, length);
        if (fault != null)
        {
            faults.Add(fault);
        }
    }

    // Past the list's end: one range picked at random, walked through by the index.
    private static int Wrap(int index, int length, List<IntPair> intervals)
    {
        if (index < length)
        {
            return index;
        }

        var pair = intervals[Rand.Range(0, intervals.Count)];
        return pair.x + MathEx.PositiveModulo(index - length, pair.y - pair.x);
    }

    private static void AddEnd(List<SceneObject> pieces, SceneObject? end)
    {
        if (end != null)
        {
            pieces.Add(end);
        }
    }

    private static int ReadCount(string key) => Math.Max(0, Prefs.GetInt(key, 0));
}
