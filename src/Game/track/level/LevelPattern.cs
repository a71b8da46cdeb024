using Fletchline.Engine;

/// <summary>
/// A series of hand-made levels that takes the total level numbers firstShowUpIndex + k × repeatInterval,
/// playing its list in order and, once played through, random picks from its index ranges. Its play
/// counter lives in the preferences store under "levelPattern" + its position in the provider's list.
/// </summary>
public class LevelPattern
{
    public const string KeyPrefix = "levelPattern";

    public LevelPatternType type = LevelPatternType.Normal;
    public int firstShowUpIndex;
    public int repeatInterval;
    public List<LevelInFinalList> levelList = new();
    public bool overrideLevelIndex;
    public int overridingIndex = 1;
    public List<IntPair> randomizableLevelIntervals = new();

    [NonContent]
    public int uniqueIdentifier;

    [NonContent]
    public int usedCount;

    public string Key => KeyPrefix + uniqueIdentifier.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public void Init(int identifierIndex)
    {
        uniqueIdentifier = identifierIndex;

        // Storing the override would rewrite a player's progress at every launch; only developers get it.
        if (overrideLevelIndex && Input.DeveloperMode)
        {
            usedCount = overridingIndex;
            Prefs.SetInt(Key, usedCount);
        }
        else
        {
            usedCount = ReadStored();
        }
    }

    public int GetUsedCount()
    {
        usedCount = ReadStored();
        return usedCount;
    }

    public bool CanBeUsed(int levelIndex)
    {
        int d = levelIndex - firstShowUpIndex;
        if (d < 0)
        {
            return false;
        }

        return repeatInterval > 0 ? d % repeatInterval == 0 : d == 0;
    }

    public List<SceneObject> GetPrefabs()
    {
        int k = ReadStored();
        usedCount = k;
        if (k >= levelList.Count && randomizableLevelIntervals.Count > 0)
        {
            var pair = randomizableLevelIntervals[Rand.Range(0, randomizableLevelIntervals.Count)];
            int r = pair.y > pair.x ? Rand.Range(pair.x, pair.y) : pair.x;
            k = r < 0 ? 0 : Math.Min(r, levelList.Count - 1);
        }

        usedCount = MathEx.SaturatingAdd(usedCount, 1);
        k = Math.Clamp(k, 0, Math.Max(0, levelList.Count - 1));
        var level = k < levelList.Count ? levelList[k] : null;
        return level != null ? level.GetLevel() : new List<SceneObject>();
    }

    public LevelPatternType GetPatternType() => type;

    /// <summary>Stores the counter as raised by this level's pick; called once the level's result is recorded.</summary>
    public void StoreUsedCount() => Prefs.SetInt(Key, usedCount);

    /// <summary>The first fault of this series' data, or null. The label names the series in messages.</summary>
    public string? Validate(string label)
    {
        if (repeatInterval < 0)
        {
            return $"{label}.repeatInterval is {repeatInterval}; it must not be negative";
        }

        if (levelList.Count == 0)
        {
            return $"{label}.levelList is empty";
        }

        for (int i = 0; i < levelList.Count; i++)
        {
            if (levelList[i] is null)
            {
                return $"{label}.levelList[{i}] is missing";
            }
        }

        // A repeating series outruns its list, and so may one whose counter is forced past it.
        bool playsThrough = repeatInterval > 0 || (overrideLevelIndex && overridingIndex >= levelList.Count);
        if (playsThrough && randomizableLevelIntervals.Count == 0)
        {
            return $"{label}.randomizableLevelIntervals is empty, yet the series repeats past its {levelList.Count} levels";
        }

        return LevelMatrixHolder.ValidatePairs(label + ".randomizableLevelIntervals", randomizableLevelIntervals, levelList.Count);
    }

    private int ReadStored() => Math.Max(0, Prefs.GetInt(Key, 0));
}
