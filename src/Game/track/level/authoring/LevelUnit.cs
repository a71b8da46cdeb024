using Fletchline.Engine;

/// <summary>
/// A fixed sequence of pieces: each call yields the next one; once all are used, a random one of
/// those marked randomizable, never the same as the last random pick while there is a choice.
/// The level number plays no part.
/// </summary>
public class LevelUnit : ILevelGeneratorEntry
{
    public List<PrefabsAndRandomizable> unitPrefabs = new();

    /// <summary>The module that offers this unit, if any; its colour marks the unit's pieces.</summary>
    public LevelModule? levelModule;

    /// <summary>The next entry of the fixed sequence.</summary>
    public int index;

    [NonContent]
    public SceneObject? lastRandomPick;

    private readonly List<int> candidates = new();

    public override LevelPrefabContainer? GetPrefab(int levelIndex)
    {
        var container = new LevelPrefabContainer();
        if (levelModule != null)
        {
            container.moduleColor = levelModule.moduleColorOnMatrix;
        }

        if (index < unitPrefabs.Count)
        {
            container.prefabObj = unitPrefabs[index]?.prefab;
            container.unitListIndex = index;
            index++;
            return container;
        }

        candidates.Clear();
        for (int k = 0; k < unitPrefabs.Count; k++)
        {
            var entry = unitPrefabs[k];
            if (entry == null || !entry.isRandomizable)
            {
                continue;
            }

            if (unitPrefabs.Count > 1 && lastRandomPick != null && entry.prefab == lastRandomPick)
            {
                continue;
            }

            candidates.Add(k);
        }

        if (candidates.Count == 0)
        {
            return null;
        }

        int chosen = candidates[Rand.Range(0, candidates.Count)];
        container.prefabObj = unitPrefabs[chosen].prefab;
        container.unitListIndex = chosen;
        lastRandomPick = container.prefabObj;
        return container;
    }

    public override void ClearIndex() => index = 0;
}
