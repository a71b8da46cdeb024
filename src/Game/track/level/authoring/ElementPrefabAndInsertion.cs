using Fletchline.Engine;

/// <summary>A piece the level inserter puts at a position of a level.</summary>
public class ElementPrefabAndInsertion
{
    public SceneObject? prefab;
    public int insertIndex;
}
