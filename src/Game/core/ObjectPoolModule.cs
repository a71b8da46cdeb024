using Fletchline.Engine;

/// <summary>
/// The registry of the generic pools (today only the sound players'): numbers the pools, makes a
/// holder object for each, and on its first frame has the sound manager make its pools. Destroying
/// the registry destroys every pooled clone.
/// </summary>
public sealed class ObjectPoolModule : Singleton<ObjectPoolModule>
{
    [NonContent]
    public int nextPoolID;

    [NonContent]
    public List<Pool> poolList = new();

    [NonContent]
    public List<Transform> poolParenetTransforms = new();

    [NonContent]
    public Transform? poolsParent;

    public SceneObject? defaultPoolableTemplate;

    [NonContent]
    public SceneObject? defaultPoolable;

    /// <summary>Template of the holder object made for each pool (an empty object when unset).</summary>
    public SceneObject? parentTemplate;

    /// <summary>Clones added at once when a static pool that may grow runs dry.</summary>
    public int poolExpansionStep = 4;

    protected override void OnStart()
    {
        poolsParent = Transform;
        defaultPoolable = defaultPoolableTemplate;
        Singleton<SoundManager>.I?.Initialize();
    }

    /// <summary>Numbers the pool and returns the holder its idle clones live under.</summary>
    public Transform AddPool(Pool pool)
    {
        ArgumentNullException.ThrowIfNull(pool);
        pool.poolID = nextPoolID;
        poolList.Add(pool);
        nextPoolID++;
        var parent = poolsParent != null ? poolsParent : Transform;
        var holder = parentTemplate != null
            ? EngineObject.Instantiate(parentTemplate, parent, false)
            : new SceneObject("Pool " + pool.poolID.ToString(System.Globalization.CultureInfo.InvariantCulture));
        holder.Transform.SetParent(parent, false);
        poolParenetTransforms.Add(holder.Transform);
        return holder.Transform;
    }

    public Pool? GetPool(int poolID) => poolID >= 0 && poolID < poolList.Count ? poolList[poolID] : null;

    public void ResetAllPools()
    {
        for (int k = 0; k < poolList.Count; k++)
        {
            poolList[k].ResetPool();
        }
    }

    /// <summary>Destroys every pool's clones, the last pool first, and forgets the pools (the holders stay).</summary>
    public void DestroyAllPools()
    {
        for (int k = poolList.Count - 1; k >= 0; k--)
        {
            poolList[k].DestroyPool();
            poolList.RemoveAt(k);
        }
    }

    protected override void OnDestroyed() => DestroyAllPools();
}
