/*
 * Gives the same pieces for any totalIndex, in a new list that callers can alter without changing
 * the field.
 */
using Fletchline.Engine;

public class LevelPiecesProvider : Component
{
    public List<SceneObject> pieces = new();

    [NonContent]
    public LevelPatternType curLevelPattern = LevelPatternType.Normal;

    public List<SceneObject> GetLevel(int totalIndex)
    {
        curLevelPattern = LevelPatternType.Normal;
        return new List<SceneObject>(pieces);
    }
}
