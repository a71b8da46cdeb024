using System.Collections;
using System.Numerics;
using Fletchline.Engine;

/// <summary>
/// A treasure chest on the track: it opens when the enemy group in front of it has died (or when a track
/// trigger opens it) and throws its packs of coin and gift pickups out of its mouth, one every
/// <see cref="eachMoneySpawnCooldown"/> seconds, each of which tumbles, then flies into the coin counter.
/// </summary>
public class ChestHolder : Component
{
    public enum ChestCollectibleType
    {
        MONEY = 0,
        GIFT = 1,
    }

    /// <summary>One entry of the spawn list: a kind of pickup and how many.</summary>
    public sealed class SpawnPack
    {
        public ChestCollectibleType collectibleType = ChestCollectibleType.MONEY;
        public int spawnCount = 20;
    }

    public EnemyGroup? group;
    public Animator? animator;
    public string animName = "";
    public SceneObject? moneyPrefab;
    public SceneObject? giftPrefab;
    public bool limitGiftWithEmptySpace;
    public List<SpawnPack> spawnPacks = new() { new SpawnPack() };
    public float eachMoneySpawnCooldown = 0.2f;
    public float moneySpawnDelay = 1f;
    public Transform? moneySpawnT;
    public Vector3 secondCircleOffset;
    public float firstCircleRadius = 2f;
    public float secondCircleRadius = 3f;
    public Vector2 startSpeedRange;
    public float moneySuckedDelay = 2f;
    public bool startFollow;
    public Animator? alternativeAnimator;
    public bool isUsingAlternativeAnimator;
    public string alternativeAnimationName = "";

    /// <summary>Pickups thrown by this chest and not yet collected, in throw order.</summary>
    [NonContent]
    public List<CrazyMoney> aliveMoneys = new();

    [NonContent]
    public Routine? moneySpawnRoutine;

    /// <summary>Set once the chest has been opened.</summary>
    [NonContent]
    public bool isOpened;

    private EnemyGroup? _subscribed;
    private bool _allDeadDone;
    private int _thrown;

    // Pickups made with the chest, hidden under a root object of their own, one per pickup its packs
    // can throw: a throw in the run shows one instead of cloning its template there.
    private SceneObject? _aheadHolder;
    private readonly Stack<SceneObject> _moneyAhead = new();
    private readonly Stack<SceneObject> _giftsAhead = new();

    // What each throw waits on and hands its pickup, kept from throw to throw, and the throws' steps and handle.
    private readonly WaitSeconds _throwWait = new(0f);
    private Action<CrazyMoney>? _onMoneyDied;
    private ThrowSteps _throwSteps;
    private Routine? _throwHandle;

    public ChestHolder()
    {
        _throwSteps = new ThrowSteps(this);
    }

    protected override void OnCreate()
    {
        if (alternativeAnimator != null)
        {
            alternativeAnimator.Enabled = false;
        }

        if (group != null)
        {
            _subscribed = group;
            group.onAllDead += OnAllDead;
        }

        MakeAhead();
        _throwHandle = PrepareRoutine();
    }

    private void MakeAhead()
    {
        int money = 0;
        int gifts = 0;
        for (int p = 0; p < spawnPacks.Count; p++)
        {
            var pack = spawnPacks[p];
            if (pack == null)
            {
                continue;
            }

            if (pack.collectibleType == ChestCollectibleType.GIFT)
            {
                gifts += Math.Max(0, pack.spawnCount);
            }
            else
            {
                money += Math.Max(0, pack.spawnCount);
            }
        }

        MakeAhead(moneyPrefab, money, _moneyAhead);
        MakeAhead(giftPrefab, gifts, _giftsAhead);
        aliveMoneys.Capacity = Math.Max(aliveMoneys.Capacity, money + gifts);
        _onMoneyDied = OnMoneyDied;
    }

