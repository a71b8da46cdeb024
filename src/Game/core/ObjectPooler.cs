using System.Numerics;
using Fletchline.Engine;

/// <summary>
/// The effect and prop pools of the whole game, keyed by <see cref="ObjectType"/>. The first pooler
/// lives for the whole process and builds its pools once; later ones destroy themselves.
/// Objects are reused in a ring: a spawn hands out the object that waited longest and puts it straight
/// back at the end of its queue; the pool never learns whether a caller is done with it.
///
/// So that the ring stays usable across scene loads, every clone lives under the persistent pooler,
/// objects that spawns attached to scene objects are taken back before a scene is unloaded, and a
/// queue head that was destroyed anyway (its scene parent died mid-level) is replaced by a fresh clone.
/// </summary>
public sealed class ObjectPooler : Singleton<ObjectPooler>
{
    public const string LastIndexKeyPrefix = "lastIndex_";

    // The pools live with the runtime, as its persistent pooler does: a new runtime starts without any.
    private static readonly RuntimeLocal<PoolTables> tables = new();

    // Preference keys and names per type value, made once so spawns do not build strings.
    private static readonly Dictionary<ObjectType, string> lastIndexKeys = new();

    public List<PoolObject> Pools = new();

    private SceneObject? _standIn;
    public bool usePoolCounter;

    /// <summary>The first pooler that was created (in this runtime).</summary>
    public static ObjectPooler? Instance => Singleton<ObjectPooler>.Registered;

    /// <summary>The current runtime's queues per type (empty, and not kept, when no runtime is running).</summary>
    public static Dictionary<ObjectType, List<Queue<SceneObject>>> PoolDictionary => Tables.PoolDictionary;

    public static Dictionary<ObjectType, RandomizePoolType> objTypeToRandomizeType => Tables.RandomizeTypes;

    // Per type: the template of each queue, to replace a destroyed head.
    private static Dictionary<ObjectType, List<SceneObject?>> queueTemplates => Tables.QueueTemplates;

    private static PoolTables Tables =>
        EngineRuntime.Current is { } runtime ? tables.GetOrCreate(runtime, static () => new PoolTables()) : new PoolTables();

    public bool isReady { get; private set; }

    protected override void OnCreate()
    {
        if (Instance != null)
        {
            Log.Warning("LindelSDK: Multiple instances detected, destroying self.");
            Destroy(SceneObject);
            return;
        }

        Singleton<ObjectPooler>.Register(this);
        KeepAcrossLoads(SceneObject);
        EngineRuntime.Require().Systems.GetOrAdd<ReclaimOnUnload>();
        Initialize();
    }

    public void Initialize()
    {
        usePoolCounter = false;
        PoolDictionary.Clear();
        objTypeToRandomizeType.Clear();
        queueTemplates.Clear();
        for (int r = 0; r < Pools.Count; r++)
        {
            var record = Pools[r];
            if (record is null)
            {
                continue;
            }

            if (PoolDictionary.ContainsKey(record.Type))
            {
                Log.Warning($"Pool type {record.Type} is listed twice; the later record replaces the earlier one");
                DestroyQueues(record.Type);
            }

            objTypeToRandomizeType[record.Type] = record.randomizeType;
            var queues = new List<Queue<SceneObject>>();
            var templates = new List<SceneObject?>();
            if (record.IsSingleObject())
            {
                var template = TemplateOrStandIn(record.Template, record.Size, record.Type);
                queues.Add(MakeQueue(template, record.Size, record.Type));
                templates.Add(template);
            }
            else
            {
                for (int v = 0; v < record.randTemplates.Count; v++)
                {
                    var template = TemplateOrStandIn(record.randTemplates[v], record.Size, record.Type);
                    queues.Add(MakeQueue(template, record.Size, record.Type));
                    templates.Add(template);
                }
            }

            PoolDictionary[record.Type] = queues;
            queueTemplates[record.Type] = templates;
        }

        isReady = true;
    }

