using System.Numerics;
using Fletchline.Engine;

/// <summary>
/// Clones of one template, handed out and taken back. A static pool makes its whole budget when
/// initialised; a dynamic one makes clones as they are needed, up to the budget. When every clone is
/// out, CallBack takes back the one handed out first and Expand grows the budget. The pool knows
/// which clones are out, so a clone handed back twice is not queued twice.
/// </summary>
public class Pool
{
    public enum poolType
    {
        Static = 0,
        Dynamic = 1,
    }

    public enum emptyPoolBehavior
    {
        CallBack = 0,
        Expand = 1,
    }

    public int poolID = -1;
    public Transform? poolParent;
    public bool isInitiialized;
    public bool manualOnSpawnCall;
    public emptyPoolBehavior emptyBehavior;
    public poolType type;
    public SceneObject? templateObject;
    public SceneObject? lastSpawnedObject;
    public List<SceneObject> instances = new();
    public Queue<SceneObject> pool = new();
    public Queue<Poolable> busyInstances = new();
    public int poolAmount = 20;
    public int totalCreated;

    public Pool(SceneObject? templateObject, int poolAmount, poolType type, emptyPoolBehavior emptyBehavior)
    {
        this.templateObject = templateObject;
        this.poolAmount = poolAmount;
        this.type = type;
        this.emptyBehavior = emptyBehavior;
        EnsurePoolable(templateObject);
    }

    public Pool(PoolTicket ticket)
    {
        ArgumentNullException.ThrowIfNull(ticket);
        templateObject = ticket.objectToPool;
        poolAmount = ticket.poolAmount;
        type = ticket.type;
        emptyBehavior = ticket.emptyBehavior;
    }

    /// <summary>Adds a <see cref="Poolable"/> to a template that has none, so its clones can come back.</summary>
    public static void EnsurePoolable(SceneObject? template)
    {
        if (template != null && template.GetComponent<Poolable>() == null)
        {
            template.AddComponent<Poolable>();
        }
    }

    /// <summary>Registers the pool and, for a static pool, makes its budget. A second call is refused with a log line.</summary>
    public void Initialize()
    {
        if (isInitiialized)
        {
            Log.Warning($"pool with ID: {poolID} is already initialized but there was a redundant initialization attempt. (pool.Initialize is called more than once on the same pool)");
            return;
        }

        // Room for the whole budget in both queues: a dynamic pool's clones, and the first clones
        // handed out, come in the run.
        pool = new Queue<SceneObject>(Math.Max(0, poolAmount));
        busyInstances.EnsureCapacity(Math.Max(0, poolAmount));
        var registry = Singleton<ObjectPoolModule>.I;
        if (registry == null)
        {
            Log.Error($"Pool of '{templateObject?.Name ?? "nothing"}': no ObjectPoolModule in the scene; the pool stays empty");
            return;
        }

        poolParent = registry.AddPool(this);
        if (type == poolType.Static)
        {
            GeneratePool();
        }

        isInitiialized = true;
    }

    /// <summary>Makes clones until the budget is reached.</summary>
    public void GeneratePool()
    {
        while (totalCreated < poolAmount)
        {
            if (!CreateInstance())
            {
                return;
            }
        }
    }

    /// <summary>Clones the template under the pool's holder and queues the clone as free.</summary>
    public bool CreateInstance()
    {
        if (templateObject == null)
        {
            Log.Once($"pool-template:{poolID}", LogLevel.Error, $"Pool {poolID}: field 'templateObject' is unset; no clone is made");
            return false;
        }

        var clone = EngineObject.Instantiate(templateObject, poolParent, false);
        totalCreated++;
        InitializeInstance(clone);
        pool.Enqueue(clone);
        return true;
    }

    /// <summary>Registers a new clone with this pool (its <see cref="Poolable"/> parks it) and lists it.</summary>
    public virtual void InitializeInstance(SceneObject clone)
    {
        clone.GetComponent<Poolable>()?.Initialize(this);
        instances.Add(clone);
    }

    /// <summary>Takes a free clone (making or taking one back by the pool's rules); none, with a log line, when the pool cannot hand one out.</summary>
    public SceneObject? GetInstance()
    {
        if (pool.Count == 0)
        {
            if (type == poolType.Dynamic && totalCreated < poolAmount)
            {
                CreateInstance();
            }
            else if (totalCreated >= poolAmount)
            {
                RunEmptyRule();
            }
        }

        while (pool.Count > 0)
        {
            var clone = pool.Dequeue();
            var poolable = clone != null ? clone.GetComponent<Poolable>() : null;
            if (poolable == null)
            {
                continue;
            }

            busyInstances.Enqueue(poolable);
            lastSpawnedObject = clone;
            return clone;
        }

        Log.Once($"pool-dry:{poolID}", LogLevel.Warning, $"Pool {poolID} of '{templateObject?.Name ?? "nothing"}' has no clone to hand out");
        return null;
    }

