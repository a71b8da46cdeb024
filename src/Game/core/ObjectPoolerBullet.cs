using System.Collections;
using System.Numerics;
using Fletchline.Engine;

/// <summary>
/// The run's arrow pools, rebuilt with the game scene: one ring of arrow looks per arrow level, sized
/// from the counts the merge grid sends into the run, and a free list of flying-arrow bodies. The
/// bodies outlive the scene: when it ends they are put away, as new (see <see cref="BulletInGame.PutAway"/>),
/// and the next scene's pool takes them instead of making its own, so a scene change neither destroys
/// nor clones them and what a body makes on its first use is made once, not once a level.
/// </summary>
public sealed class ObjectPoolerBullet : Singleton<ObjectPoolerBullet>
{
    // A level's ring starts with this many looks.
    private const int ClonesAheadPerLevel = 25;

    // Looks cloned ahead in a frame, all levels' rings and unused looks together: about 600 looks a run
    // take some 30 frames, done before the run itself starts, and no frame pays for more than its share.
    public const int ClonesPerFrame = 20;

    // Idle bodies made ahead in a frame for a boss volley.
    private const int BodiesAheadPerFrame = 25;
    private const int TopLevelBudget = 100;

    // The tables outlive the scene (their objects do not) and live with the runtime.
    private static readonly RuntimeLocal<LookTables> tables = new();

    // The bodies put away at the end of a scene, waiting for the next scene's pool.
    private static readonly RuntimeLocal<KeptBodies> kept = new();

    public int maxBullet = 500;
    public List<PoolObject> Pools = new();
    public int bulletParentCount = 1000;
    public BulletInGame? bulletTemplate;

    /// <summary>Idle flying-arrow bodies.</summary>
    public readonly Queue<BulletInGame> bulletParrentQueue = new();

    private Routine? initializeRoutine;

    // Bodies this pool has made ahead (at its start and for a boss volley), idle or not.
    private int _bodiesMade;

    // Every body this pool has handed out or holds, idle or not: put away when the scene ends.
    private readonly List<BulletInGame> _owned = new();
    private readonly List<SceneObject> _readmitting = new();

    // The clones a ring may still add during the run (its whole budget), made ahead at the shared pace: a
    // spawn takes one of them instead of cloning in the middle of play. The ring itself still grows one
    // look per spawn while its budget lasts.
    private readonly Dictionary<int, Stack<BulletMergeVisual>> reservedLooks = new();

    // This build's plan per level: its ring, the looks the ring still lacks, and whether it is listed yet.
    private readonly List<LevelStock> stock = new();

    /// <summary>The current runtime's look rings per arrow level (empty, and not kept, when no runtime is running).</summary>
    public static Dictionary<int, List<Queue<BulletMergeVisual>>> PoolDictionary => Tables.PoolDictionary;

    public static Dictionary<int, int> PoolToSpawnLeft => Tables.PoolToSpawnLeft;

    private static LookTables Tables =>
        EngineRuntime.Current is { } runtime ? tables.GetOrCreate(runtime, static () => new LookTables()) : new LookTables();

    public bool isReady { get; private set; }

    /// <summary>Bodies put away by earlier scenes and not taken again (the current runtime's).</summary>
    public static int KeptBodyCount => EngineRuntime.Current is { } runtime && kept.Get(runtime) is { } k ? k.Idle.Count : 0;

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

        var keep = Kept();
        keep.Pool = this;
        EngineRuntime.Require().Systems.GetOrAdd<PutAwayOnUnload>();
        int taken = TakeKept(keep, bulletParentCount);
        for (int k = taken; k < bulletParentCount; k++)
        {
            AddIdle(MakeIdleBody(bulletTemplate));
        }