    /// <summary>Hands out the next object of the type's ring, placed and restarted (deactivated and activated again).</summary>
    public static SceneObject? SpawnFromPool(ObjectType type, Vector3 pos, Quaternion rotation, Transform? parent)
    {
        if (!PoolDictionary.TryGetValue(type, out var queues) || Instance == null)
        {
            Log.Warning($"Type [{type}] is wrong");
            return null;
        }

        if (queues.Count == 0)
        {
            Log.Warning($"The queue [{type}] is empty");
            return null;
        }

        if (Instance.usePoolCounter)
        {
            ObjectPoolCounter.Instance?.TypeUsed(type);
        }

        int n = queues.Count;
        string key = LastIndexKey(type);
        int last = MathEx.PositiveModulo(Prefs.GetInt(key, 0), n);
        objTypeToRandomizeType.TryGetValue(type, out var mode);

        // Which variant shows is a look, so it draws from the looks source and never shifts gameplay draws.
        int index;
        switch (mode)
        {
            case RandomizePoolType.Ordered:
                index = (last + 1) % n;
                break;
            case RandomizePoolType.NoRepeat:
                if (n == 1)
                {
                    index = 0;
                }
                else
                {
                    do
                    {
                        index = Rand.Looks.Range(0, n);
                    }
                    while (index == last);
                }

                break;
            case RandomizePoolType.TotalRandom:
                index = Rand.Looks.Range(0, n);
                break;
            default:
                index = 0;
                break;
        }

        var queue = queues[index];
        if (queue.Count == 0)
        {
            Log.Warning($"The queue [{type}] is empty");
            return null;
        }

        var obj = queue.Dequeue();
        Prefs.SetInt(key, index);
        if (obj == null)
        {
            var template = queueTemplates.TryGetValue(type, out var list) && index < list.Count ? list[index] : null;
            var fresh = Instance.MakeClone(template, type);
            if (fresh is null)
            {
                return null;
            }

            obj = fresh;
        }

        obj.SetActive(false);
        obj.SetActive(true);
        obj.Transform.Position = pos;
        obj.Transform.Rotation = rotation;
        if (parent != null)
        {
            obj.Transform.SetParent(parent, true);
        }

        obj.Transform.LocalScale = Vector3.One;
        queue.Enqueue(obj);
        return obj;
    }

    /// <summary>Parks an object under the pooler; it stays in its ring and is handed out again in its turn.</summary>
    public void ReturnToPool(SceneObject o)
    {
        if (o == null)
        {
            return;
        }

        o.Transform.SetParent(Transform, true);
        o.SetActive(false);
        o.Transform.LocalScale = Vector3.One;
    }

    /// <summary>Every pooled object parked: detached, hidden, scale 1. (Detached clones stay persistent.)</summary>
    public void ResetPooler()
    {
        foreach (var queues in PoolDictionary.Values)
        {
            for (int q = 0; q < queues.Count; q++)
            {
                foreach (var obj in queues[q])
                {
                    if (obj != null)
                    {
                        obj.Transform.SetParent(null, true);
                        obj.SetActive(false);
                        obj.Transform.LocalScale = Vector3.One;
                    }
                }
            }
        }
    }

    private static string LastIndexKey(ObjectType type)
    {
        if (!lastIndexKeys.TryGetValue(type, out var key))
        {
            key = LastIndexKeyPrefix + type.ToString();
            lastIndexKeys[type] = key;
        }

        return key;
    }

    // A pool whose template the content names but does not have (the loader has said which) still shows
    // something where its effect plays: a plain white puff, said once per pool.
    private SceneObject? TemplateOrStandIn(SceneObject? template, int size, ObjectType type)
    {
        if (template != null || size <= 0)
        {
            return template;
        }

        Log.Warning($"Pool [{type}] has no template; a plain puff stands in for it");
        if (_standIn == null)
        {
            _standIn = new SceneObject("StandInPuff");
            _standIn.Transform.SetParent(Transform, false);
            _standIn.SetActive(false);
            var puff = _standIn.AddComponent<ParticleSystem>();
            puff.Loop = false;
            puff.Duration = 0.4f;
            puff.EmissionRate = 0f;
            puff.Bursts = new List<ParticleBurst> { new(0f, 12) };
            puff.StartLifetime = 0.4f;
            puff.StartSpeed = 2f;
            puff.StartSize = 0.2f;
            puff.Shape = ParticleShape.Sphere;
            puff.ShapeRadius = 0.2f;
            puff.MaxParticles = 16;
        }

        return _standIn;
    }

    private Queue<SceneObject> MakeQueue(SceneObject? template, int size, ObjectType type)
    {
        var queue = new Queue<SceneObject>(Math.Max(0, size));
        if (template == null)
        {
            if (size > 0)
            {
                Log.Warning($"Pool [{type}] has no template; its queue stays empty");
            }

            return queue;
        }

        for (int k = 0; k < size; k++)
        {
            var clone = MakeClone(template, type);
            if (clone is not null)
            {
                queue.Enqueue(clone);
            }
        }

        return queue;
    }

    private SceneObject? MakeClone(SceneObject? template, ObjectType type)
    {
        if (template == null)
        {
            Log.Warning($"Pool [{type}] has no template to replace a destroyed object");
            return null;
        }

        var clone = Instantiate(template, Transform);
        clone.SetActive(false);

        // Its bodies and shapes are made now, with the pool, not at its first showing in a run.
        PhysicsWorld.Prewarm(clone);
        return clone;
    }

    private static void DestroyQueues(ObjectType type)
    {
        if (!PoolDictionary.TryGetValue(type, out var queues))
        {
            return;
        }

        for (int q = 0; q < queues.Count; q++)
        {
            foreach (var obj in queues[q])
            {
                Destroy(obj);
            }
        }
    }

