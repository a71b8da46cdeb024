using System.Collections;
using System.Numerics;
using Fletchline.Engine;

/// <summary>
/// The run's arrow pools, rebuilt with the game scene: one ring of arrow looks per arrow level, sized
/// from the counts the merge grid sends into the run, and a free list of flying-arrow bodies.
/// </summary>
public sealed class ObjectPoolerBullet : Singleton<ObjectPoolerBullet>
{
    private const int ClonesAheadPerLevel = 25;
    private const int TopLevelBudget = 100;

    // The tables outlive the scene (their objects do not) and live with the runtime.
    private static readonly RuntimeLocal<LookTables> tables = new();

    public int maxBullet = 500;
    public List<PoolObject> Pools = new();
    public int bulletParentCount = 1000;
    public BulletInGame? bulletTemplate;

    /// <summary>Idle flying-arrow bodies.</summary>
    public readonly Queue<BulletInGame> bulletParrentQueue = new();

    private Routine? initializeRoutine;

    // Bodies this pool has made ahead (at its start and for a boss volley), idle or not.
    private int _bodiesMade;

    // The clones a ring may still add during the run (its whole budget), made ahead after the build at
    // the build's pace, 25 a level a frame: a spawn takes one of them instead of cloning in the middle of
    // play. The ring itself still grows one look per spawn while its budget lasts. (Capped at 160 a
    // level, a level whose budget was larger cloned the rest of it in the run, one look a nocked arrow.)
    private readonly Dictionary<int, Stack<BulletMergeVisual>> reservedLooks = new();

    /// <summary>The current runtime's look rings per arrow level (empty, and not kept, when no runtime is running).</summary>
    public static Dictionary<int, List<Queue<BulletMergeVisual>>> PoolDictionary => Tables.PoolDictionary;

    public static Dictionary<int, int> PoolToSpawnLeft => Tables.PoolToSpawnLeft;

    private static LookTables Tables =>
        EngineRuntime.Current is { } runtime ? tables.GetOrCreate(runtime, static () => new LookTables()) : new LookTables();

    public bool isReady { get; private set; }

    protected override void OnStart()
    {
        if (bulletTemplate == null)
        {
            if (bulletParentCount > 0)
            {
                Log.Warning("ObjectPoolerBullet has no bullet template; no bodies made in advance");
            }

            return;
        }

        for (int k = 0; k < bulletParentCount; k++)
        {
            bulletParrentQueue.Enqueue(MakeIdleBody(bulletTemplate));
        }

        _bodiesMade = bulletParentCount;
    }

    /// <summary>
    /// Builds this run's look pools from the arrow count per level: the first level inside this call,
    /// each further step one frame later; <see cref="isReady"/> turns true when done.
    /// </summary>
    public void Initialize(List<int> countList)
    {
        initializeRoutine?.Stop();
        isReady = false;
        initializeRoutine = StartRoutine(InitializeAsync(countList));
    }

