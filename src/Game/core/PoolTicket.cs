using Fletchline.Engine;

/// <summary>What a pool is made of: the template, its kind, its budget and its empty-pool rule.</summary>
public class PoolTicket
{
    public SceneObject? objectToPool;
    public Pool.poolType type = Pool.poolType.Dynamic;
    public int poolAmount = 20;
    public Pool.emptyPoolBehavior emptyBehavior = Pool.emptyPoolBehavior.Expand;

    public PoolTicket()
    {
    }

    /// <summary>A ticket for <paramref name="objectToPool"/>; a template without a <see cref="Poolable"/> gets one.</summary>
    public PoolTicket(SceneObject? objectToPool, Pool.poolType type, int poolAmount, Pool.emptyPoolBehavior emptyBehavior)
        : this(type, poolAmount, emptyBehavior)
    {
        this.objectToPool = objectToPool;
        Pool.EnsurePoolable(objectToPool);
    }

    public PoolTicket(Pool.poolType type, int poolAmount, Pool.emptyPoolBehavior emptyBehavior)
    {
        this.type = type;
        this.poolAmount = poolAmount;
        this.emptyBehavior = emptyBehavior;
    }
}
