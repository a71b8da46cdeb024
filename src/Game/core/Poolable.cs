using System.Numerics;
using Fletchline.Engine;

/// <summary>The part of a pooled clone that knows its pool and hands the clone back.</summary>
public class Poolable : Component
{
    [NonContent]
    public Pool? poolToReturn;

    [NonContent]
    public bool isPooled;

    /// <summary>Registers the clone with its pool and parks it (inactive).</summary>
    public void Initialize(Pool pool)
    {
        poolToReturn = pool;
        isPooled = true;
        SceneObject.SetActive(false);
    }

    /// <summary>Called when the clone is handed out: it is switched on.</summary>
    public virtual void OnSpawn() => SceneObject.SetActive(true);

    /// <summary>Puts the clone back to rest: inactive, at its holder's origin, unrotated, at scale one.</summary>
    public virtual void ResetPoolable()
    {
        SceneObject.SetActive(false);
        Transform.LocalPosition = Vector3.Zero;
        Transform.LocalRotation = Quaternion.Identity;
        Transform.LocalScale = Vector3.One;
    }

    /// <summary>Hands the clone back to its pool and resets it; a clone that is not out (returned twice) is left alone.</summary>
    public void ReturnToPool()
    {
        if (poolToReturn is not null && poolToReturn.ReturnInstance(this))
        {
            ResetPoolable();
        }
    }
}
