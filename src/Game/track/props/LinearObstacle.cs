/*
 * Moves in a chain of tours stepped by OnPhysicsStep: BeginTour fixes the delay and the two end
 * points, each step waits or moves, and the step that reaches the end flips isRewinding and calls
 * BeginTour again. The thing moved is rigidbodyToMove when set, otherwise the component's own
 * transform. Steps do nothing until OnStart has begun the first tour, because _running starts
 * false.
 */
using System.Numerics;
using Fletchline.Engine;

/// <summary>
/// A body that slides back and forth along <see cref="offsetPointFromObject"/> forever, one tour of
/// <see cref="moveDurationEachTour"/> after another, moved in physics steps.
/// </summary>
public class LinearObstacle : Component
{
    public RigidBody? rigidbodyToMove;
    public Vector3 offsetPointFromObject;
    public float moveDurationEachTour = 5f;
    public float moveDelayEachTour;
    public Ease moveEase = Ease.Linear;
    public bool shouldDelayStartRandomly;
    public Vector2 minMaxStartingDelayAddition;

    [NonContent]
    public bool isFirstTour = true;

    [NonContent]
    public bool isRewinding;

    private bool _running;
    private float _delay;
    private float _t;
    private Vector3 _from;
    private Vector3 _to;

    protected override void OnStart() => BeginTour();

    private Transform Moved => rigidbodyToMove != null ? rigidbodyToMove.Transform : Transform;

    private void BeginTour()
    {
        float delay = moveDelayEachTour;
        if (isFirstTour && shouldDelayStartRandomly)
        {
            // The two bounds may be given in either order: (3, 1) draws between 1 and 3 just as
            // (1, 3) does.
            float lo = MathF.Min(minMaxStartingDelayAddition.X, minMaxStartingDelayAddition.Y);
            float hi = MathF.Max(minMaxStartingDelayAddition.X, minMaxStartingDelayAddition.Y);
            delay += Rand.Range(lo, hi);
        }

        isFirstTour = false;
        _delay = MathF.Max(0f, delay);
        _t = 0f;
        _from = Moved.Position;
        _to = _from + (isRewinding ? -offsetPointFromObject : offsetPointFromObject);
        _running = true;
    }

    protected override void OnPhysicsStep()
    {
        if (!_running)
        {
            return;
        }

        float h = GameTime.DeltaTime;
        if (_delay > 0f)
        {
            _delay -= h;
            return;
        }

        _t += h;
        // A duration of zero or less gives 1, so the tour completes in one step with no division
        // by zero; with 5 seconds, _t = 2 gives 0.4.
        float k = moveDurationEachTour > 0f ? MathEx.Clamp01(_t / moveDurationEachTour) : 1f;
        var p = Vector3.Lerp(_from, _to, Easing.Evaluate(moveEase, k));
        if (rigidbodyToMove != null)
        {
            rigidbodyToMove.MovePosition(p);
        }
        else
        {
            Transform.Position = p;
        }

        if (k >= 1f)
        {
            isRewinding = !isRewinding;
            BeginTour();
        }
    }
}
