using System.Numerics;
using Fletchline.Engine;

/// <summary>
/// A group of enemies on the track. It wires its members' deaths when its init signal comes, wakes
/// their animators and outlines as the runner approaches, starts them walking when it activates,
/// pushes them back together when the runner touches one, holds a bundle of pickups that it releases
/// when all are dead, and raises <see cref="onAllDead"/> once at that moment.
///
/// <para>Only a level-end group wakes by itself, once its build is done; a plain group stands until a
/// track trigger or the first-person tutorial activates it. Until it is wired a group has no living
/// members, so it reads as all dead. Members that were destroyed (an eraser volume, a scene change of
/// their own) leave the group, so a group never waits for an enemy that no longer exists.</para>
/// </summary>
public class EnemyGroup : Component, IInittable
{
    public Transform? groupCenter;
    public List<EnemyBase> enemies = new();
    public List<EnemyBoss> bosses = new();
    public bool activateWhenNear = true;
    public float activateDistance = 10f;
    public bool overrideSpeed;
    public Vector2 speedRange;
    public float maxDur;
    public bool activateBossReached;
    public bool spawnCollectible = true;
    public Transform? collectibleSpawnTarget;
    public bool canDieBeforeActivation;
    public InitType initType = InitType.ArrowsReady;
    public float initDistance = 35f;

    [NonContent]
    public List<PlayerCollectible> collectibles = new();

    public bool getHitStop = true;
    public bool bumpActive = true;
    public bool flashActive = true;

    [NonContent]
    public Boss? boss;

    /// <summary>Raised once, with the group, when its last member has died; before the pickups are released.</summary>
    public event Action<EnemyGroup>? onAllDead;

    protected readonly List<EnemyBase> aliveEnemies = new();
    protected readonly List<EnemyBoss> aliveBosses = new();

    public bool startFollowingAfter = true;
    public bool isTutorial;
    public bool isClimaxGroup;
    public bool groupPushBack = true;
    public bool activateOutlineOnDistance = true;

    protected float outlineActivateDistance;
    protected float animationActivateDistance;

    /// <summary>While set the group neither wakes, outlines nor activates by distance; only a level-end build clears it.</summary>
    protected bool waitingForRunner = true;

    [NonContent]
    public bool didInit;

    private bool canDistanceInit;
    private bool outlineActivated;
    private bool animationActivated;
    private bool didActivate;
    private bool wired;
    private bool allDeadRaised;
    private CustomDelegate? _init;
    private CustomDelegate? _distanceInitEnable;
    private GridMerge? _subscribedGrid;
    private readonly Action<EnemyBase> _onEnemyDie;
    private readonly Action<EnemyBoss> _onBossDie;

    public EnemyGroup()
    {
        _onEnemyDie = OnEnemyDie;
        _onBossDie = OnBossDie;
    }

    /// <summary>When the group wires its members.</summary>
    public enum InitType
    {
        /// <summary>On the group's first frame.</summary>
        Start = 0,

        /// <summary>When the merge grid commits its arrows to the run.</summary>
        ArrowsReady = 1,

        /// <summary>Allowed from the moment the arrows are committed; wired once the runner is within <see cref="initDistance"/>.</summary>
        Distance = 2,
    }

    /// <summary>True when none of its members or limb bosses lives on; also before the group is wired.</summary>
    public bool AllEnemiesDead => aliveEnemies.Count == 0 && aliveBosses.Count == 0;

    /// <summary>The members still alive, in list order.</summary>
    public IReadOnlyList<EnemyBase> AliveEnemies => aliveEnemies;

    /// <summary>The limb bosses still alive, in list order.</summary>
    public IReadOnlyList<EnemyBoss> AliveBosses => aliveBosses;

    protected override void OnStart()
    {
        var t = Singleton<EnemyController>.I;
        outlineActivateDistance = t != null ? t.outlineActivateDistance : 8f;
        animationActivateDistance = outlineActivateDistance + (t != null ? t.animatorActivateOffset : 5f);
        groupCenter ??= Transform;
        switch (initType)
        {
            case InitType.Distance:
                _distanceInitEnable ??= DistanceInitEnable;
                Subscribe(_distanceInitEnable);
                break;
            case InitType.ArrowsReady:
                _init ??= Init;
                Subscribe(_init);
                break;
            default:
                Init();
                break;
        }
    }

