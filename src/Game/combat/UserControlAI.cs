using System.Collections;
using System.Numerics;
using Fletchline.Engine;

/// <summary>
/// The walker that takes a character to a target and lets it attack there: it walks at
/// <see cref="moveTarget"/> and stops within <see cref="stoppingDistance"/>; standing still, with its
/// balance on its feet and attacks allowed, it raises <see cref="onStopped"/> and then waits
/// <see cref="resetCooldown"/> seconds before it may again. It also hands the limb controller's leg
/// and crawl values to the walker state.
/// </summary>
public class UserControlAI : WalkerInput
{
    public Transform? moveTarget;
    public float stoppingDistance = 0.5f;
    public float stoppingThreshold = 1.5f;
    public Navigator navigator = new();
    public float legVal = 1f;
    public float crawling;
    public BalanceBehaviour? targetPuppet;
    public float moveSpeedNormal = 0.8f;
    public bool canAttack = true;
    public float resetCooldown = 2f;

    [NonContent]
    public bool isStoppedSuccess;

    private Routine? _delayedReset;

    /// <summary>Raised when the walker has arrived and may attack.</summary>
    public event CustomDelegate? onStopped;

    protected override void OnStart() => navigator.Initialize(Transform);

    protected override void OnUpdate()
    {
        if (moveTarget == null)
        {
            State.Move = Vector3.Zero;
            return;
        }

        if (navigator.ActiveTargetSeeking)
        {
            navigator.Update(moveTarget.Position);
            State.Move = navigator.NormalizedDeltaPosition * moveSpeedNormal;
        }
        else
        {
            var target = moveTarget.Position;
            State.Move = UserControlAIEnemy.WalkToward(this, target, stoppingDistance, stoppingThreshold, moveSpeedNormal);
            State.LookPos = target;
            if (!isStoppedSuccess && CanAttack())
            {
                ResetDelayed();
                RaiseStopped();
            }
        }

        State.LegMlp = legVal;
        State.Crawling = crawling;
    }

    public bool CanAttack() =>
        (targetPuppet == null || targetPuppet.State != BalanceState.Unpinned) && State.Move.LengthSquared() < 1e-10f && canAttack;

    /// <summary>Starts the cooldown again, counting from now.</summary>
    public void ResetDelayed()
    {
        StopRoutine(_delayedReset);
        _delayedReset = SceneObject.ActiveInHierarchy ? StartRoutine(DelayedReset()) : null;
    }

    public void StopAttacking() => canAttack = false;

    private IEnumerator DelayedReset()
    {
        isStoppedSuccess = true;
        yield return new WaitSeconds(resetCooldown);
        isStoppedSuccess = false;
        _delayedReset = null;
    }

    private void RaiseStopped()
    {
        var handlers = onStopped;
        if (handlers == null)
        {
            return;
        }

        foreach (var d in Delegate.EnumerateInvocationList(handlers))
        {
            try
            {
                d();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"onStopped of '{Name}'");
            }
        }
    }
}
