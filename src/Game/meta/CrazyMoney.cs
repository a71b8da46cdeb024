using System.Collections;
using System.Numerics;
using Fletchline.Engine;

/// <summary>
/// A coin pickup: thrown out (by a chest, a gift box or a reward screen), it tumbles under gravity for a
/// moment, then stops, shrinks and flies across the screen into the coin counter, where it pays its
/// coins into the wallet: into the level's coins while a level is under way, else into the total.
/// </summary>
public class CrazyMoney : Component, IPlayerCollectable
{
    /// <summary>Depth in front of the camera at which the counter is chased.</summary>
    public const float CounterDepth = 4f;

    public int gainMoney = 10;
    public ScalingUp? scalingUp;
    public RigidBody? rb;
    public BumpGeneric? suckBump;
    public float scaleDelay = 1f;
    public Vector3 targetScale = Vector3.Zero;
    public float scaleDur;
    public AnimationCurve? scaleCurve;
    public Vector2 suckedSpeedRange;
    public float suckedSpeedDuration;

    [NonContent]
    public float startSuckedTime;

    [NonContent]
    public Routine? scaleRoutine;

    /// <summary>Set once the pickup has paid out; a flight start that comes later leaves it alone.</summary>
    protected bool Collected { get; set; }

    /// <summary>Raised once, with the pickup, when it is collected.</summary>
    public event Action<CrazyMoney>? onMoneyDied;

    [NonContent]
    public bool IsSucking { get; set; }

    // A pickup is made ahead of its throw (a chest readies one per coin it can throw) and is thrown and
    // collected once: what its throw and flight need is made with it, not in the middle of the run.
    private readonly CustomDelegate _suckIfStillHere;
    private readonly Routine _scaleHandle;
    private readonly WaitSeconds _scaleWait = new(0f);
    private IEnumerator? _firstScale;

    public CrazyMoney()
    {
        _suckIfStillHere = SuckIfStillHere;
        _scaleHandle = PrepareRoutine();
        _firstScale = ScaleRoutine();
    }

    /// <summary>Starts a fresh pickup: it flies with <paramref name="velocity"/> under gravity and heads for the counter after <paramref name="delay"/> seconds.</summary>
    public void Init(Vector3 velocity, float delay)
    {
        scalingUp?.ActivateRespawnEffect(Transform, null);
        if (rb != null)
        {
            rb.IsKinematic = false;
            rb.UseGravity = true;
            rb.Velocity = velocity;
        }

        UtilityRoutines.DelayedCallOrNow(delay, _suckIfStillHere);
    }

    // A pickup collected (or gone with its scene) before its flight starts is left alone.
    private void SuckIfStillHere()
    {
        if (!IsDestroyed && !Collected)
        {
            GetSucked();
        }
    }

    /// <summary>The flight to the counter starts: the body stops, the scale change follows after <see cref="scaleDelay"/>.</summary>
    public virtual void GetSucked()
    {
        StopBody();
        suckBump?.BumpObj();
        StartFlight();
    }

    /// <summary>Pays the coins and goes (the runner touching it collects it too, once).</summary>
    public virtual void GetCollected()
    {
        if (!TryMarkCollected())
        {
            return;
        }

        IsSucking = false;
        SoundModule.Instance?.PlayClip(SoundModule.SoundPlayableType.MoneyCollectFromChest);
        var wallet = Singleton<CurrencyManager>.I;
        if (wallet != null)
        {
            wallet.GainCurrency(Singleton<GameStatesController>.I?.IsInGame ?? false, gainMoney);
            wallet.coinGainedBump?.BumpObj();
        }

        Finish();
    }

    protected override void OnPhysicsStep()
    {
        if (!IsSucking)
        {
            return;
        }

        var target = CounterPoint();
        float share = suckedSpeedDuration > 0f ? MathEx.Clamp01((GameTime.Time - startSuckedTime) / suckedSpeedDuration) : 1f;
        float speed = suckedSpeedRange.X + ((suckedSpeedRange.Y - suckedSpeedRange.X) * share);
        var p = Transform.Position;
        var to = target - p;
        float distance = to.Length();
        float step = speed * GameTime.PhysicsStepLength;
        Transform.Position = distance <= step || distance <= 0f ? target : p + (to / distance * step);
        if (Vector3.Distance(Transform.Position, target) < 0.1f)
        {
            GetCollected();
        }
    }

    /// <summary>Marks the pickup collected; false when it already was, so it pays once.</summary>
    protected bool TryMarkCollected()
    {
        if (Collected)
        {
            return false;
        }

        Collected = true;
        return true;
    }

    /// <summary>The body stops and is moved by the flight from now on.</summary>
    protected void StopBody()
    {
        if (rb != null)
        {
            rb.IsKinematic = true;
            rb.UseGravity = false;
            rb.Velocity = Vector3.Zero;
            rb.AngularVelocity = Vector3.Zero;
        }
    }

    /// <summary>Marks the flight started and (re)starts the scale change.</summary>
    protected void StartFlight()
    {
        startSuckedTime = GameTime.Time;
        IsSucking = true;
        StopRoutine(scaleRoutine);
        if (!SceneObject.ActiveInHierarchy)
        {
            scaleRoutine = null;
            return;
        }

        // The steps made with the pickup serve its first flight; a flight started again makes its own.
        var steps = _firstScale ?? ScaleRoutine();
        _firstScale = null;
        scaleRoutine = StartRoutine(steps, _scaleHandle);
    }

    /// <summary>Raises <see cref="onMoneyDied"/>, leaves the collect effect and destroys the pickup.</summary>
    protected void Finish()
    {
        var handlers = onMoneyDied;
        if (handlers is { HasSingleTarget: true })
        {
            RaiseDied(handlers);
        }
        else if (handlers != null)
        {
            foreach (var h in handlers.GetInvocationList())
            {
                RaiseDied((Action<CrazyMoney>)h);
            }
        }

        ObjectPooler.SpawnFromPool(ObjectPooler.ObjectType.ParaUlasmaParticle, Transform.Position, Quaternion.Identity, null);
        Destroy(SceneObject);
    }

    // One listener at a time, so one that throws does not keep the others from hearing it.
    private void RaiseDied(Action<CrazyMoney> handler)
    {
        try
        {
            handler(this);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "CrazyMoney.onMoneyDied");
        }
    }

    // The coin counter of the interface, at a fixed depth in front of the camera; followed every step.
    private Vector3 CounterPoint()
    {
        var cam = Camera.Main;
        var counter = Singleton<UIManager>.I?.moneyCollector;
        if (cam == null || counter == null)
        {
            return Transform.Position;
        }

        var screen = UiCoordinates.GetScreenPosition(counter);
        return cam.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, CounterDepth));
    }

    private IEnumerator ScaleRoutine()
    {
        _scaleWait.Seconds = scaleDelay;
        yield return _scaleWait;
        var start = Transform.LocalScale;
        float t = 0f;
        while (t < scaleDur)
        {
            float u = scaleCurve != null && scaleCurve.Keys.Count > 0 ? scaleCurve.Evaluate(t / scaleDur) : t / scaleDur;
            Transform.LocalScale = start + ((targetScale - start) * MathEx.Clamp01(u));
            yield return Wait.PhysicsStep;
            t += GameTime.PhysicsStepLength;
        }

        Transform.LocalScale = targetScale;
        scaleRoutine = null;
    }
}
