using Fletchline.Engine;

/// <summary>One stage of a gate blocker: the parts that fly off together once the health falls to the stage's share.</summary>
public class GateBlockerPartSingle
{
    public List<GateBlockerPart> parts = new();

    /// <summary>The stage breaks when the health falls to this share of the start health (0 to 1).</summary>
    public float healthThreshold;

    public float explosionFactor = 1f;
    public List<SceneObject> objToClose = new();
    public List<SceneObject> objToOpen = new();
}
