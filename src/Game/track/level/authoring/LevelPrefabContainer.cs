using Fletchline.Engine;

/// <summary>One piece an authoring entry yielded: its template, its place in the entry's list and its authoring colour.</summary>
public class LevelPrefabContainer
{
    public SceneObject? prefabObj;
    public int unitListIndex;
    public Color moduleColor = new(0.5f, 0.5f, 0.5f, 1f);
}
