using System.Collections;
using Fletchline.Engine;

/// <summary>
/// A trigger that, once the runner touches it, makes a gate keep its distance ahead of the runner:
/// the gate rides along until its <see cref="GateStopper"/> is reached, a call stops it or, with
/// <see cref="stopWithTimer"/>, <see cref="movementPeriod"/> seconds have passed.
/// </summary>
public class GateMover : Component
{
    public bool used;
    public bool IsActive = true;
    public Transform? gateTransform;
    public bool stopWithTimer;
    public float movementPeriod = 5f;

    /// <summary>The tween template played when the movement starts (and killed when it stops).</summary>
    public TweenTemplate? tweenToTrigger;

    public bool endTweenOnStop = true;
    public AsymmetricalBump? onTriggerBump;

    [NonContent]
    public Transform? playerTrf;

    [NonContent]
    public float zOffset;

    [NonContent]
    public bool isMoving;

    private Routine? timer;

    public void StartMovement()
    {
        var runner = Runner();
        if (gateTransform == null || runner == null)
        {
            Log.Once("gatemover-missing:" + InstanceId, LogLevel.Warning, $"Gate mover '{Name}' has no gate or no runner to follow; it stays put");
            return;
        }

        isMoving = true;
        zOffset = gateTransform.Position.Z - runner.Position.Z;
        if (tweenToTrigger != null)
        {
            tweenToTrigger.Play();
        }

        onTriggerBump?.Activate();
        if (stopWithTimer)
        {
            StopRoutine(timer);
            timer = StartRoutine(StopAfter(movementPeriod));
        }
    }

    public void StopMovement()
    {
        isMoving = false;
        StopRoutine(timer);
        timer = null;
        if (endTweenOnStop && tweenToTrigger != null)
        {
            tweenToTrigger.Kill();
        }
    }

    /// <summary>Starts the movement at once; the runner's transform then comes from the data or the scene's runner.</summary>
    public void ActivateTrigger() => StartMovement();

    protected override void OnTriggerEnter(Collider other)
    {
        if (!IsActive || used || !TrackTriggers.PassesPlayer(other))
        {
            return;
        }

        playerTrf = other.Transform;
        used = true;
        StartMovement();
    }

    protected override void OnUpdate()
    {
        if (!isMoving)
        {
            return;
        }

        var runner = Runner();
        if (gateTransform == null || runner == null)
        {
            return;
        }

        var p = gateTransform.Position;
        p.Z = runner.Position.Z + zOffset;
        gateTransform.Position = p;
    }

    private Transform? Runner()
    {
        if (playerTrf != null)
        {
            return playerTrf;
        }

        var runner = Singleton<PlayerMovementController>.I;
        return runner != null ? runner.Transform : null;
    }

    private IEnumerator StopAfter(float seconds)
    {
        yield return new WaitSeconds(seconds);
        timer = null;
        StopMovement();
    }
}
