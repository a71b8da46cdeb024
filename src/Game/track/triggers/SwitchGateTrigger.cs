using System.Collections;
using System.Numerics;
using Fletchline.Engine;

/// <summary>
/// A plate that makes the two gates of a pair trade places: they pass each other on an arc, the
/// first bulging forward and the second back, deepest (<see cref="zMovement"/> / 4) halfway.
/// </summary>
public class SwitchGateTrigger : InteractionTrigger
{
    public Transform? gate1;
    public Transform? gate2;
    public float switchDuration = 0.3f;
    public float zMovement = 0.5f;
    public Animator? anim;

    /// <summary>The gate pair hands over the gates it created.</summary>
    public void SetGates(Transform gate1, Transform gate2)
    {
        this.gate1 = gate1;
        this.gate2 = gate2;
    }

    // The swap runs once a level, in the run: its steps and handle are made with the plate.
    private readonly SwapSteps _swap;
    private Routine? _swapHandle;

    public SwitchGateTrigger() => _swap = new SwapSteps(this);

    protected override void OnStart() => _swapHandle ??= PrepareRoutine();

    public override void ActivateTrigger()
    {
        if (_swapHandle is { IsRunning: true })
        {
            // A swap still under way keeps its steps; a second one beside it gets its own.
            StartRoutine(new SwapSteps(this).Begin());
        }
        else
        {
            _swapHandle = StartRoutine(_swap.Begin(), _swapHandle);
        }

        if (anim != null)
        {
            anim.Play("Pressed");
        }
    }

    private bool CanSwap()
    {
        if (gate1 == null || gate2 == null)
        {
            Log.Once("switchgate-none:" + InstanceId, LogLevel.Warning, $"gate switch '{Name}' is missing a gate");
            return false;
        }

        return true;
    }

    // One frame of the swap from the gates' places at its start; false once it is over (or a gate is gone).
    private bool StepSwap(Vector3 base1, Vector3 base2, ref float t)
    {
        if (gate1 == null || gate2 == null)
        {
            return false;
        }

        if (t >= switchDuration)
        {
            gate1.Position = base2;
            gate2.Position = base1;
            return false;
        }

        t += GameTime.DeltaTime;
        float u = t / switchDuration;
        float c = Math.Clamp(u, 0f, 1f);
        float arc = zMovement * (0.25f - (u - 0.5f) * (u - 0.5f));
        gate1.Position = base1 + (base2 - base1) * c + Vector3.UnitZ * arc;
        gate2.Position = base2 + (base1 - base2) * c - Vector3.UnitZ * arc;
        return true;
    }

    /// <summary>
    /// The swap: the gates trade places along two arcs over <c>switchDuration</c>, from their places when
    /// it begins, each landing exactly on the other's; it stops when a gate is gone.
    /// </summary>
    private sealed class SwapSteps(SwitchGateTrigger plate) : IEnumerator
    {
        private Vector3 _base1;
        private Vector3 _base2;
        private float _t;

        // 0: begun; 1: swapping; 2: over.
        private int _state = 2;

        public object? Current => null;

        public SwapSteps Begin()
        {
            _state = 0;
            return this;
        }

        public bool MoveNext()
        {
            if (_state == 0)
            {
                if (!plate.CanSwap())
                {
                    _state = 2;
                    return false;
                }

                _base1 = plate.gate1!.Position;
                _base2 = plate.gate2!.Position;
                _t = 0f;
                _state = 1;
            }
            else if (_state != 1)
            {
                return false;
            }

            if (plate.StepSwap(_base1, _base2, ref _t))
            {
                return true;
            }

            _state = 2;
            return false;
        }

        public void Reset() => throw new NotSupportedException();
    }
}