    public IEnumerator InitializeAsync(List<int> countList)
    {
        int total = 0;
        for (int k = 0; k < countList.Count; k++)
        {
            total += countList[k];
        }

        int levels = Math.Min(countList.Count, Pools.Count);
        if (countList.Count > Pools.Count)
        {
            Log.Warning($"ObjectPoolerBullet got {countList.Count} arrow counts for {Pools.Count} pools; the extra counts are ignored");
        }

        for (int j = 0; j < levels; j++)
        {
            var record = Pools[j];
            int budget = total == 0 ? 0 : (int)MathF.Ceiling(countList[j] / (float)total * maxBullet);

            // The ring grows one look per spawn up to its whole budget: room for all of it now, so it
            // does not grow its storage in the middle of the run.
            var queue = new Queue<BulletMergeVisual>(Math.Max(0, budget));
            PoolDictionary[record.Type] = new List<Queue<BulletMergeVisual>> { queue };
            for (int k = 0; k < ClonesAheadPerLevel && budget > 0; k++)
            {
                budget--;
                var look = MakeLook(record, null);
                if (look is not null)
                {
                    queue.Enqueue(look);
                }
            }

            // The rest of the level's budget joins the ring one clone per spawn; the build makes no more
            // than 25 looks a level in a frame.
            PoolToSpawnLeft[record.Type] = budget;
            yield return null;
        }

        if (Pools.Count > 0)
        {
            var top = Pools[^1];
            PoolDictionary[top.Type] = new List<Queue<BulletMergeVisual>> { new Queue<BulletMergeVisual>(TopLevelBudget) };
            PoolToSpawnLeft[top.Type] = TopLevelBudget;
        }

        isReady = true;

        // After the build, the budgets' clones are made ahead at the same pace.
        bool more = true;
        while (more)
        {
            more = false;
            for (int j = 0; j < Pools.Count; j++)
            {
                var record = Pools[j];
                int left = PoolToSpawnLeft.TryGetValue(record.Type, out int budget) ? budget : 0;
                more |= Reserve(record, left, ClonesAheadPerLevel);
            }

            more |= ReserveVolleyBodies(ClonesAheadPerLevel);

            if (more)
            {
                yield return null;
            }
        }

        initializeRoutine = null;
    }

    /// <summary>
    /// Makes up to <paramref name="perFrame"/> more unused looks for a level, until it holds
    /// <paramref name="wanted"/>; true while some are still to be made.
    /// </summary>
    private bool Reserve(PoolObject record, int wanted, int perFrame)
    {
        if (!reservedLooks.TryGetValue(record.Type, out var stack))
        {
            stack = new Stack<BulletMergeVisual>(Math.Max(0, wanted));
            reservedLooks[record.Type] = stack;
        }

        for (int k = 0; k < perFrame && stack.Count < wanted; k++)
        {
            var look = MakeLook(record, Transform);
            if (look is null)
            {
                return false;
            }

            stack.Push(look);
        }

        return stack.Count < wanted;
    }

    /// <summary>
    /// On a boss-volley level, makes up to <paramref name="perFrame"/> more idle bodies until the pool holds
    /// two volleys' ring arrows beyond its usual count; true while some are still to be made. A volley
    /// takes a body per ring arrow at once, and a pool run dry makes its bodies in the middle of the shot.
    /// </summary>
    private bool ReserveVolleyBodies(int perFrame)
    {
        var shooter = Singleton<PlayerShooter>.I;
        var changer = Singleton<GunChanger>.I;
        if (bulletTemplate == null || shooter == null || changer == null || !shooter.multipleBossActive)
        {
            return false;
        }

        int wanted = bulletParentCount + 2 * Math.Max(0, changer.ringCount) * Math.Max(0, changer.eachRingArrowCount);
        for (int k = 0; k < perFrame && _bodiesMade < wanted; k++)
        {
            bulletParrentQueue.Enqueue(MakeIdleBody(bulletTemplate));
            _bodiesMade++;
        }

        return _bodiesMade < wanted;
    }

    private BulletMergeVisual? TakeReserved(int type)
    {
        if (reservedLooks.TryGetValue(type, out var stack))
        {
            while (stack.Count > 0)
            {
                var look = stack.Pop();
                if (look != null)
                {
                    return look;
                }
            }
        }

        return null;
    }