        _bodiesMade = bulletParentCount;
    }

    protected override void OnDestroyed()
    {
        if (EngineRuntime.Current is { } runtime && kept.Get(runtime) is { } keep && ReferenceEquals(keep.Pool, this))
        {
            keep.Pool = null;
        }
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

        // Every level's ring is planned now; each joins the tables one frame after the other, and all of
        // them are whole by the frame the build ends, when the bows may nock.
        stock.Clear();
        for (int j = 0; j < levels; j++)
        {
            int budget = total == 0 ? 0 : (int)MathF.Ceiling(countList[j] / (float)total * maxBullet);
            int ring = Math.Min(ClonesAheadPerLevel, Math.Max(0, budget));

            // The ring grows one look per spawn up to its whole budget: room for all of it now, so it
            // does not grow its storage in the middle of the run.
            stock.Add(new LevelStock(Pools[j], new Queue<BulletMergeVisual>(Math.Max(0, budget)), ring, Math.Max(0, budget) - ring));
        }

        for (int j = 0; j < levels; j++)
        {
            var level = stock[j];
            PoolDictionary[level.Record.Type] = new List<Queue<BulletMergeVisual>> { level.Ring };
            PoolToSpawnLeft[level.Record.Type] = level.Spare;
            level.Listed = true;

            // The frame's share, or more when the rings would not be whole otherwise.
            int ringsLeft = RingLooksLeft();
            int frames = levels - j;
            MakeAhead(Math.Max(ClonesPerFrame, (ringsLeft + frames - 1) / frames));
            yield return null;
        }

        if (Pools.Count > 0)
        {
            var top = Pools[^1];
            PoolDictionary[top.Type] = new List<Queue<BulletMergeVisual>> { new Queue<BulletMergeVisual>(TopLevelBudget) };
            PoolToSpawnLeft[top.Type] = TopLevelBudget;
            if (FindStock(top.Type) is null)
            {
                stock.Add(new LevelStock(top, new Queue<BulletMergeVisual>(0), 0, 0) { Listed = true });
            }
        }

        isReady = true;

        // The bows nock their first arrows in this frame (their first shot cycle is the heaviest step of
        // the run's start): it makes no look. After it the budgets' clones are made ahead at the shared
        // pace, level by level in turns; the volley's bodies at their own, from this frame on as before.
        ReserveVolleyBodies(BodiesAheadPerFrame);
        yield return null;
        bool more = true;
        while (more)
        {
            more = MakeAhead(ClonesPerFrame);
            more |= ReserveVolleyBodies(BodiesAheadPerFrame) || MakeSpareBodies(BodiesAheadPerFrame);
            if (more)
            {
                yield return null;
            }
        }

        ReserveRoomInPlay();
        stock.Clear();
        initializeRoutine = null;
    }

    /// <summary>
    /// Makes up to <paramref name="quota"/> looks ahead: first the rings' own looks, then the unused looks
    /// of each listed level's budget (the top level's once the build is done), one level after the other in
    /// turns, so no level waits for the others' whole share. True while some are still to be made.
    /// </summary>
    private bool MakeAhead(int quota)
    {
        int made = 0;
        bool progress = true;
        while (made < quota && progress)
        {
            progress = false;
            for (int j = 0; j < stock.Count && made < quota; j++)
            {
                var level = stock[j];
                if (level.RingMade >= level.RingWanted)
                {
                    continue;
                }

                level.RingMade++;
                var look = MakeLook(level.Record, null);
                if (look is null)
                {
                    level.RingMade = level.RingWanted;
                    continue;
                }

                level.Ring.Enqueue(look);
                made++;
                progress = true;
            }
        }

        progress = true;
        while (made < quota && progress)
        {
            progress = false;
            for (int j = 0; j < stock.Count && made < quota; j++)
            {
                var level = stock[j];
                if (!level.Listed || (!isReady && IsTop(level)))
                {
                    continue;
                }

                int wanted = ReservesWanted(level);
                var reserved = Reserved(level.Record.Type, wanted);
                if (level.Failed || reserved.Count >= wanted)
                {
                    continue;
                }

                var look = MakeLook(level.Record, Transform);
                if (look is null)
                {
                    level.Failed = true;
                    continue;
                }

                reserved.Push(look);
                made++;
                progress = true;
            }
        }

        return RingLooksLeft() > 0 || ReservesLeft();
    }

    // A stuck arrow hangs under what it hit: the chest at the end takes a climax fan or two, a crowd's
    // limbs a few each, dozens of them at once, and those child lists grow and shrink as arrows come and
    // go. Storage for them is readied once everything is made, before the run, beside what the earlier
    // scenes gave back.
    private static void ReserveRoomInPlay()
    {
        var runtime = EngineRuntime.Require();
        runtime.ReserveChildRoom(StuckArrowsAhead, 2);
        runtime.ReserveChildRoom(StuckOnALimbAhead, LimbsStuckAhead);
    }

    private const int StuckArrowsAhead = 64;
    private const int StuckOnALimbAhead = 8;
    private const int LimbsStuckAhead = 32;

    private int RingLooksLeft()
    {
        int left = 0;
        for (int j = 0; j < stock.Count; j++)
        {
            left += stock[j].RingWanted - stock[j].RingMade;
        }

        return left;
    }

    private bool ReservesLeft()
    {
        for (int j = 0; j < stock.Count; j++)
        {
            var level = stock[j];
            if (level.Failed || !level.Listed)
            {
                continue;
            }

            if (!isReady && IsTop(level))
            {
                return true;
            }

            int wanted = ReservesWanted(level);
            if (Reserved(level.Record.Type, wanted).Count < wanted)
            {
                return true;
            }
        }

        return false;
    }

    // A level's looks made ahead: the clones its budget may still add, and for a level with looks in
    // play one more to stand in for a look lost there (destroyed with what its arrow stuck in).
    private int ReservesWanted(LevelStock level) =>
        (PoolToSpawnLeft.TryGetValue(level.Record.Type, out int left) ? left : 0)
        + (level.RingWanted > 0 || IsTop(level) ? LostLooksAhead : 0);

    private const int LostLooksAhead = 1;

    // The top level's budget is set when the build ends; its unused looks are made from then on.
    private bool IsTop(LevelStock level) => Pools.Count > 0 && ReferenceEquals(level.Record, Pools[^1]);

    private LevelStock? FindStock(int type)
    {
        for (int j = 0; j < stock.Count; j++)
        {
            if (stock[j].Record.Type == type)
            {
                return stock[j];
            }
        }

        return null;
    }

    private Stack<BulletMergeVisual> Reserved(int type, int wanted)
    {
        if (!reservedLooks.TryGetValue(type, out var stack))
        {
            stack = new Stack<BulletMergeVisual>(Math.Max(0, wanted));
            reservedLooks[type] = stack;
        }

        return stack;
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
        int step = Math.Min(perFrame, wanted - _bodiesMade);
        int taken = step > 0 ? TakeKept(Kept(), step) : 0;
        _bodiesMade += taken;
        for (int k = taken; k < perFrame && _bodiesMade < wanted; k++)
        {
            AddIdle(MakeIdleBody(bulletTemplate));
            _bodiesMade++;
        }

        return _bodiesMade < wanted;
    }

    /// <summary>
    /// On a boss-volley level, once the volley's bodies are there, makes up to <paramref name="perFrame"/>
    /// spare bodies until one volley's ring arrows are spare; true while some are still to be made. More
    /// bodies than the two volleys' can be out at once there (volleys overlap with the bow's own shots), and
    /// the pool would copy the template in the middle of play for each one past the last idle body.
    /// </summary>
    private bool MakeSpareBodies(int perFrame)
    {
        var shooter = Singleton<PlayerShooter>.I;
        var changer = Singleton<GunChanger>.I;
        if (bulletTemplate == null || shooter == null || changer == null || !shooter.multipleBossActive)
        {
            return false;
        }

        var keep = Kept();
        int wanted = Math.Max(0, changer.ringCount) * Math.Max(0, changer.eachRingArrowCount);
        for (int k = 0; k < perFrame && keep.Spares.Count < wanted; k++)
        {
            keep.Spares.Enqueue(MakeSpareBody(bulletTemplate, Keeper(keep)));
        }

        if (keep.Spares.Count < wanted)
        {
            return true;
        }

        // A spare shown joins this pool's bodies and comes back to its idle queue when done: room for
        // every spare now, not a doubling of both in the step a volley takes them. The volley's arrow
        // carries its ring as children until they fly, and two volleys may be out at once: room for
        // two such child lists too.
        int all = _owned.Count + keep.Spares.Count;
        _owned.EnsureCapacity(all);
        bulletParrentQueue.EnsureCapacity(all);
        EngineRuntime.Require().ReserveChildRoom(wanted + bulletTemplate.Transform.ChildCount + 1, 2);
        return false;
    }

    /// <summary>
    /// A spare body where the pool would copy the template in the middle of play: the same copy, made
    /// earlier and never shown, so nothing of it has run yet. It becomes a root of the scene, is put where
    /// the copy would be, takes its place after everything made before (as a copy made now would) and is
    /// shown, and from there on it is that copy: its components are created, its physics body and its
    /// shapes made, at this moment. Null when no spare is left.
    /// </summary>
    private BulletInGame? TakeSpare(Vector3 pos, Quaternion rotation)
    {
        if (EngineRuntime.Current is not { } runtime || kept.Get(runtime) is not { } keep)
        {
            return null;
        }

        while (keep.Spares.Count > 0)
        {
            var body = keep.Spares.Dequeue();
            if (body == null || body.SceneObject.IsDestroyed)
            {
                continue;
            }

            var obj = body.SceneObject;
            obj.Transform.SetParent(null, false);
            _readmitting.Clear();
            _readmitting.Add(obj);
            Scenes.Readmit(_readmitting);
            _readmitting.Clear();
            obj.Transform.Position = pos;
            obj.Transform.Rotation = rotation;
            obj.SetActive(true);
            return body;
        }

        return null;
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
            // A look destroyed with what its arrow stuck in (a dart board gone): one made ahead takes
            // its place while the level's budget has some left.
            var look = TakeReserved(type);
            if (look is null)
            {
                look = MakeLook(record, Transform);
                if (look is null)
                {
                    return null;
                }

                Log.Info("Replaced with instanciated");
            }

            head = look;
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

        var made = TakeSpare(pos, rotation) ?? Instantiate(bulletTemplate, pos, rotation);
        if (made != null)
        {
            _owned.Add(made);
        }

        return made;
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

    private void AddIdle(BulletInGame body)
    {
        _owned.Add(body);
        bulletParrentQueue.Enqueue(body);
    }

    /// <summary>
    /// Takes up to <paramref name="count"/> bodies an earlier scene put away into this scene's idle
    /// queue, oldest first, as if made now (they run after everything made before them, as new copies
    /// would); the number taken.
    /// </summary>
    private int TakeKept(KeptBodies keep, int count)
    {
        _readmitting.Clear();
        int used = 0;
        var idle = keep.Idle;
        while (used < idle.Count && _readmitting.Count < count)
        {
            var body = idle[used++];
            if (body == null || body.SceneObject.IsDestroyed)
            {
                continue;
            }

            body.TakeBack();
            _readmitting.Add(body.SceneObject);
        }

        idle.RemoveRange(0, used);
        if (_readmitting.Count == 0)
        {
            return 0;
        }

        Scenes.Readmit(_readmitting);
        for (int i = 0; i < _readmitting.Count; i++)
        {
            var body = _readmitting[i].GetComponent<BulletInGame>();
            if (body != null)
            {
                AddIdle(body);
            }
        }

        int taken = _readmitting.Count;
        _readmitting.Clear();
        return taken;
    }

    // The scene is ending: every body of this pool still there is put away for the next one.
    private void PutAwayBodies(KeptBodies keep)
    {
        var keeper = Keeper(keep);
        for (int i = 0; i < _owned.Count; i++)
        {
            var body = _owned[i];
            if (body != null && !body.SceneObject.IsDestroyed)
            {
                body.PutAway(keeper);
                keep.Idle.Add(body);
            }
        }

        _owned.Clear();
        bulletParrentQueue.Clear();
    }

    // The hidden object kept across loads that holds the bodies between scenes, and the spares.
    private static Transform Keeper(KeptBodies keep)
    {
        if (keep.Keeper == null)
        {
            var keeper = new SceneObject("KeptArrowBodies");
            keeper.SetActive(false);
            KeepAcrossLoads(keeper);
            keep.Keeper = keeper;
        }

        return keep.Keeper.Transform;
    }

    // A copy of the template under the hidden keeper: built, never created (it has not been shown), and
    // kept across loads with the keeper. It gets its parked physics body now, as an idle body does: a
    // volley hands out dozens of spares in one step, and each would make its Jitter body and that body's
    // room there (some 700 bytes apiece). A parked body is static, shapeless and asleep: it joins no
    // contact and draws no shape id, so the volley's shapes are still made, and numbered, at its showing.
    // It holds the climax trail hidden, as an idle body does: a spare handed out stays one of the pool's
    // bodies, and a later level's climax fan would otherwise clone the trail onto it.
    private static BulletInGame MakeSpareBody(BulletInGame template, Transform keeper)
    {
        var body = Instantiate(template, keeper);
        var obj = body.SceneObject;
        obj.SetActive(false);
        body.PrepareObject(Singleton<GameVariablesController>.I?.arrowTrailTemplate);
        body.MakeRoomAhead();

        // Through a root of its own, so it belongs to the keeper's scene and is not left with this one.
        obj.Transform.SetParent(null, false);
        obj.Transform.SetParent(keeper, false);
        PhysicsWorld.Prewarm(obj);
        return body;
    }

    private static KeptBodies Kept() => kept.GetOrCreate(EngineRuntime.Require(), static () => new KeptBodies());

    // An idle body whose physics body is made with it, not when it is first shot, and which holds the
    // climax trail hidden, so the climax shows it instead of cloning it onto every arrow of its fan.
    private static BulletInGame MakeIdleBody(BulletInGame template)
    {
        var body = Instantiate(template, Vector3.Zero, Quaternion.Identity);
        body.SceneObject.SetActive(false);
        body.PrepareObject(Singleton<GameVariablesController>.I?.arrowTrailTemplate);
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

    private sealed class KeptBodies
    {
        public readonly List<BulletInGame> Idle = new();

        // Copies never shown, for a pool run dry on a boss-volley level (see MakeSpareBodies).
        public readonly Queue<BulletInGame> Spares = new();
        public SceneObject? Keeper;
        public ObjectPoolerBullet? Pool;
    }

    private sealed class PutAwayOnUnload : EngineSystem
    {
        protected override void SceneUnloading(Scene scene)
        {
            if (EngineRuntime.Current is { } runtime && kept.Get(runtime) is { Pool: { } pool } keep && ReferenceEquals(pool.SceneObject.Scene, scene))
            {
                keep.Pool = null;
                pool.PutAwayBodies(keep);
            }
        }
    }

    private sealed class LevelStock
    {
        public LevelStock(PoolObject record, Queue<BulletMergeVisual> ring, int ringWanted, int spare)
        {
            Record = record;
            Ring = ring;
            RingWanted = ringWanted;
            Spare = spare;
        }

        public PoolObject Record { get; }

        public Queue<BulletMergeVisual> Ring { get; }

        public int RingWanted { get; }

        public int Spare { get; }

        public int RingMade { get; set; }

        public bool Listed { get; set; }

        public bool Failed { get; set; }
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
