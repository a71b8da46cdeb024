using System.Collections;
using System.Numerics;
using Fletchline.Engine;

/// <summary>
/// A plate that makes a gate rise out of the ground in front of the runner: a copy of a gate
/// template is created below <see cref="poppedGateReference"/> and rises to it in
/// <see cref="riseDuration"/> seconds.
/// </summary>
public class GroundPopupGateTrigger : InteractionTrigger
{
    private const float BlockerRemoveDelay = 0.01f;

    [NonContent]
    public Transform? gate;

    public float riseDuration = 0.3f;
    public float waitingDepth = 2f;
    public Transform? poppedGateReference;
    public bool useCustomGate;
    public SceneObject? customGatePrefab;
    public bool removeBlockers = true;
    public bool overridePool;
    public List<PowerUpSingle.PowerUpType> overridenPool = new();
    public Animator? animator;

    private readonly List<GateBlocker> _blockers = new();

    // The gate's copies (or the placeholder's and the gates it may become) are made when the plate
    // starts, at the level's load; the choice is still made when the runner steps on the plate.
    private readonly ReadyCopies _ready = new();
    private readonly List<SceneObject> _templates = new();
    private readonly RiseSteps _rise;
    private readonly BlockerSteps _removeBlockers;
    private Routine? _riseHandle;
    private Routine? _blockersHandle;

    public GroundPopupGateTrigger()
    {
        _rise = new RiseSteps(this);
        _removeBlockers = new BlockerSteps(this);
    }

    protected override void OnStart()
    {
        _riseHandle = PrepareRoutine();
        _blockersHandle = PrepareRoutine();
        ReadyCopies();
    }

    // Copies the plate never raised go with it, with the physics made for them.
    protected override void OnDestroyed() => _ready.Clear();

    public override void ActivateTrigger()
    {
        _riseHandle = StartRoutine(_rise.Begin(), _riseHandle);
        if (animator != null)
        {
            animator.Play("Pressed");
        }
    }

    /// <summary>Copies of every template the plate may raise, made ahead: the custom gate, the pool's gates, or the placeholder and the gates it may place.</summary>
    private void ReadyCopies()
    {
        _templates.Clear();
        if (useCustomGate && customGatePrefab != null)
        {
            _templates.Add(customGatePrefab);
        }
        else if (Singleton<PowerUpController>.I is { } powerUps)
        {
            if (overridePool && overridenPool.Count > 0)
            {
                for (int k = 0; k < overridenPool.Count; k++)
                {
                    AddTemplate(powerUps.GetPrefabWithEnum(overridenPool[k]));
                }
            }
            else if (powerUps.powerUpRandomizerPrefab != null)
            {
                AddTemplate(powerUps.powerUpRandomizerPrefab);
                powerUps.CollectGateTemplates(_templates);
            }
        }

        for (int k = 0; k < _templates.Count; k++)
        {
            _ready.Ready(_templates[k]);
        }

        _templates.Clear();
    }

    private void AddTemplate(SceneObject? template)
    {
        if (template != null && !_templates.Contains(template))
        {
            _templates.Add(template);
        }
    }

    private SceneObject? ChooseTemplate()
    {
        if (useCustomGate && customGatePrefab != null)
        {
            return customGatePrefab;
        }

        var powerUps = Singleton<PowerUpController>.I;
        if (powerUps == null)
        {
            return null;
        }

        if (overridePool && overridenPool.Count > 0)
        {
            return powerUps.GetPrefabWithEnum(overridenPool[Rand.Range(0, overridenPool.Count)]);
        }

        return powerUps.powerUpRandomizerPrefab;
    }

    // The rise's first step: the gate's copy below its place. False when there is nothing to raise.
    private bool PlaceGate(out Vector3 start, out Vector3 target)
    {
        start = target = default;
        var template = ChooseTemplate();
        if (template == null || poppedGateReference == null)
        {
            Log.Once("popupgate-none:" + InstanceId, LogLevel.Warning, $"popup gate trigger '{Name}' has no gate template or reference");
            return false;
        }

        target = poppedGateReference.Position;
        var copy = _ready.Instantiate(template, target, Transform.Rotation, Transform);
        copy.GetComponent<PowerUpGateRandomizer>()?.UseReadyCopies(_ready);
        gate = copy.Transform;
        if (removeBlockers)
        {
            _blockersHandle = StartRoutine(_removeBlockers.Begin(gate), _blockersHandle);
        }

        start = target - Vector3.UnitY * waitingDepth;
        return true;
    }

    /// <summary>
    /// The gate's rise: the copy is made at the first step, then moves up from
    /// <see cref="waitingDepth"/> below its place by the frame's time until <see cref="riseDuration"/>
    /// has passed, and is set at its place on the step after.
    /// </summary>
    private sealed class RiseSteps(GroundPopupGateTrigger trigger) : IEnumerator
    {
        private bool _placed;
        private bool _done = true;
        private Vector3 _start;
        private Vector3 _target;
        private float _t;

        public object? Current => null;

        public RiseSteps Begin()
        {
            _placed = false;
            _done = false;
            _t = 0f;
            return this;
        }

        public bool MoveNext()
        {
            if (_done)
            {
                return false;
            }

            if (!_placed)
            {
                _placed = true;
                if (!trigger.PlaceGate(out _start, out _target))
                {
                    return Finish();
                }
            }

            var gate = trigger.gate;
            if (gate == null)
            {
                return Finish();
            }

            if (_t >= trigger.riseDuration)
            {
                gate.Position = _target;
                return Finish();
            }

            _t += GameTime.DeltaTime;
            gate.Position = _start + (_target - _start) * Math.Clamp(_t / trigger.riseDuration, 0f, 1f);
            return true;
        }

        private bool Finish()
        {
            _done = true;
            return false;
        }

        public void Reset() => throw new NotSupportedException();
    }

    /// <summary>The gate's blockers go a moment after it appears, unless the gate went first.</summary>
    private sealed class BlockerSteps(GroundPopupGateTrigger trigger) : IEnumerator
    {
        private readonly WaitSeconds _delay = new(BlockerRemoveDelay);
        private Transform? _gate;
        private int _state = 2;

        public object? Current { get; private set; }

        public BlockerSteps Begin(Transform newGate)
        {
            _gate = newGate;
            _state = 0;
            return this;
        }

        public bool MoveNext()
        {
            if (_state == 0)
            {
                _state = 1;
                Current = _delay;
                return true;
            }

            Current = null;
            if (_state != 1)
            {
                return false;
            }

            _state = 2;
            var newGate = _gate;
            _gate = null;
            if (newGate == null)
            {
                return false;
            }

            var blockers = trigger._blockers;
            newGate.SceneObject.GetComponentsInChildren(blockers, true);
            for (int k = 0; k < blockers.Count; k++)
            {
                EngineObject.Destroy(blockers[k].SceneObject);
            }

            blockers.Clear();
            return false;
        }

        public void Reset() => throw new NotSupportedException();
    }
}
