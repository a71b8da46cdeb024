using Fletchline.Engine;

/// <summary>One bow of the bow progression: its template, the points at which it is reached and its icons.</summary>
public sealed class MergeGunContainer
{
    public SceneObject? prefab;
    public int minLevelTotal;
    public SceneObject? spriteObjThis;
    public SceneObject? spriteObjNext;
}
