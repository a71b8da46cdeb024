/// <summary>A limb a hit passes on to in the hit-reaction rig, and how much of the hit it takes.</summary>
public class EnemyLimbEffectProps
{
    public RelationLevel relation;
    public EnemyLimbTest? limb;
    public float pinWeightEffect = 1f;
    public float muscleWeightEffect = 1f;
    public float forceEffect = 1f;
}
