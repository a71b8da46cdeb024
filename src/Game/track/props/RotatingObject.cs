/*
 * Runs a tour as a phase machine advanced by physics steps: Delay counts down, StartTurn captures
 * the start pose and the turn to make, Turn applies the eased share of it, and EndWait holds until
 * a time mark passes, after which BeginTour opens the next tour. Nothing moves until OnStart
 * leaves Idle. Turn recomputes the rotation from the captured pose rather than adding small steps,
 * so rounding does not build up within a tour.
 */
using System.Numerics;
using Fletchline.Engine;

/// <summary>
/// A body that turns in tours forever, always onward (half turns) or back and forth by
/// <see cref="angleRotatedEachTour"/>, moved in physics steps; between tours it waits
/// <see cref="endDelayEachTour"/> of real time.
/// </summary>
public class RotatingObject : Component
{
    public RigidBody? rigidbodyToRotate;
    public float rotateDurationEachTour = 5f;
    public float rotateDelayEachTour = 0.2f;
    public float endDelayEachTour = 0.4f;
    public Ease rotateEase = Ease.Linear;
    public Vector3 axisToRotateAround = Vector3.UnitY;
    public bool startRotateCounterClockwise = true;
    public bool shouldRewindEachTour;
    public bool useEndLocalEuler;
    public Vector3 endLocalEuler;
    public float angleRotatedEachTour = 60f;
    public RotateMode rotateMode = RotateMode.FastBeyond360;
    public bool shouldDelayStartRandomly;
    public Vector2 minMaxStartingDelayAddition;
    public float startDelay = 1f;

    /// <summary>
    /// Sign and scale of the turn; its sign flips after a rewinding tour, so a turn of -60 degrees
    /// is followed by one of +60.
    /// </summary>
    [NonContent]
    public float currentRotateModifier = 1f;

    [NonContent]
    public bool isFirstTour = true;

    private enum Phase
    {
        Idle,
        Delay,
        Turning,
        EndWait,
    }

    private Phase _phase;
    private float _delay;
    private float _t;
    private float _endWaitUntil;
    private Quaternion _startRot;
    private Vector3 _startEuler;
    private Vector3 _delta;
    private RotateMode _mode;

    private Transform Turned => rigidbodyToRotate != null ? rigidbodyToRotate.Transform : Transform;

    protected override void OnStart()
    {
        // Clearing the flag sends half-turn tours down the axis branch of StartTurn, whatever end
        // angles were authored.
        if (!shouldRewindEachTour)
        {
            useEndLocalEuler = false;
        }

        BeginTour();
    }

    private void BeginTour()
    {
        float delay = rotateDelayEachTour;
        if (isFirstTour)
        {
            delay = startDelay;
            if (shouldDelayStartRandomly)
            {
                float lo = MathF.Min(minMaxStartingDelayAddition.X, minMaxStartingDelayAddition.Y);
                float hi = MathF.Max(minMaxStartingDelayAddition.X, minMaxStartingDelayAddition.Y);
                // Replaces startDelay: with a tour delay of 0.2 and additions from 0.5 to 1.5, the
                // first turn waits 0.7 to 1.7 seconds. The ends are sorted above, so they may be
                // given in either order.
                delay = rotateDelayEachTour + Rand.Range(lo, hi);
            }
        }

        isFirstTour = false;
        _delay = MathF.Max(0f, delay);
        _phase = Phase.Delay;
    }

    private void StartTurn()
    {
        var t = Turned;
        _t = 0f;
        if (useEndLocalEuler)
        {
            _startRot = t.LocalRotation;
            _delta = endLocalEuler * currentRotateModifier;
            _mode = RotateMode.LocalAxisAdd;
        }
        else
        {
            float angle = shouldRewindEachTour ? angleRotatedEachTour : 180f;
            if (startRotateCounterClockwise)
            {
                angle = -angle;
            }

            _startRot = t.Rotation;
            _startEuler = t.EulerAngles;
            // For a rewinding tour about Y with 60 degrees and counterclockwise set, this gives
            // (0, -60, 0), then (0, 60, 0) on the way back.
            _delta = MathEx.NormalizeSafe(axisToRotateAround) * angle * currentRotateModifier;
            _mode = rotateMode;
        }

        _phase = Phase.Turning;
    }

    protected override void OnPhysicsStep()
    {
        float h = GameTime.DeltaTime;
        switch (_phase)
        {
            case Phase.Delay:
                _delay -= h;
                if (_delay <= 0f)
                {
                    StartTurn();
                }

                return;
            case Phase.Turning:
                Turn(h);
                return;
            case Phase.EndWait:
                // Unscaled time keeps this wait from stretching when game time slows, whereas the
                // Delay phase counts down in step time.
                if (GameTime.UnscaledTime >= _endWaitUntil)
                {
                    if (shouldRewindEachTour)
                    {
                        currentRotateModifier = -currentRotateModifier;
                    }

                    BeginTour();
                }

                return;
        }
    }

    private void Turn(float h)
    {
        _t += h;
        // A duration of zero or less finishes the turn in one step; otherwise the clamp makes the
        // last step use exactly 1, even when _t overshoots.
        float k = rotateDurationEachTour > 0f ? MathEx.Clamp01(_t / rotateDurationEachTour) : 1f;
        float e = Easing.Evaluate(rotateEase, k);
        var t = Turned;
        switch (_mode)
        {
            case RotateMode.LocalAxisAdd when useEndLocalEuler:
                // Written directly because _startRot holds a local rotation in this mode, while
                // Apply takes a world one.
                t.LocalRotation = _startRot * Rotations.Euler(_delta * e);
                break;
            case RotateMode.LocalAxisAdd:
                Apply(t, _startRot * Rotations.Euler(_delta * e));
                break;
            case RotateMode.WorldAxisAdd:
                Apply(t, Rotations.Euler(_delta * e) * _startRot);
                break;
            case RotateMode.Fast:
                Apply(t, Rotations.SlerpClamped(_startRot, Rotations.Euler(_startEuler + _delta), e));
                break;
            default:
                // Interpolates the angles themselves, so a turn beyond 180 degrees goes the whole
                // way round; the Fast case above blends only the two end orientations.
                Apply(t, Rotations.Euler(_startEuler + _delta * e));
                break;
        }

        if (k >= 1f)
        {
            _phase = Phase.EndWait;
            _endWaitUntil = GameTime.UnscaledTime + endDelayEachTour;
        }
    }

    private void Apply(Transform t, Quaternion rotation)
    {
        if (rigidbodyToRotate != null)
        {
            rigidbodyToRotate.MoveRotation(rotation);
        }
        else
        {
            t.Rotation = rotation;
        }
    }
}
