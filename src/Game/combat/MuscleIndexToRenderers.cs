using Fletchline.Engine;

/// <summary>One limb of the limb boss: its muscle, its meshes, the material slots that grey when it is cut off, and its limb.</summary>
public class MuscleIndexToRenderers
{
    public int mIndex;
    public List<Renderer> rends = new();
    public List<int> indices = new() { 0 };
    public EnemyBossLimb? limb;
}