    private void MakeAhead(SceneObject? template, int count, Stack<SceneObject> into)
    {
        if (template == null || count <= 0)
        {
            return;
        }

        if (_aheadHolder == null)
        {
            // At the origin, unturned and unscaled, so a copy's pose under it is its pose in the world.
            _aheadHolder = new SceneObject(SceneObject.Name + " pickups");
            _aheadHolder.SetActive(false);
        }

        // Each copy's physics body is made with it (parked, out of the simulation until it is shown), not
        // in the middle of the throw.
        for (int k = 0; k < count; k++)
        {
            var copy = Instantiate(template, _aheadHolder.Transform);
            PhysicsWorld.Prewarm(copy);
            copy.GetComponent<BumpGeneric>()?.MakeAhead();
            into.Push(copy);
        }
    }

    // A copy made ahead, placed and shown (it is created and enabled now, as a fresh clone would be).
    private SceneObject? TakeAhead(Stack<SceneObject> from, Vector3 position, Quaternion rotation)
    {
        while (from.Count > 0)
        {
            var copy = from.Pop();
            if (copy == null)
            {
                continue;
            }

            copy.Transform.Position = position;
            copy.Transform.Rotation = rotation;
            copy.Transform.SetParent(null, true);
            return copy;
        }

        return null;
    }

    protected override void OnDestroyed()
    {
        if (_subscribed != null)
        {
            _subscribed.onAllDead -= OnAllDead;
            _subscribed = null;
        }

        if (_aheadHolder != null)
        {
            Destroy(_aheadHolder);
            _aheadHolder = null;
        }
    }

    public void OnAllDead(EnemyGroup deadGroup) => Open();

    /// <summary>Opens the chest from outside (the bonus treasure trigger).</summary>
    public void ExternalTrigger() => Open();

    private void Open()
    {
        isOpened = true;
        if (isUsingAlternativeAnimator)
        {
            if (alternativeAnimator != null)
            {
                alternativeAnimator.Enabled = true;
                alternativeAnimator.Play(alternativeAnimationName);
            }
        }
        else if (animator != null && animName.Length > 0)
        {
            animator.Play(animName);
        }

        if (moneySpawnRoutine != null)
        {
            StopRoutine(moneySpawnRoutine);
        }

        if (!SceneObject.ActiveInHierarchy)
        {
            moneySpawnRoutine = null;
            return;
        }

        // An opening from inside a throw (never in the game) gets steps of its own.
        if (_throwSteps.Moving)
        {
            _throwSteps = new ThrowSteps(this);
        }

        moneySpawnRoutine = _throwHandle = StartRoutine(_throwSteps.Begin(), _throwHandle);
    }

    /// <summary>
    /// The throws, kept by the chest (it opens in the middle of play): the wait before the first, then
    /// one pickup and a wait for each count of each pack in turn. A gift pack limited by the grid's free
    /// cells is cut down as it begins. After the last wait the chest checks whether all are in.
    /// </summary>
    private sealed class ThrowSteps(ChestHolder chest) : IEnumerator
    {
        private SpawnPack? _pack;
        private int _p;
        private int _k;

        // 0: begun; 1: throwing; 2: over.
        private int _state = 2;

        public object? Current { get; private set; }

        public bool Moving { get; private set; }

        public ThrowSteps Begin()
        {
            _pack = null;
            _p = 0;
            _k = 0;
            Current = null;
            _state = 0;
            return this;
        }

        public bool MoveNext()
        {
            Moving = true;
            try
            {
                return Step();
            }
            finally
            {
                Moving = false;
            }
        }

