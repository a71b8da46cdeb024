using Fletchline.Engine;

/// <summary>What the level inserter and remover share: which levels of the matrix they alter, and how an altered level is built.</summary>
internal static class LevelMatrixEdits
{
    private static Color Grey => new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>
    /// Replaces every <paramref name="repeatInterval"/>-th level from <paramref name="startIndex"/> by its altered
    /// copy, skipping those whose level number (position + 1) is a multiple of a forbidden modulus.
    /// </summary>
    public static void Apply(LevelMatrixHolder? holder, int startIndex, int repeatInterval, List<int> forbiddenLevelModulas, Func<LevelInFinalList, LevelInFinalList> alter, string who)
    {
        if (holder == null)
        {
            Log.Error($"{who}: no level matrix to alter");
            return;
        }

        if (repeatInterval <= 0 || startIndex < 0)
        {
            Log.Error($"{who}: startIndex {startIndex} and repeatInterval {repeatInterval} name no levels; the interval must be positive");
            return;
        }

        var levels = holder.levels;
        for (int p = startIndex; p < levels.Count; p += repeatInterval)
        {
            if (IsForbidden(p + 1, forbiddenLevelModulas) || levels[p] == null)
            {
                continue;
            }

            levels[p] = alter(levels[p]);
        }
    }

    /// <summary>A new level of <paramref name="pieces"/> in slots 0, 1, ...; pieces past the last slot are dropped.</summary>
    public static LevelInFinalList Build(List<SceneObject> pieces)
    {
        var level = new LevelInFinalList();
        for (int k = 0; k < pieces.Count && k < LevelInFinalList.SlotCount; k++)
        {
            level.Set(k, pieces[k], Grey);
        }

        return level;
    }

    private static bool IsForbidden(int levelNumber, List<int> moduli)
    {
        for (int k = 0; k < moduli.Count; k++)
        {
            int m = moduli[k];
            if (m != 0 && levelNumber % m == 0)
            {
                return true;
            }
        }

        return false;
    }
}