    /// <summary>Takes pooled objects that spawns attached to the scene's objects back under the pooler.</summary>
    private void Reclaim(Scene unloading)
    {
        foreach (var queues in PoolDictionary.Values)
        {
            for (int q = 0; q < queues.Count; q++)
            {
                foreach (var obj in queues[q])
                {
                    if (obj != null && ReferenceEquals(obj.Scene, unloading))
                    {
                        ReturnToPool(obj);
                    }
                }
            }
        }
    }

    private sealed class ReclaimOnUnload : EngineSystem
    {
        protected override void SceneUnloading(Scene scene) => Instance?.Reclaim(scene);
    }

    private sealed class PoolTables
    {
        public readonly Dictionary<ObjectType, List<Queue<SceneObject>>> PoolDictionary = new();
        public readonly Dictionary<ObjectType, RandomizePoolType> RandomizeTypes = new();
        public readonly Dictionary<ObjectType, List<SceneObject?>> QueueTemplates = new();
    }

    /// <summary>How a spawn picks among a multi-variant pool's queues.</summary>
    public enum RandomizePoolType
    {
        NoRandom = 0,
        Ordered = 1,
        NoRepeat = 2,
        TotalRandom = 3,
    }

    /// <summary>One pool: a single template, or one queue per variant; <see cref="Size"/> clones per queue.</summary>
    public sealed class PoolObject
    {
        public ObjectType Type;
        public RandomizePoolType randomizeType;
        public SceneObject? Template;
        public List<SceneObject> randTemplates = new();
        public int Size;

        public bool IsSingleObject() => randomizeType == RandomizePoolType.NoRandom;
    }

    /// <summary>The kinds of pooled effects and props; the names are part of stored preference keys.</summary>
    public enum ObjectType
    {
        Default = 0,
        BulletLVL1Merge = 1,
        BulletLVL2Merge = 2,
        BulletLVL3Merge = 3,
        BulletLVL4Merge = 4,
        BulletLVL5Merge = 5,
        BulletLVL6Merge = 6,
        BulletLVL1InGame = 7,
        BulletLVL2InGame = 8,
        BulletLVL3InGame = 9,
        BulletLVL4InGame = 10,
        BulletLVL5InGame = 11,
        BulletLVL6InGame = 12,
        PowerUpHit = 13,
        FireRateCollectGun = 14,
        PowerUpCollectGun = 15,
        EnemyHit1 = 16,
        GroundHit = 17,
        FireRateCollectGunNegative = 18,
        TreasureHit = 19,
        GateHit = 20,
        EnemyVanishStart = 21,
        ProgressFinishGun = 22,
        HexActivate = 23,
        CollectibleCollect = 24,
        BlockerGetHit = 25,
        BlockerBreakpoint = 26,
        BlockerUnlock = 27,
        CollectibleCollectFPS = 28,
        FireRateCollectGunHUGE = 29,
        FireRateCollectGunNegativeHUGE = 30,
        PowerUpCollectGunX2 = 31,
        PowerUpCollectGunX3 = 32,
        PowerUpCollectGunX5 = 33,
        PowerUpCollectGunBig = 34,
        BulletLVL7Merge = 35,
        BulletLVL7InGame = 36,
        ParaUlasmaParticle = 37,
        PowerUpCollectGunX1 = 38,
        BossLimbGetHit = 39,
        BossLimbDie = 40,
        BossDie = 41,
        PowerUpCollectGunBes = 42,
        PowerUpCollectGunAlti = 43,
        PowerUpCollectGunYedi = 44,
        PowerUpCollectGunSekiz = 45,
        PowerUpCollectGunDokuz = 46,
        PowerUpCollectGunOn = 47,
        PowerUpCollectGunOnbir = 48,
        PowerUpCollectGunOniki = 49,
        GunDowngradeInLevel = 50,
        GunUpgradeInLevel = 51,
        PowerUpCollectGunMultiGun = 52,
        MultiGunCollectiblePositive = 53,
        MultiGunCollectibleNegative = 54,
        EnemyHitRunner = 55,
        EnemyHitSticky = 56,
        EnemyHitBoss = 57,
        PowerUpCollectGunXOther = 58,
        PowerUpCollectGunFireBullets = 59,
        EnemyStickWallParticle = 60,
        TuglaParticle = 61,
        GlassParticle = 62,
        EnemyVanishStartNoSound = 63,
        Poof1 = 64,
        BulletLVL8Merge = 65,
        BulletLVL9Merge = 66,
        BulletLVL8InGame = 67,
        BulletLVL9InGame = 68,
        BulletLVL10Merge = 69,
        BulletLVL10InGame = 70,
        PowerUpCollectGunIceBullets = 71,
    }
}
