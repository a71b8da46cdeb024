using Fletchline.Engine;

/// <summary>An authoring tool: takes pieces out of every n-th level of the matrix, by position.</summary>
public class LevelMatrixElementRemover : Component
{
    public LevelMatrixHolder? holder;
    public int startIndex = 2;
    public int repeatInterval = 5;
    public List<int> forbiddenLevelModulas = new();

    /// <summary>Piece positions to remove, in order; each refers to the level as shortened by the ones before.</summary>
    public List<int> elementPrefabAndInsertions = new();

    public void Insert() => LevelMatrixEdits.Apply(holder, startIndex, repeatInterval, forbiddenLevelModulas, GetAlteredLevel, $"Level remover '{Name}'");

    public LevelInFinalList GetAlteredLevel(LevelInFinalList level)
    {
        var pieces = level.GetLevel();
        for (int k = 0; k < elementPrefabAndInsertions.Count; k++)
        {
            int at = elementPrefabAndInsertions[k];
            if (at >= 0 && at < pieces.Count)
            {
                pieces.RemoveAt(at);
            }
        }

        return LevelMatrixEdits.Build(pieces);
    }
}
