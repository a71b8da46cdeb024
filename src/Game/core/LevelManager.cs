using Fletchline.Engine;

/// <summary>
/// The player's place in the game: the level number ("LevelCount") and the theme group ("ThemeCount"),
/// and the level object of the game scene, made from its template when the state machine asks.
/// </summary>
public sealed class LevelManager : Singleton<LevelManager>
{
    public const string LevelCountKey = "LevelCount";
    public const string ThemeCountKey = "ThemeCount";

    public SceneObject? levelTemplate;
    public SceneObject? startTemplate;
    public SceneObject? endTemplate;
    public LevelPrefabsProvider? piecesProvider;
    public List<ThemeList> themePool = new();
    public int themeChangeInterval = 5;
    public bool overrideLevelIndex;
    public int overridingLevelIndex;

    [NonContent]
    public bool isBossLevel;

    public delegate void OnLevelStartedDelegate(int levelIndex);

    // Listeners live with the runtime, so a new runtime never calls an old one's objects.
    private static readonly RuntimeLocal<OnLevelStartedDelegate> levelStartedListeners = new();

    public static event OnLevelStartedDelegate? OnLevelStartedEvent
    {
        add => levelStartedListeners.Value = (OnLevelStartedDelegate?)Delegate.Combine(levelStartedListeners.Value, value);
        remove => levelStartedListeners.Value = (OnLevelStartedDelegate?)Delegate.Remove(levelStartedListeners.Value, value);
    }

    [NonContent]
    public int LevelIndex { get; set; }

    [NonContent]
    public int ThemeIndex { get; set; }

    [NonContent]
    public LevelScript? CurrentLevel { get; set; }

    [NonContent]
    public ThemeList? CurrentTheme { get; set; }

    [NonContent]
    public LevelPatternType PatternType { get; set; }

    protected override void OnCreate()
    {
        I = this;
        LevelIndex = ReadLevelCount();
        ThemeIndex = ReadThemeCount();

        // A shipped scene with the switch left on must not rewrite players' progress.
        if (overrideLevelIndex)
        {
            if (Input.DeveloperMode)
            {
                LevelIndex = Math.Max(0, overridingLevelIndex);
                Prefs.SetInt(LevelCountKey, LevelIndex);
            }
            else
            {
                Log.Warning("LevelManager: the level override is a developer aid and is ignored");
            }
        }
    }

    protected override void OnStart()
    {
        if (piecesProvider == null)
        {
            piecesProvider = GetComponent<LevelPrefabsProvider>();
        }

        AdManagerBase.Instance?.LevelLoaded(LevelIndex);
    }

    public void SendNewLevel()
    {
        if (CurrentLevel != null)
        {
            OnNewLevelDestroy();
            Destroy(CurrentLevel.SceneObject);
        }

        CurrentLevel = null;
        if (levelTemplate != null)
        {
            var level = Instantiate(levelTemplate, levelTemplate.Transform.LocalPosition, levelTemplate.Transform.LocalRotation);
            CurrentLevel = level.GetComponent<LevelScript>();
        }
        else
        {
            Log.Warning("LevelManager has no level template");
        }

        levelStartedListeners.Value?.Invoke(LevelIndex);
    }

    public void IncreaseLevelCount()
    {
        // Held at the limit: one more win must not wrap the count back to level 1.
        LevelIndex = MathEx.SaturatingAdd(LevelIndex, 1);
        Prefs.SetInt(LevelCountKey, LevelIndex);

        // A pattern series that supplied this level counts it now, with the level count.
        piecesProvider?.LevelResultRecorded();
    }

    public void DecreaseLevelCount()
    {
        LevelIndex = Math.Max(0, LevelIndex - 1);
        Prefs.SetInt(LevelCountKey, LevelIndex);
    }

    public List<SceneObject> GetLevelPieces()
    {
        if (piecesProvider == null)
        {
            return new List<SceneObject>();
        }

        var pieces = piecesProvider.GetLevel(LevelIndex);
        PatternType = piecesProvider.curLevelPattern;
        return pieces;
    }

    public ThemeList? GetTheme()
    {
        if (themePool.Count == 0)
        {
            CurrentTheme = null;
            return null;
        }

        CurrentTheme = themePool[ThemeIndex];
        if (CurrentTheme is not null && CurrentTheme.levelIndex >= themeChangeInterval)
        {
            GetNextTheme();
        }

        return CurrentTheme;
    }

    public ThemeList? GetNextTheme()
    {
        if (themePool.Count == 0)
        {
            return null;
        }

        ThemeIndex++;
        if (ThemeIndex >= themePool.Count)
        {
            ThemeIndex = 0;
        }

        Prefs.SetInt(ThemeCountKey, ThemeIndex);
        CurrentTheme = themePool[ThemeIndex];
        CurrentTheme?.Reset();
        return CurrentTheme;
    }

    public void OnNewLevelDestroy()
    {
        if (ProgressedPowerupDoorHolder.Instance != null)
        {
            ProgressedPowerupDoorHolder.ClearInstance();
        }
    }

    private static int ReadLevelCount()
    {
        int stored = Prefs.GetInt(LevelCountKey, 0);
        if (stored >= 0)
        {
            return stored;
        }

        Log.Warning($"LevelManager: stored {LevelCountKey} {stored} is negative; starting at level 1");
        Prefs.SetInt(LevelCountKey, 0);
        return 0;
    }

    // A pool that shrank between versions leaves a stored group past its end; it is wrapped back in.
    private int ReadThemeCount()
    {
        int stored = Prefs.GetInt(ThemeCountKey, 0);
        if (themePool.Count == 0)
        {
            return 0;
        }

        if (stored >= 0 && stored < themePool.Count)
        {
            return stored;
        }

        int wrapped = MathEx.PositiveModulo(stored, themePool.Count);
        Log.Warning($"LevelManager: stored {ThemeCountKey} {stored} is outside the {themePool.Count} theme groups; using {wrapped}");
        Prefs.SetInt(ThemeCountKey, wrapped);
        return wrapped;
    }
}
