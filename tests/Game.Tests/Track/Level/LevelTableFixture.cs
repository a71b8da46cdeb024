using Fletchline.Engine;

namespace Fletchline.Game.Tests.Track.Level;

/// <summary>
/// A small level table over named one-object pieces, and a "scene" per level: a fresh level manager,
/// provider and holder, as the game scene is rebuilt for every level, with only the store carrying over.
/// </summary>
public sealed class LevelTableFixture : RuntimeFixture
{
    private readonly Dictionary<string, SceneObject> _pieces = new();
    private readonly List<SceneObject> _sceneRoots = new();

    public LevelTableFixture()
    {
        using (Runtime.BeginTemplateBuild())
        {
            foreach (var name in new[] { "N0", "N1", "N2", "N3", "N4", "N5", "B0", "B1", "X0", "H0", "H1", "E0", "E1", "E2", "S0", "S1", "R0", "T0" })
            {
                _pieces[name] = new SceneObject(name);
            }
        }
    }

    public LevelManager Levels { get; private set; } = null!;

    public LevelPrefabsProvider Provider { get; private set; } = null!;

    public LevelMatrixHolder Holder { get; private set; } = null!;

    public SceneObject Piece(string name) => _pieces[name];

    /// <summary>Adds a template (built inside the runtime's template build) to the names that levels can list.</summary>
    public void Register(SceneObject template) => _pieces[template.Name] = template;

    public LevelInFinalList Level(params string[] names)
    {
        var level = new LevelInFinalList();
        for (int i = 0; i < names.Length; i++)
        {
            level.Set(i, _pieces[names[i]], default);
        }

        return level;
    }

    /// <summary>Six normal levels walking 2..5 past their end, two boss levels, one bonus level, default periods.</summary>
    public void Fill(LevelMatrixHolder holder)
    {
        holder.levels = new() { Level("N0"), Level("N1"), Level("N2"), Level("N3"), Level("N4"), Level("N5") };
        holder.randomLevelIntervals = new() { new IntPair(2, 6) };
        holder.bossLevels = new() { Level("B0"), Level("B1") };
        holder.randomBossLevelIntervals = new() { new IntPair(1, 2) };
        holder.bonusLevels = new() { Level("X0") };
        holder.randomBonusLevelIntervals = new() { new IntPair(0, 1) };
        holder.hexaEndPrefabs = new() { _pieces["H0"], _pieces["H1"] };
        holder.bossLevelEndPrefabs = new() { _pieces["E0"], _pieces["E1"], _pieces["E2"] };
    }

    /// <summary>Destroys the previous "scene" and builds the next one; <paramref name="edit"/> changes the data before it loads.</summary>
    public void NewScene(Action<LevelMatrixHolder, LevelPrefabsProvider>? edit = null)
    {
        foreach (var root in _sceneRoots)
        {
            EngineObject.DestroyImmediate(root);
        }

        _sceneRoots.Clear();
        var manager = new SceneObject("LevelManager");
        var table = new SceneObject("LevelTable");
        manager.SetActive(false);
        table.SetActive(false);
        Levels = manager.AddComponent<LevelManager>();
        Provider = manager.AddComponent<LevelPrefabsProvider>();
        Holder = table.AddComponent<LevelMatrixHolder>();
        Fill(Holder);
        edit?.Invoke(Holder, Provider);
        table.SetActive(true);
        manager.SetActive(true);
        _sceneRoots.Add(manager);
        _sceneRoots.Add(table);
        Runtime.Frame(1f / 60f);
    }

    /// <summary>What the build would ask for: the level's pieces, by name, joined with '+'.</summary>
    public string Pieces()
    {
        var list = Levels.GetLevelPieces();
        return string.Join("+", list.ConvertAll(p => p.Name));
    }

    public static LevelPattern Series(LevelPatternType type, int first, int repeat, IntPair wrap, params LevelInFinalList[] levels) => new()
    {
        type = type,
        firstShowUpIndex = first,
        repeatInterval = repeat,
        levelList = new List<LevelInFinalList>(levels),
        randomizableLevelIntervals = new() { wrap },
    };
}