    protected override void OnDestroyed()
    {
        if (_subscribedGrid != null)
        {
            if (_init != null)
            {
                _subscribedGrid.onDamageRegistered -= _init;
            }

            if (_distanceInitEnable != null)
            {
                _subscribedGrid.onDamageRegistered -= _distanceInitEnable;
            }

            _subscribedGrid = null;
        }
    }

    private void Subscribe(CustomDelegate handler)
    {
        var grid = Singleton<GridMerge>.I;
        if (grid == null)
        {
            Log.Once($"enemy-group-no-grid:{Name}", LogLevel.Warning, $"Enemy group '{Name}' waits for the merge grid's arrows, but there is no grid; it is never set up");
            return;
        }

        grid.onDamageRegistered += handler;
        _subscribedGrid = grid;
    }

    public void DistanceInitEnable() => canDistanceInit = true;

    /// <summary>Wires the members' deaths to the group and spawns the pickup bundle; once.</summary>
    public virtual void Init()
    {
        if (didInit)
        {
            return;
        }

        didInit = true;
        WireMembers(false);
        SpawnCollectibles();
    }

    /// <summary>Listens to every member's death and takes them as the living members.</summary>
    protected void WireMembers(bool initMembers)
    {
        aliveEnemies.Clear();
        for (int i = 0; i < enemies.Count; i++)
        {
            var e = enemies[i];
            if (e == null)
            {
                continue;
            }

            e.onDie -= _onEnemyDie;
            e.onDie += _onEnemyDie;
            if (initMembers)
            {
                e.Init();
            }

            e.group = this;
            if (e.CurrentState != EnemyBase.State.Dead && !aliveEnemies.Contains(e))
            {
                aliveEnemies.Add(e);
            }
        }

        aliveBosses.Clear();
        for (int i = 0; i < bosses.Count; i++)
        {
            var b = bosses[i];
            if (b == null)
            {
                continue;
            }

            b.onDie -= _onBossDie;
            b.onDie += _onBossDie;
            if (!b.isDead && !aliveBosses.Contains(b))
            {
                aliveBosses.Add(b);
            }
        }

        wired = true;
    }

    protected void SpawnCollectibles()
    {
        if (!spawnCollectible)
        {
            return;
        }

        collectibleSpawnTarget ??= Transform;
        var template = Singleton<EnemyController>.I?.collectibleTemplate;
        if (template == null)
        {
            return;
        }

        var target = collectibleSpawnTarget;
        var bundle = Instantiate(template, target.Position + new Vector3(0f, 1f, 0f), target.Rotation, target);
        collectibles.Clear();
        bundle.GetComponentsInChildren(collectibles, true);
    }

    protected override void OnPhysicsStep()
    {
        DropDestroyedMembers();
        if (waitingForRunner)
        {
            return;
        }

        var level = Singleton<LevelManager>.I?.CurrentLevel;
        if (level == null)
        {
            return;
        }

        float x = level.ZDistanceToPlayer((groupCenter ?? Transform).Position, false);
        if (activateOutlineOnDistance && !outlineActivated)
        {
            if (!animationActivated && x <= animationActivateDistance)
            {
                ActivateAnimator();
            }

            if (x <= outlineActivateDistance)
            {
                ActivateOutline();
            }
        }

        if (!didInit && initType == InitType.Distance && canDistanceInit && x <= initDistance)
        {
            Init();
        }

        if (!didActivate && activateWhenNear && x <= activateDistance)
        {
            var states = Singleton<GameStatesController>.I;
            if (states != null && states.CurrentState == GameStatesController.State.Runner)
            {
                Activate();
            }
        }
    }

    private void DropDestroyedMembers()
    {
        if (!wired || allDeadRaised)
        {
            return;
        }

        bool dropped = false;
        for (int i = aliveEnemies.Count - 1; i >= 0; i--)
        {
            if (aliveEnemies[i] == null)
            {
                aliveEnemies.RemoveAt(i);
                dropped = true;
            }
        }

        for (int i = aliveBosses.Count - 1; i >= 0; i--)
        {
            if (aliveBosses[i] == null)
            {
                aliveBosses.RemoveAt(i);
                dropped = true;
            }
        }

        if (dropped && aliveEnemies.Count == 0 && aliveBosses.Count == 0)
        {
            AllDead();
        }
    }

