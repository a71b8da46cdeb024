using Fletchline.Engine;

/// <summary>A unit offered only at some level numbers; in a pattern, its weight grows while it is passed over.</summary>
public class LevelModule : ILevelGeneratorEntry
{
    /// <summary>Its current weight in a pattern.</summary>
    public int multiplier = 1;

    public LevelUnit? levelUnit;

    /// <summary>Level numbers x to y, both included, at which the module may appear.</summary>
    public List<IntPair> moduleSpawnableIntervals = new();

    public Color moduleColorOnMatrix = new(0.5f, 0.5f, 0.5f, 1f);

    public bool CanGetModule(int levelIndex)
    {
        for (int k = 0; k < moduleSpawnableIntervals.Count; k++)
        {
            var pair = moduleSpawnableIntervals[k];
            if (pair.x <= levelIndex && levelIndex <= pair.y)
            {
                return true;
            }
        }

        return false;
    }

    public override LevelPrefabContainer? GetPrefab(int levelIndex) => levelUnit != null ? levelUnit.GetPrefab(levelIndex) : null;

    public override void ClearIndex()
    {
        if (levelUnit != null)
        {
            levelUnit.ClearIndex();
        }
    }
}