        private bool Step()
        {
            if (_state == 0)
            {
                chest._throwWait.Seconds = chest.moneySpawnDelay;
                Current = chest._throwWait;
                _state = 1;
                return true;
            }

            if (_state != 1)
            {
                return false;
            }

            if (_pack != null)
            {
                _k++;
            }

            while (true)
            {
                if (_pack == null)
                {
                    if (_p >= chest.spawnPacks.Count)
                    {
                        break;
                    }

                    var pack = chest.spawnPacks[_p];
                    if (pack == null)
                    {
                        _p++;
                        continue;
                    }

                    if (pack.collectibleType == ChestCollectibleType.GIFT && chest.limitGiftWithEmptySpace)
                    {
                        var grid = Singleton<GridMerge>.I;
                        pack.spawnCount = Math.Min(pack.spawnCount, grid != null ? grid.GetSavedEmptyCount() : 0);
                    }

                    _pack = pack;
                    _k = 0;
                }

                if (_k < _pack.spawnCount)
                {
                    chest.MoneySpawn(_pack.collectibleType);
                    chest._throwWait.Seconds = chest.eachMoneySpawnCooldown;
                    Current = chest._throwWait;
                    return true;
                }

                _pack = null;
                _p++;
            }

            _state = 2;
            Current = null;
            chest.moneySpawnRoutine = null;
            chest.CheckAllDead();
            return false;
        }

        public void Reset() => throw new NotSupportedException();
    }

    /// <summary>Throws one pickup of <paramref name="type"/> from the start circle toward the aim circle.</summary>
    public void MoneySpawn(ChestCollectibleType type)
    {
        var template = type == ChestCollectibleType.GIFT ? giftPrefab : moneyPrefab;
        if (template == null)
        {
            Log.Once("chest-no-template-" + type, LogLevel.Warning, $"Chest '{SceneObject.Name}' has no {type} pickup template; that pack throws nothing");
            return;
        }

        var frame = moneySpawnT ?? Transform;
        var p = Rand.Looks.InsideUnitCircle;
        var q = Rand.Looks.InsideUnitCircle;
        var start = frame.TransformPoint(new Vector3(p.X * firstCircleRadius, p.Y * firstCircleRadius, 0f));
        var aim = frame.TransformPoint(new Vector3(
            (q.X * secondCircleRadius) + secondCircleOffset.X,
            (q.Y * secondCircleRadius) + secondCircleOffset.Y,
            secondCircleOffset.Z));
        var rotation = Rand.Looks.RotationUniform;
        var copy = TakeAhead(type == ChestCollectibleType.GIFT ? _giftsAhead : _moneyAhead, start, rotation)
            ?? Instantiate(template, start, rotation);
        var pickup = copy.GetComponent<CrazyMoney>();
        if (pickup == null)
        {
            Log.Once("chest-template-without-pickup-" + template.Name, LogLevel.Warning, $"Chest '{SceneObject.Name}': template '{template.Name}' carries no pickup; it is skipped");
            Destroy(copy);
            return;
        }

        float speed = startSpeedRange.X == startSpeedRange.Y ? startSpeedRange.X : Rand.Looks.Range(startSpeedRange.X, startSpeedRange.Y);
        var to = aim - start;
        float distance = to.Length();
        var direction = distance <= 0.00001f ? Vector3.Zero : to / distance;
        pickup.Init(direction * speed, moneySuckedDelay);
        _thrown++;
        aliveMoneys.Add(pickup);
        pickup.onMoneyDied += _onMoneyDied ??= OnMoneyDied;
    }

    public void OnMoneyDied(CrazyMoney pickup)
    {
        if (!aliveMoneys.Remove(pickup))
        {
            return;
        }

        CheckAllDead();
    }

    // Once, when the last thrown pickup is in: not each time the live list happens to drain between throws.
    private void CheckAllDead()
    {
        if (_allDeadDone || moneySpawnRoutine != null || aliveMoneys.Count > 0 || _thrown == 0)
        {
            return;
        }

        _allDeadDone = true;
        AllDead();
    }

    /// <summary>Every thrown pickup is in: with <see cref="startFollow"/> the runner rides on.</summary>
    public void AllDead()
    {
        if (!startFollow)
        {
            return;
        }

        var runner = Singleton<PlayerMovementController>.I;
        if (runner != null)
        {
            runner.targetSpeed = 8f;
            runner.StartHopping();
        }
    }
}
