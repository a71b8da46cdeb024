/// <summary>One row of the arrow stats table: what an arrow of one level deals and how it looks.</summary>
public sealed class BulletLevelContainer
{
    public int level;
    public ObjectPooler.ObjectType visualType = ObjectPooler.ObjectType.Default;
    public ObjectPooler.ObjectType inGameType = ObjectPooler.ObjectType.Default;
    public float damageFloat = 10f;
    public int damageInt = 1;
    public float force = 1000f;
    public float unpin = 10f;
    public float momentum = 1f;
    public int bowBoostCoefficient = 1;
}
