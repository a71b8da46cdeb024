using System.Numerics;
using Fletchline.Engine;

/// <summary>
/// A dormant pickup held by a hex cell, an enemy group or the roll reward. <see cref="Release"/> wakes
/// it: outside the shooting phase it falls and waits for the runner to touch it; released in the
/// shooting phase it flies to the runner after <see cref="collectDelay"/>. It pays coins into the
/// level's wallet or sets the bow tier, once, and is destroyed right after.
/// </summary>
public class PlayerCollectible : Component
{
    /// <summary>How far above the runner's position a flying pickup aims.</summary>
    public const float FlightTargetHeight = 3.5f;

    public RigidBody? rb;
    public Collider? col;
    public Transform? bumpingT;
    public Vector3 bumpTargetLocalPos;
    public float bumpDuration = 0.8f;
    public AnimationCurve? bumpCurve;
    public CollectibleType currentType = CollectibleType.Currency;
    public List<SceneObject> objsToOpenOnRelease = new();
    public List<SceneObject> objsToCloseOnCollect = new();
    public List<SceneObject> objsToOpenOnCollect = new();
    public float collectDelay = 1f;
    public float collectVelocity = 5f;
    public Transform? particleHolder;
    public float hitCooldown = 0.2f;

    /// <summary>Coins paid for <see cref="CollectibleType.Currency"/>, the bow tier set for <see cref="CollectibleType.Gun"/>.</summary>
    public int intField = 10;
    public bool enabledOnStart;

    [NonContent]
    public bool IsActive { get; set; }

    [NonContent]
    public bool didActivate;

    [NonContent]
    public bool canHit = true;

    [NonContent]
    public float releaseTime;

    [NonContent]
    public bool endGame;

    [NonContent]
    public Tween? tween;

    // A pickup released before its first frame (a cell that starts broken) must not fall asleep again.
    private bool released;
    private Routine? hitCooldownRoutine;

    // The last cooldown's handle, kept after the cooldown forgets it, for the next one to run in.
    private Routine? _cooldownHandle;
    private WaitThen? _cooldown;

    // The bump sequence kept for replays, and what it was made for.
    private Tween? _bump;
    private Transform? _bumpT;
    private Vector3 _bumpTo;
    private float _bumpHalf;
    private AnimationCurve? _bumpCurve;

    public enum CollectibleType
    {
        Currency = 0,
        Gun = 1,
    }

    protected override void OnCreate()
    {
        // Pickups authored without wiring use the body and trigger on their own object.
        if (rb == null)
        {
            rb = GetComponent<RigidBody>();
        }

        if (col == null)
        {
            col = GetComponent<Collider>();
        }

        _cooldownHandle = PrepareRoutine();
        _cooldown = new WaitThen(EndCooldown);
    }

    protected override void OnStart()
    {
        // The bump is made with the scene and set aside until the first hit plays it.
        if (bumpingT != null && _bump is null)
        {
            Tweens.Shelve(MakeBump(bumpDuration / 2f));
        }

        if (enabledOnStart)
        {
            IsActive = true;
            return;
        }

        if (released)
        {
            return;
        }

        if (rb != null)
        {
            rb.IsKinematic = true;
        }

        if (col != null)
        {
            col.Enabled = false;
        }
    }

    protected override void OnEnable()
    {
        // A cool-down routine dies with a deactivation; the pickup must not stay unbumpable for good.
        canHit = true;
    }

    /// <summary>Wakes the pickup: it can be collected, its body falls and its trigger takes contacts.</summary>
    public void Release()
    {
        released = true;
        IsActive = true;
        var body = rb != null ? rb : GetComponent<RigidBody>();
        if (body != null)
        {
            body.IsKinematic = false;
            body.UseGravity = true;
        }

        var trigger = col != null ? col : GetComponent<Collider>();
        if (trigger != null)
        {
            trigger.Enabled = true;
        }

        releaseTime = GameTime.Time;
        SetAll(objsToOpenOnRelease, true);
        var states = Singleton<GameStatesController>.I;
        endGame = states != null && states.CurrentState == GameStatesController.State.FPS;
    }

    protected override void OnUpdate()
    {
        if (!endGame || didActivate || rb == null || !(GameTime.Time > releaseTime + collectDelay))
        {
            return;
        }

        var runner = Singleton<PlayerMovementController>.I;
        if (runner == null)
        {
            return;
        }

        rb.UseGravity = false;
        rb.Velocity = collectVelocity * FlightDirection(rb.Position, runner.Transform.Position);
    }

    /// <summary>Unit vector from <paramref name="from"/> to the point above the runner; zero when (almost) there.</summary>
    public static Vector3 FlightDirection(Vector3 from, Vector3 runnerPosition)
    {
        var to = runnerPosition + new Vector3(0f, FlightTargetHeight, 0f) - from;
        float length = to.Length();
        return length < 0.00001f ? Vector3.Zero : to / length;
    }

