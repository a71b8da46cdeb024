using Fletchline.Engine;

public partial class LevelMatrixHolder
{
    /// <summary>
    /// Rebuilds <see cref="levels"/> from the authoring rows of <see cref="LevelMatrixManager"/>: with
    /// <see cref="shouldRecreate"/> only the levels at the positions of <see cref="levelsToKeep"/> stay,
    /// then every row's pieces are appended as one level (a level whose first slot got no piece is left
    /// out). Run by the authoring tool; the game only reads the result.
    /// </summary>
    public void GenerateList()
    {
        var manager = LevelMatrixManager.Instance;
        if (manager == null)
        {
            Log.Error($"Level table '{Name}': there are no authoring rows to generate the levels from");
            return;
        }

        if (shouldRecreate)
        {
            var kept = new List<LevelInFinalList>();
            for (int k = 0; k < levelsToKeep.Count; k++)
            {
                var pair = levelsToKeep[k];
                for (int p = Math.Max(0, pair.x); p <= pair.y && p < levels.Count; p++)
                {
                    kept.Add(levels[p]);
                }
            }

            levels = kept;
        }

        var lists = manager.GetPrefabsList(repeatTime);
        for (int k = 0; k < lists.Count; k++)
        {
            var pieces = lists[k];
            var level = new LevelInFinalList();
            for (int i = 0; i < pieces.Count; i++)
            {
                var piece = pieces[i];
                if (piece != null && piece.prefabObj != null)
                {
                    level.Set(i, piece.prefabObj, piece.moduleColor);
                    Log.Debug("valid");
                }
                else
                {
                    Log.Debug("not valid");
                }
            }

            if (level.prefabObj0 != null)
            {
                levels.Add(level);
            }
        }
    }
}
