/*
 * Draws one module from a bag of those allowed at the level and returns its unit's next piece. The
 * weights are kept in the modules, so patterns that share a module share its weight.
 */
using Fletchline.Engine;

/// <summary>
/// A weighted choice among modules that favours the ones not chosen lately: every allowed module
/// gains weight each level, the chosen one drops back to 1.
/// </summary>
public class PatternType : ILevelGeneratorEntry
{
    public List<LevelModule> levelModules = new();

    private readonly List<LevelModule> bag = new();

    public override LevelPrefabContainer? GetPrefab(int levelIndex)
    {
        bag.Clear();
        for (int k = 0; k < levelModules.Count; k++)
        {
            var module = levelModules[k];
            if (module == null || !module.CanGetModule(levelIndex))
            {
                continue;
            }

            // One entry per point of weight: with weights 1 and 3 the second module wins three
            // draws in four.
            for (int w = 0; w < module.multiplier; w++)
            {
                bag.Add(module);
            }
        }

        if (bag.Count == 0)
        {
            return null;
        }

        var chosen = bag[Rand.Range(0, bag.Count)];
        for (int k = 0; k < levelModules.Count; k++)
        {
            var module = levelModules[k];
            if (module != null && module.CanGetModule(levelIndex))
            {
                module.multiplier++;
            }
        }

        // Must follow the loop, which raised the chosen module too: from weights 1 and 3, drawing
        // the second leaves 2 and 1.
        chosen.multiplier = 1;
        return chosen.GetPrefab(levelIndex);
    }

    /// <summary>
    /// Restarts the units' sequences only; the modules keep their weights.
    /// </summary>
    public override void ClearIndex()
    {
        for (int k = 0; k < levelModules.Count; k++)
        {
            if (levelModules[k] != null)
            {
                levelModules[k].ClearIndex();
            }
        }
    }
}
