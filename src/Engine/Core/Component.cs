using System.Collections;

namespace Fletchline.Engine;

/// <summary>
/// Behaviour attached to a scene object. Lifecycle, in this order for each component:
/// <list type="number">
/// <item><see cref="OnCreate"/>: once, when its object is first active in the hierarchy (for a whole
/// instantiated tree or loaded scene, every component is created and enabled before any starts).</item>
/// <item><see cref="OnEnable"/>: each time it becomes active and enabled.</item>
/// <item><see cref="OnStart"/>: once, before its first physics or frame step.</item>
/// <item><see cref="OnPhysicsStep"/> per fixed step, <see cref="OnUpdate"/> per frame, <see cref="OnLateUpdate"/> after all frame steps.</item>
/// <item><see cref="OnDisable"/> when deactivated or disabled, and <see cref="OnDestroyed"/> once when destroyed.</item>
/// </list>
/// Contact calls (trigger and collision enter, stay, exit) come right after each physics step.
/// An exception thrown from any of these is logged with the object's name and the frame goes on.
/// </summary>
public abstract class Component : EngineObject
{
    private const int CreatedBit = 1;
    private const int EnabledCalledBit = 2;
    private const int CallListShift = 2;

    private bool _enabled = true;
    private bool _started;

    // Created, enable called, and the call lists holding it, in one byte: components are made by the
    // thousand in play, and a byte more would make each one a word larger.
    private byte _state;
    private SceneObject? _sceneObject;

    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object");

    internal SceneObject? SceneObjectOrNull => _sceneObject;

    public Transform Transform => SceneObject.Transform;

    public override string Name
    {
        get => _sceneObject?.Name ?? GetType().Name;
        set
        {
            if (_sceneObject is not null)
            {
                _sceneObject.Name = value;
            }
        }
    }

    public string Tag
    {
        get => SceneObject.Tag;
        set => SceneObject.Tag = value;
    }

    /// <summary>Whether this component takes part in updates and contacts; gated by its object's activity.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            if (_sceneObject is not null && !IsDestroyed)
            {
                if (value)
                {
                    JoinCalls();
                }

                _sceneObject.Runtime.Lifecycle.OnEnabledChanged(this);
            }
        }
    }

    /// <summary>Sets the enabled flag without lifecycle calls; only while a tree is being built.</summary>
    internal bool EnabledRaw
    {
        set
        {
            _enabled = value;
            if (value)
            {
                JoinCalls();
            }
        }
    }

    public bool IsActiveAndEnabled => _enabled && _sceneObject is not null && _sceneObject.ActiveInHierarchy && !IsDestroyed;

    internal bool Created
    {
        get => (_state & CreatedBit) != 0;
        set => _state = value ? (byte)(_state | CreatedBit) : (byte)(_state & ~CreatedBit);
    }

    internal bool Started
    {
        get => _started;
        set
        {
            _started = value;
            if (value)
            {
                JoinCalls();
            }
        }
    }

    /// <summary>Which of the runtime's step call lists hold this component (one bit for each list).</summary>
    internal byte CallLists
    {
        get => (byte)(_state >> CallListShift);
        set => _state = (byte)((_state & ((1 << CallListShift) - 1)) | (value << CallListShift));
    }

    /// <summary>True while OnEnable has run without a matching OnDisable.</summary>
    internal bool EnabledCalled
    {
        get => (_state & EnabledCalledBit) != 0;
        set => _state = value ? (byte)(_state | EnabledCalledBit) : (byte)(_state & ~EnabledCalledBit);
    }

    internal int RuntimeIndex { get; set; } = -1;

    internal ComponentTypeInfo TypeInfo { get; private set; } = null!;

    internal void AttachTo(SceneObject owner)
    {
        _sceneObject = owner;
        TypeInfo = ComponentTypeInfo.Of(GetType());
    }

    /// <summary>
    /// Called when one of the flags that make a component callable in the steps turns on: a component
    /// now started, enabled and on an active object joins the call lists of its hooks.
    /// </summary>
    internal void JoinCalls()
    {
        if (_started && RuntimeIndex >= 0 && IsActiveAndEnabled)
        {
            _sceneObject!.Runtime.JoinCalls(this);
        }
    }

    public bool CompareTag(string tag) => SceneObject.CompareTag(tag);

    public T? GetComponent<T>()
        where T : class => SceneObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component)
        where T : class => SceneObject.TryGetComponent(out component);

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>(bool includeInactive = false)
        where T : class => SceneObject.GetComponentInParent<T>(includeInactive);

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false)
        where T : class => SceneObject.GetComponentsInChildren(results, includeInactive);

    // ---- routines ----

    /// <summary>
    /// Starts a routine owned by this component. It runs synchronously up to its first wait, inside
    /// this call. It stops when this component's object is deactivated or destroyed.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine) => SceneObject.Runtime.Routines.Start(this, routine);

    /// <summary>
    /// Starts <paramref name="routine"/> in the handle <paramref name="reuse"/> when that handle is this
    /// component's and its run is over and gone from the scheduler, else in a new handle (a run still
    /// going on is left alone). For a handle only its caller holds, started again and again (a shrink, a
    /// cooldown), so each start makes no new handle. It resumes in the order a new routine would.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine, Routine? reuse) => SceneObject.Runtime.Routines.Restart(reuse, this, routine);

    /// <summary>
    /// A handle of this component's that has never run, for a later <see cref="StartRoutine(IEnumerator, Routine?)"/>
    /// to run in: made while a scene loads, so the routine's first start in play makes no handle. It
    /// is nowhere in the scheduler until then, and then runs exactly as a new handle would.
    /// </summary>
    public Routine PrepareRoutine() => new(this);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => SceneObject.Runtime.Routines.StopAllOf(this);

    // ---- lifecycle hooks ----

    protected internal virtual void OnCreate()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void OnStart()
    {
    }

    protected internal virtual void OnPhysicsStep()
    {
    }

    protected internal virtual void OnUpdate()
    {
    }

    protected internal virtual void OnLateUpdate()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroyed()
    {
    }

    protected internal virtual void OnTriggerEnter(Collider other)
    {
    }

    protected internal virtual void OnTriggerStay(Collider other)
    {
    }

    protected internal virtual void OnTriggerExit(Collider other)
    {
    }

    protected internal virtual void OnCollisionEnter(Collision collision)
    {
    }

    protected internal virtual void OnCollisionStay(Collision collision)
    {
    }

    protected internal virtual void OnCollisionExit(Collision collision)
    {
    }

    /// <summary>The window gained (true) or lost (false) focus.</summary>
    protected internal virtual void OnApplicationFocus(bool hasFocus)
    {
    }

    /// <summary>The application was paused (minimised, true) or resumed (false).</summary>
    protected internal virtual void OnApplicationPause(bool paused)
    {
    }

    /// <summary>Called on the engine's own components when the object's layer changes (physics refreshes filters).</summary>
    internal virtual void OnLayerChangedInternal()
    {
    }
}
