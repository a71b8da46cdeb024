using Fletchline.Engine;

/// <summary>
/// Chooses a level's piece list from its total level number: the pattern series first (the first
/// that takes the number wins), then the level matrix at the number less the levels the series took.
/// A chosen series' counter is stored when the level's result is recorded, together with the level
/// count, so the two never drift apart.
/// </summary>
public class LevelPrefabsProvider : Component
{
    public const string BossPatternKey = "levelPatternBoss";

    public List<LevelPattern> levelPatterns = new();

    [NonContent]
    public LevelPatternType curLevelPattern = LevelPatternType.Normal;

    private LevelPattern? chosenPattern;

    /// <summary>The first fault of the pattern series' data, or null when they are sound.</summary>
    [NonContent]
    public string? PatternError { get; private set; }

    protected override void OnCreate()
    {
        InitializePatterns();
        PatternError = ValidatePatterns();
        if (PatternError != null)
        {
            Log.Error($"Level series '{Name}': {PatternError}. Every level falls back to the first normal level.");
        }
    }

    public void InitializePatterns()
    {
        for (int i = 0; i < levelPatterns.Count; i++)
        {
            levelPatterns[i]?.Init(i);
        }
    }

    public List<SceneObject> GetLevel(int totalIndex)
    {
        chosenPattern = null;
        var matrix = LevelMatrixHolder.Instance;
        if (matrix == null)
        {
            Log.Once("LevelPrefabsProvider.NoMatrix", LogLevel.Warning, "LevelPrefabsProvider: no level table in the scene; the level has no pieces of its own");
            curLevelPattern = LevelPatternType.Normal;
            return new List<SceneObject>();
        }

        if (PatternError != null)
        {
            curLevelPattern = LevelPatternType.Normal;
            return matrix.GetFallbackLevel();
        }

        if (matrix.testLevelActive)
        {
            return matrix.GetLevel(totalIndex);
        }

        for (int i = 0; i < levelPatterns.Count; i++)
        {
            var pattern = levelPatterns[i];
            if (pattern != null && pattern.CanBeUsed(totalIndex))
            {
                curLevelPattern = pattern.GetPatternType();
                chosenPattern = pattern;
                return pattern.GetPrefabs();
            }
        }

        curLevelPattern = LevelPatternType.Normal;
        int total = Math.Max(0, Prefs.GetInt(BossPatternKey, 0));
        for (int i = 0; i < levelPatterns.Count; i++)
        {
            total += levelPatterns[i]?.GetUsedCount() ?? 0;
        }

        return matrix.GetLevel(Math.Max(0, totalIndex - total));
    }

    public LevelPatternType GetCurrentLevelType() => curLevelPattern;

    public int GetNormalLevelCount()
    {
        var levels = Singleton<LevelManager>.I;
        int count = levels != null ? levels.LevelIndex : 0;
        for (int i = 0; i < levelPatterns.Count; i++)
        {
            count -= levelPatterns[i]?.GetUsedCount() ?? 0;
        }

        return count;
    }

    /// <summary>
    /// The level's result was recorded (the level count rose): a series that supplied this level
    /// stores its raised counter now, however the level was won.
    /// </summary>
    public void LevelResultRecorded() => chosenPattern?.StoreUsedCount();

    public string? ValidatePatterns()
    {
        for (int i = 0; i < levelPatterns.Count; i++)
        {
            string label = $"levelPatterns[{i}]";
            if (levelPatterns[i] is null)
            {
                return label + " is missing";
            }

            var fault = levelPatterns[i].Validate(label);
            if (fault != null)
            {
                return fault;
            }
        }

        return null;
    }
}