    /// <summary>The holder was hit: bump out to <see cref="bumpTargetLocalPos"/> and back, at most once per <see cref="hitCooldown"/>.</summary>
    public void Hit()
    {
        if (!canHit)
        {
            return;
        }

        canHit = false;
        StopRoutine(hitCooldownRoutine);
        hitCooldownRoutine = IsActiveAndEnabled ? _cooldownHandle = StartRoutine((_cooldown ??= new WaitThen(EndCooldown)).Begin(hitCooldown), _cooldownHandle) : null;
        if (hitCooldownRoutine == null)
        {
            canHit = true;
        }

        if (tween != null && tween.IsActive && !ReferenceEquals(tween, _bump))
        {
            tween.Kill();
        }

        tween = null;
        if (bumpingT == null)
        {
            _bump?.Kill();
            return;
        }

        // The bump is made once and replayed on later hits: a replay starts from where the holder is
        // now (a hit during a bump goes out from there), as a new bump would.
        float half = bumpDuration / 2f;
        if (_bump is not null && (!ReferenceEquals(_bumpT, bumpingT) || _bumpTo != bumpTargetLocalPos || _bumpHalf != half || !ReferenceEquals(_bumpCurve, bumpCurve)))
        {
            _bump.Kill();
        }

        if (_bump is null || !_bump.Replay())
        {
            MakeBump(half);
        }

        tween = _bump;
    }

    // Out to the bump's place and back, each half eased by the bump curve; kept (not killed at its
    // end) for later hits to replay.
    private TweenSequence MakeBump(float half)
    {
        var sequence = Tweens.NewSequence();
        sequence.Append(Tweens.LocalMove(bumpingT!, bumpTargetLocalPos, half).SetEase(bumpCurve));
        sequence.Append(Tweens.LocalMove(bumpingT!, Vector3.Zero, half).SetEase(bumpCurve));
        sequence.SetTarget(bumpingT).SetAutoKill(false);
        _bump = sequence;
        _bumpT = bumpingT;
        _bumpTo = bumpTargetLocalPos;
        _bumpHalf = half;
        _bumpCurve = bumpCurve;
        return sequence;
    }

    private void EndCooldown()
    {
        canHit = true;
        hitCooldownRoutine = null;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other == null || !IsActive || didActivate)
        {
            return;
        }

        var vars = Singleton<GameVariablesController>.I;
        if (vars == null || !vars.playerLayer.Contains(other.SceneObject.Layer))
        {
            return;
        }

        didActivate = true;
        GetCollected();
    }

    /// <summary>Gives what the pickup holds, swaps its looks and destroys it a moment later.</summary>
    public void GetCollected()
    {
        if (currentType == CollectibleType.Gun)
        {
            CollectGun();
        }
        else
        {
            CollectCurrency();
        }

        SetAll(objsToCloseOnCollect, false);
        SetAll(objsToOpenOnCollect, true);
        Destroy(SceneObject, 0.02f);
    }

    private void CollectGun()
    {
        var changer = Singleton<GunChanger>.I;
        if (changer == null)
        {
            return;
        }

        var pooler = ObjectPooler.Instance;
        if (pooler != null)
        {
            // Parked effects go back in their ring, where the next spawn reuses them; forget them here.
            if (changer.go != null)
            {
                pooler.ReturnToPool(changer.go);
                changer.go = null;
            }

            if (changer.lastGunParticle != null)
            {
                pooler.ReturnToPool(changer.lastGunParticle);
                changer.lastGunParticle = null;
            }
        }

        var merge = Singleton<MergeGunController>.I;
        int former = merge != null ? merge.currentIndexx : 0;
        changer.SetGunIndex(intField, false);

        // The rebuild puts the bows in their run pose, side by side; in the shoot-out the new bow has to
        // take the first-person hold the climax gave the old one, alone, or the view shows a run bow.
        var states = Singleton<GameStatesController>.I;
        if (states != null && states.CurrentState == GameStatesController.State.FPS && changer.guns.Count > 0 && changer.guns[0] != null)
        {
            changer.Equip(changer.guns[0], true);
        }

        int now = merge != null ? merge.currentIndexx : intField;
        var type = now < former ? ObjectPooler.ObjectType.MultiGunCollectibleNegative : ObjectPooler.ObjectType.MultiGunCollectiblePositive;
        var holder = changer.particleHolder;
        if (holder != null)
        {
            changer.go = ObjectPooler.SpawnFromPool(type, holder.Position, holder.Rotation, holder);
        }
    }

    private void CollectCurrency()
    {
        Singleton<CurrencyManager>.I?.GainCurrency(true, intField);
        if (endGame)
        {
            var collect = Singleton<PlayerCollect>.I;
            var effect = collect != null ? collect.collectParticleFPS : null;
            if (effect != null)
            {
                effect.SceneObject.SetActive(false);
                effect.SceneObject.SetActive(true);
            }
        }
        else
        {
            var at = particleHolder != null ? particleHolder : Transform;
            ObjectPooler.SpawnFromPool(ObjectPooler.ObjectType.CollectibleCollect, at.Position, at.Rotation, null);
        }
    }

    private static void SetAll(List<SceneObject> objects, bool active)
    {
        for (int k = 0; k < objects.Count; k++)
        {
            if (objects[k] != null)
            {
                objects[k].SetActive(active);
            }
        }
    }
}
