/*
 * Insert hands GetAlteredLevel to LevelMatrixEdits.Apply, which picks the levels and stores each
 * result back in the matrix; the default start and interval give positions 2, 7, 12 and so on,
 * barring forbidden ones.
 */
using Fletchline.Engine;

/// <summary>An authoring tool: puts pieces into every n-th level of the matrix, or overwrites pieces there.</summary>
public class LevelMatrixElementInserter : Component
{
    public LevelMatrixHolder? holder;
    public int startIndex = 2;
    public int repeatInterval = 5;
    public List<int> forbiddenLevelModulas = new();
    public List<ElementPrefabAndInsertion> elementPrefabAndInsertions = new();
    public bool replace;

    public void Insert() => LevelMatrixEdits.Apply(holder, startIndex, repeatInterval, forbiddenLevelModulas, GetAlteredLevel, $"Level inserter '{Name}'");

    public LevelInFinalList GetAlteredLevel(LevelInFinalList level)
    {
        var pieces = level.GetLevel();
        // Each edit works on the list the earlier ones left, so an insertion at 0 shifts the piece
        // a later index 3 refers to.
        for (int k = 0; k < elementPrefabAndInsertions.Count; k++)
        {
            var edit = elementPrefabAndInsertions[k];
            if (edit == null || edit.prefab == null)
            {
                continue;
            }

            if (replace)
            {
                if (edit.insertIndex >= 0 && edit.insertIndex < pieces.Count)
                {
                    pieces[edit.insertIndex] = edit.prefab;
                }
            }
            else
            {
                // Clamping sends -1 to the front and too large an index to the end, whereas
                // replacing skips such an edit.
                pieces.Insert(Math.Clamp(edit.insertIndex, 0, pieces.Count), edit.prefab);
            }
        }

        return LevelMatrixEdits.Build(pieces);
    }
}