    private void ActivateAnimator()
    {
        for (int i = 0; i < aliveEnemies.Count; i++)
        {
            aliveEnemies[i].ActivateAnimator();
        }

        animationActivated = true;
    }

    private void ActivateOutline()
    {
        for (int i = 0; i < aliveEnemies.Count; i++)
        {
            aliveEnemies[i].ActivateOutline();
        }

        outlineActivated = true;
    }

    /// <summary>Wakes the group's boss and starts every living member walking; once.</summary>
    public virtual void Activate()
    {
        if (didActivate)
        {
            return;
        }

        didActivate = true;
        if (activateBossReached && Singleton<BulletLevelController>.I is { } table)
        {
            table.bossReached = true;
        }

        boss = SceneObject.GetComponentInChildren<Boss>(true);
        boss?.Activate();

        Vector2 r;
        float d;
        if (overrideSpeed)
        {
            r = speedRange;
            d = maxDur;
        }
        else
        {
            var t = Singleton<EnemyController>.I;
            r = t != null ? t.speedRange : Vector2.Zero;
            d = t != null ? t.maxDur : 0f;
        }

        for (int i = 0; i < aliveEnemies.Count; i++)
        {
            aliveEnemies[i].StartWalking(r, d);
        }

        for (int i = 0; i < aliveBosses.Count; i++)
        {
            aliveBosses[i].StartWalking();
        }
    }

    public bool IsActive() => didActivate;

    public bool InitOnDistance() => initType == InitType.Distance;

    public virtual void OnEnemyDie(EnemyBase enemy)
    {
        if (aliveEnemies.Remove(enemy) && wired && aliveEnemies.Count == 0 && aliveBosses.Count == 0)
        {
            AllDead();
        }
    }

    public void OnBossDie(EnemyBoss deadBoss)
    {
        if (aliveBosses.Remove(deadBoss) && wired && aliveEnemies.Count == 0 && aliveBosses.Count == 0)
        {
            AllDead();
        }
    }

    /// <summary>Raises <see cref="onAllDead"/> (once per group), then releases the pickups.</summary>
    public virtual void AllDead()
    {
        if (allDeadRaised)
        {
            return;
        }

        allDeadRaised = true;
        var handlers = onAllDead;
        if (handlers != null)
        {
            // A listener that throws must not keep the chest or the level end from hearing it.
            foreach (var h in Delegate.EnumerateInvocationList(handlers))
            {
                try
                {
                    h(this);
                }
                catch (Exception ex)
                {
                    Log.Exception(ex, $"onAllDead of '{Name}'");
                }
            }
        }

        for (int i = 0; i < collectibles.Count; i++)
        {
            if (collectibles[i] != null)
            {
                collectibles[i].Release();
            }
        }
    }

    /// <summary>The runner touched a member: the whole group is pushed back, or a climax group vanishes.</summary>
    public void PushBack()
    {
        if (isClimaxGroup)
        {
            Vanish();
            FollowerClimaxNumerator.Instance?.HitPeople();
            return;
        }

        for (int i = 0; i < aliveEnemies.Count; i++)
        {
            aliveEnemies[i].PushBack(false);
        }
    }

    /// <summary>
    /// Switches every living member off with a puff. The vanished stay listed and raise no death, so
    /// the group does not report all dead afterwards.
    /// </summary>
    public void Vanish()
    {
        for (int i = 0; i < aliveEnemies.Count; i++)
        {
            var e = aliveEnemies[i];
            e.SceneObject.SetActive(false);
            var at = e.enemyRb != null ? e.enemyRb.Transform.Position : e.Transform.Position;
            ObjectPooler.SpawnFromPool(ObjectPooler.ObjectType.EnemyVanishStartNoSound, at + new Vector3(0f, 1f, 0f), Quaternion.Identity, null);
        }
    }
}
