using Fletchline.Engine;

/// <summary>
/// Records which effect pool types are spawned from, for a developer to see which pools a run never
/// uses (key I). It lives across scene loads; the first one wins. Being there switches the pooler's
/// counting on, so spawns reach it.
/// </summary>
public sealed class ObjectPoolCounter : Component
{
    public List<ObjectPooler.ObjectType> usedObjectTypes = new();
    public List<ObjectPooler.ObjectType> unusedObjectTypes = new();

    [NonContent]
    public bool isFirst;

    /// <summary>The first counter (it lives across loads).</summary>
    public static ObjectPoolCounter? Instance => Singleton<ObjectPoolCounter>.Registered;

    protected override void OnCreate()
    {
        if (Instance != null && !ReferenceEquals(Instance, this))
        {
            Destroy(SceneObject);
            return;
        }

        Singleton<ObjectPoolCounter>.Register(this);
        KeepAcrossLoads(SceneObject);
        isFirst = true;
        var pooler = ObjectPooler.Instance;
        if (pooler != null)
        {
            pooler.usePoolCounter = true;
        }
    }

    /// <summary>Moves the type to the end of the used list (each type once, ordered by last use).</summary>
    public void TypeUsed(ObjectPooler.ObjectType usedType)
    {
        if (!isFirst)
        {
            return;
        }

        usedObjectTypes.Remove(usedType);
        usedObjectTypes.Add(usedType);
    }

    protected override void OnUpdate()
    {
        if (!Input.GetKeyDown(Key.I))
        {
            return;
        }

        unusedObjectTypes.Clear();
        var pooler = Singleton<ObjectPooler>.I;
        if (pooler == null)
        {
            return;
        }

        for (int k = 0; k < pooler.Pools.Count; k++)
        {
            var record = pooler.Pools[k];
            if (record is not null && !usedObjectTypes.Contains(record.Type))
            {
                unusedObjectTypes.Add(record.Type);
            }
        }
    }
}