    /// <summary>Hands out the next look of an arrow level's ring; never fails for a built level.</summary>
    public BulletMergeVisual? SpawnFromPool(int type, Vector3 pos, Quaternion rotation, Transform? parent)
    {
        if (!PoolDictionary.TryGetValue(type, out var queues) || queues.Count == 0 || type < 0 || type >= Pools.Count)
        {
            Log.Warning($"Type [{type}] is wrong");
            return null;
        }

        var record = Pools[type];
        var queue = queues[0];
        if (PoolToSpawnLeft.TryGetValue(type, out int left) && left > 0)
        {
            PoolToSpawnLeft[type] = left - 1;
            var look = TakeReserved(type) ?? MakeLook(record, Transform);
            if (look is not null)
            {
                queue.Enqueue(look);
            }
        }

        if (queue.Count == 0)
        {
            Log.Info($"The queue [{type}] is empty");
            var look = MakeLook(record, Transform);
            if (look is null)
            {
                return null;
            }

            queue.Enqueue(look);
        }

        var head = queue.Dequeue();
        if (head == null)
        {
            var look = MakeLook(record, Transform);
            if (look is null)
            {
                return null;
            }

            head = look;
            Log.Info("Replaced with instanciated");
        }

        var obj = head.SceneObject;
        obj.SetActive(false);
        obj.SetActive(true);
        obj.Transform.Position = pos;
        obj.Transform.Rotation = rotation;
        if (parent != null)
        {
            obj.Transform.SetParent(parent, true);
        }

        obj.Transform.LocalScale = Vector3.One;
        queue.Enqueue(head);
        return head;
    }

    /// <summary>An idle body, activated (placement as it was); a new one when none is idle.</summary>
    public BulletInGame? SpawnBulletParrentFromPool(Vector3 pos, Quaternion rotation, Transform? parent)
    {
        while (bulletParrentQueue.Count > 0)
        {
            var body = bulletParrentQueue.Dequeue();
            if (body != null)
            {
                body.SceneObject.SetActive(true);
                return body;
            }
        }

        if (bulletTemplate == null)
        {
            Log.Warning("ObjectPoolerBullet has no bullet template");
            return null;
        }

        return Instantiate(bulletTemplate, pos, rotation);
    }

    public void ReturnToPool(SceneObject o)
    {
        if (o == null)
        {
            return;
        }

        o.Transform.SetParent(null, true);
        o.SetActive(false);
        o.Transform.LocalScale = Vector3.One;
    }

    public void ReturnBullet(BulletInGame o)
    {
        if (o == null)
        {
            return;
        }

        var obj = o.SceneObject;
        obj.Transform.SetParent(null, true);
        obj.SetActive(false);
        obj.Transform.LocalScale = Vector3.One;
        var body = obj.GetComponent<RigidBody>();
        if (body != null)
        {
            body.IsKinematic = true;
        }

        bulletParrentQueue.Enqueue(o);
    }

    public void ResetPooler()
    {
        foreach (var queues in PoolDictionary.Values)
        {
            for (int q = 0; q < queues.Count; q++)
            {
                foreach (var look in queues[q])
                {
                    if (look != null)
                    {
                        ReturnToPool(look.SceneObject);
                    }
                }
            }
        }
    }

    // An idle body whose physics body and shapes are made with it, not when it is first shot.
    private static BulletInGame MakeIdleBody(BulletInGame template)
    {
        var body = Instantiate(template, Vector3.Zero, Quaternion.Identity);
        body.SceneObject.SetActive(false);
        PhysicsWorld.Prewarm(body.SceneObject);
        return body;
    }

    private static BulletMergeVisual? MakeLook(PoolObject record, Transform? parent)
    {
        if (record.Template == null)
        {
            Log.Warning($"Arrow pool [{record.Type}] has no template");
            return null;
        }

        var clone = Instantiate(record.Template, parent);
        clone.SetActive(false);
        PhysicsWorld.Prewarm(clone);
        var look = clone.GetComponent<BulletMergeVisual>();
        if (look == null)
        {
            Log.Warning($"Arrow pool [{record.Type}] template has no BulletMergeVisual on its root");
            Destroy(clone);
            return null;
        }

        return look;
    }

    private sealed class LookTables
    {
        public readonly Dictionary<int, List<Queue<BulletMergeVisual>>> PoolDictionary = new();
        public readonly Dictionary<int, int> PoolToSpawnLeft = new();
    }

    /// <summary>The look template of one arrow level; <see cref="Type"/> is the level and the index in <see cref="Pools"/>.</summary>
    public sealed class PoolObject
    {
        public int Type;
        public SceneObject? Template;
    }
}