    private void RunEmptyRule()
    {
        if (emptyBehavior == emptyPoolBehavior.CallBack)
        {
            // The clone handed out first comes back (reset) and is handed out again.
            while (busyInstances.Count > 0)
            {
                var oldest = busyInstances.Peek();
                if (oldest == null)
                {
                    busyInstances.Dequeue();
                    continue;
                }

                oldest.ReturnToPool();
                return;
            }

            return;
        }

        if (type == poolType.Dynamic)
        {
            poolAmount++;
            CreateInstance();
            return;
        }

        var registry = Singleton<ObjectPoolModule>.I;
        poolAmount += registry != null ? registry.poolExpansionStep : 4;
        GeneratePool();
    }

    /// <summary>Takes a clone and places it at the sound listener (local position zero).</summary>
    public void Spawn()
    {
        var clone = GetInstance();
        if (clone == null)
        {
            return;
        }

        var listener = Singleton<SoundManager>.I?.GetAudioListener();
        if (listener != null)
        {
            clone.Transform.SetParent(listener.Transform, true);
        }

        clone.Transform.LocalPosition = Vector3.Zero;
        Spawned(clone);
    }

    /// <summary>Takes a clone and puts it at a world position (it stays under its holder).</summary>
    public void Spawn(Vector3 position) => Place(position, null, false, null);

    public void Spawn(Vector3 position, Quaternion rotation) => Place(position, rotation, false, null);

    /// <summary>Takes a clone, places it and parents it under <paramref name="parent"/> (the world placement kept).</summary>
    public void Spawn(Vector3 position, Quaternion rotation, Transform? parent) => Place(position, rotation, true, parent);

    /// <summary>
    /// Takes a clone only when a ray hits: the clone stands on the hit point, its up along the hit
    /// normal, facing world up (or, with <paramref name="randomRotation"/>, a random way about the normal).
    /// </summary>
    public bool Spawn(Vector3 rayOrigin, Vector3 raycastDirection, float distance, LayerMask mask, bool randomRotation)
    {
        if (!Physics.Raycast(rayOrigin, raycastDirection, out var hit, distance, mask.Value))
        {
            return false;
        }

        var clone = GetInstance();
        if (clone == null)
        {
            return false;
        }

        var n = hit.Normal;
        Quaternion rotation;
        if (randomRotation)
        {
            var reference = MathF.Abs(Vector3.Dot(n, Vector3.UnitY)) < MathF.Abs(Vector3.Dot(n, Vector3.UnitZ)) ? Vector3.UnitY : Vector3.UnitZ;
            var v = Vector3.Cross(reference, n);
            var normal = n.LengthSquared() > 0f ? Vector3.Normalize(n) : Vector3.UnitY;
            v = Vector3.Transform(v, Rotations.AngleAxis(Rand.Looks.Angle, normal));
            rotation = Rotations.LookRotation(v, n);
        }
        else
        {
            rotation = Rotations.LookRotation(Vector3.UnitY, n);
        }

        clone.Transform.Position = hit.Point;
        clone.Transform.Rotation = rotation;
        Spawned(clone);
        return true;
    }

    public virtual SceneObject? GetSpawnInstance() => lastSpawnedObject;

    private void Place(Vector3 position, Quaternion? rotation, bool reparent, Transform? parent)
    {
        var clone = GetInstance();
        if (clone == null)
        {
            return;
        }

        clone.Transform.Position = position;
        if (rotation is { } r)
        {
            clone.Transform.Rotation = r;
        }

        if (reparent)
        {
            clone.Transform.SetParent(parent, true);
        }

        Spawned(clone);
    }

    private void Spawned(SceneObject clone)
    {
        if (!manualOnSpawnCall)
        {
            clone.GetComponent<Poolable>()?.OnSpawn();
        }
    }

    /// <summary>Takes a clone back: under the holder again and free; false (and nothing changed) when it was not out.</summary>
    public bool ReturnInstance(Poolable poolable)
    {
        if (poolable == null || !busyInstances.Contains(poolable))
        {
            return false;
        }

        // Rebuilt in place, order kept, so a return allocates nothing.
        int count = busyInstances.Count;
        for (int k = 0; k < count; k++)
        {
            var p = busyInstances.Dequeue();
            if (!ReferenceEquals(p, poolable))
            {
                busyInstances.Enqueue(p);
            }
        }

        poolable.Transform.SetParent(poolParent, true);
        pool.Enqueue(poolable.SceneObject);
        return true;
    }

    /// <summary>Takes back every clone that is out, the oldest first.</summary>
    public void ResetPool()
    {
        while (busyInstances.Count > 0)
        {
            var oldest = busyInstances.Peek();
            if (oldest == null)
            {
                busyInstances.Dequeue();
                continue;
            }

            oldest.ReturnToPool();
        }
    }

    /// <summary>Destroys every clone at once.</summary>
    public void DestroyPool()
    {
        for (int k = 0; k < instances.Count; k++)
        {
            if (instances[k] != null)
            {
                EngineObject.DestroyImmediate(instances[k]);
            }
        }

        instances.Clear();
        pool.Clear();
        busyInstances.Clear();
    }
}
