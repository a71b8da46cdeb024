using Fletchline.Engine;

/// <summary>
/// The authoring rows of the level matrix: each row is one normal level, each of its slots an entry
/// that yields one piece. The authoring tool asks it for the rows' pieces; the game never does.
/// </summary>
public class LevelMatrixManager : Singleton<LevelMatrixManager>
{
    public List<LevelElementHolder> holders = new();

    public static LevelMatrixManager? Instance => I;

    /// <summary>The slots that yielded no piece in the last <see cref="GetPrefabsList"/>, one line each (also logged as errors).</summary>
    [NonContent]
    public List<string> Faults { get; } = new();

    /// <summary>Each row's entries from its non-empty slots.</summary>
    public void SetLevelElementHolders()
    {
        for (int k = 0; k < holders.Count; k++)
        {
            holders[k]?.SetEntries();
        }
    }

    /// <summary>
    /// The pieces of every row, <paramref name="repeatTime"/> passes over the rows: pass r numbers row h
    /// as level h + r x the row count, so the passes follow one another without overlap. A row without
    /// entries is left out. The lists hold what each entry yielded, in slot order, none included; every
    /// entry that yields no piece is a fault of the authoring data (<see cref="Faults"/>).
    /// </summary>
    public List<List<LevelPrefabContainer?>> GetPrefabsList(int repeatTime)
    {
        Faults.Clear();
        SetLevelElementHolders();
        for (int k = 0; k < holders.Count; k++)
        {
            holders[k]?.ClearIndices();
        }

        var result = new List<List<LevelPrefabContainer?>>();
        int rows = holders.Count;
        for (int r = 0; r < repeatTime; r++)
        {
            for (int h = 0; h < rows; h++)
            {
                var row = holders[h];
                if (row == null)
                {
                    continue;
                }

                int level = h + (r * rows);
                var list = new List<LevelPrefabContainer?>(row.entries.Count);
                for (int slot = 0; slot < LevelElementHolder.SlotCount; slot++)
                {
                    var entry = row.GetSlot(slot);
                    if (entry == null)
                    {
                        continue;
                    }

                    var piece = entry.GetPrefab(level);
                    if (piece == null || piece.prefabObj == null)
                    {
                        var fault = $"Level matrix '{Name}': row {h} (level {level}), field 'element{slot}': {entry.GetType().Name} '{entry.Name}' yields no piece";
                        Faults.Add(fault);
                        Log.Error(fault);
                    }

                    list.Add(piece);
                }

                if (list.Count > 0)
                {
                    result.Add(list);
                }
            }
        }

        return result;
    }

    protected override void OnCreate() => I = this;
}
