using System.Numerics;
using Fletchline.Engine;

/// <summary>
/// One pooled physical arrow of the run and the climax. The bow's fan nocks it (<see cref="Init"/>:
/// it takes a look from the arrow-look pools and grows in on the nock point), lays it out and launches
/// it (<see cref="Shoot"/>); from then on it flies straight, and on contact decides through the contact
/// interfaces whether it damages, sticks, is used up or passes through. A finished arrow hands its
/// look back at once and its body 0.04 s later; a body is handed back once per flight, however many
/// removals are asked for. Growth, stuck slide and ring slide advance on physics steps, the lifetime
/// on frame time; none of them allocates.
/// </summary>
public partial class BulletInGame : Component
{
    private const float ZeroLength = 0.00001f;
    private const float ReturnDelay = 0.04f;

    public RigidBody? rb;
    public Transform? arrowParent;
    public Vector3 arrowParentStuckLocalPos;
    public float arrowParentStuckLocalPosDuration = 0.4f;
    public List<Collider> cols = new();
    public ScaleDown? scaleDown;
    public CollisionListener? collisionListener;
    public TriggerListener? triggerListener;

    [NonContent]
    public Vector3 arrowParentPos0;

    [NonContent]
    public BulletInMagazine? BulletTemplate { get; set; }

    [NonContent]
    public Transform? arrowParentTarget;

    [NonContent]
    public BulletMergeVisual? visual;

    [NonContent]
    public Vector3 targetScale = Vector3.One;

    [NonContent]
    public float lifetime = 1f;

    [NonContent]
    public float aliveTime;

    [NonContent]
    public bool didShoot;

    [NonContent]
    public bool didDamage;

    [NonContent]
    public bool isStuck;

    [NonContent]
    public RigidBody? attachedRb;

    [NonContent]
    public bool scaleDownOnDestroy;

    [NonContent]
    public CustomDelegate? onStick;

    [NonContent]
    public bool speedOverridden;

    [NonContent]
    public float overridenSpeed = 10f;

    [NonContent]
    public SceneObject? object2destroyOnDisable;

    // The template object2destroyOnDisable was made from.
    private SceneObject? _addedFrom;

    // The template's collider state, put back on every nocking: a stick switches the colliders off.
    private bool[] _colEnabled = Array.Empty<bool>();
    private bool[] _colTrigger = Array.Empty<bool>();

    // The content's override speed, which a flight may change; a body put away gets it back.
    private float _overridenSpeed0 = 10f;

    private bool _listening;
    private readonly Action<Collision> _onCollision;
    private readonly Action<Collider> _onTrigger;
    private readonly CustomDelegate _onScaledDown;
    private readonly CustomDelegate _returnNow;
    private readonly CustomDelegate _cancelCameraHandover;
    private readonly CustomDelegate _cameraHandover;

    // Growth toward the nock point after nocking. A ring arrow of the boss volley grows without the
    // pin: it rides with the arrow it rings, which has long left the nock.
    private bool _growing;
    private float _growT;
    private bool _growPinned;

    // Slide of the look's pivot to its stuck position.
    private bool _stuckSliding;
    private float _stuckT;
    private Vector3 _stuckStart;

    // Ring arrows of the boss volley: a wait, a slide out to their place in the ring, then the flight.
    private int _ringPhase;
    private float _ringT;
    private float _ringWait;
    private float _ringDur;
    private Vector3 _ringOffset;
    private Vector3 _ringStart;

    // A hand-back waiting its 0.04 s; a body already waiting, or already in the pool, is not handed back again.
    private bool _returnPending;
    private float _returnTimer;
    private bool _inPool;
    private Routine? _cameraRoutine;

    public BulletInGame()
    {
        _onCollision = CollisionEnter;
        _onTrigger = TriggerEnter;
        _onScaledDown = Removal;
        _returnNow = ReturnPendingNow;
        _cancelCameraHandover = CancelCameraHandover;
        _cameraHandover = HandCameraToArrow;
    }

    /// <summary>The body was handed back to the pool and not taken out again.</summary>
    [NonContent]
    public bool IsInPool => _inPool;

    /// <summary>A hand-back of the body is on its way.</summary>
    [NonContent]
    public bool IsBeingReturned => _returnPending;

    protected override void OnCreate()
    {
        if (rb == null)
        {
            rb = GetComponent<RigidBody>();
        }

        if (scaleDown == null)
        {
            scaleDown = GetComponent<ScaleDown>();
        }

        MakeRoomAhead();
        for (int k = 0; k < cols.Count; k++)
        {
            _colEnabled[k] = cols[k] != null && cols[k].Enabled;
            _colTrigger[k] = cols[k] != null && cols[k].IsTrigger;
        }

        if (arrowParent != null)
        {
            arrowParentPos0 = arrowParent.LocalPosition;
        }

        _overridenSpeed0 = overridenSpeed;
        Listen();
    }

    /// <summary>
    /// Makes what the creation step fills in (the list of the body's colliders, room for their switches,
    /// the shrink's steps) for a body copied ahead and never shown, so that its first showing in play
    /// makes no more than a body out of the idle queue. Nothing is read or registered here: the creation
    /// step still does that, and for a body shown already this finds everything made.
    /// </summary>
    public void MakeRoomAhead()
    {
        if (cols.Count == 0)
        {
            SceneObject.GetComponentsInChildren(cols, true);
        }

        if (_colEnabled.Length != cols.Count)
        {
            _colEnabled = new bool[cols.Count];
            _colTrigger = new bool[cols.Count];
        }

        (scaleDown != null ? scaleDown : GetComponent<ScaleDown>())?.MakeRoomAhead();
    }

    protected override void OnEnable() => _inPool = false;

    protected override void OnDisable()
    {
        if (object2destroyOnDisable != null)
        {
            object2destroyOnDisable.SetActive(false);
        }

        if (_returnPending && !_inPool)
        {
            // Hidden with a hand-back on its way (its holder was switched off): the shared timer finishes it.
            var timers = Singleton<UtilityRoutines>.I;
            if (timers != null && timers.IsActiveAndEnabled)
            {
                timers.After(MathF.Max(0f, _returnTimer), _returnNow);
            }
        }
    }

    protected override void OnDestroyed()
    {
        if (_listening)
        {
            collisionListener?.onCollisionEnterWithCol?.RemoveListener(_onCollision);
            triggerListener?.onTriggerEnterWithCol?.RemoveListener(_onTrigger);
        }
    }

    // ---------------- helpers ----------------

    private void Listen()
    {
        if (_listening)
        {
            return;
        }

        _listening = true;
        collisionListener?.onCollisionEnterWithCol?.AddListener(_onCollision);
        triggerListener?.onTriggerEnterWithCol?.AddListener(_onTrigger);
    }

    private static GameVariablesController? Vars() => Singleton<GameVariablesController>.I;

    private static float BulletSpeed() => Vars() is { } vars ? vars.bulletSpeed : 30f;

    private static GameStatesController.State GameState()
    {
        var states = Singleton<GameStatesController>.I;
        return states != null ? states.CurrentState : GameStatesController.State.NONE;
    }

    private static float Curve(AnimationCurve? curve, float x) => curve != null && curve.Keys.Count > 0 ? curve.Evaluate(x) : x;
}
