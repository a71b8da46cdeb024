using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Fletchline.Engine;

/// <summary>
/// The physics simulation of a runtime, over Jitter2. Each physics step, in order:
/// <list type="number">
/// <item>pending changes are applied (new, removed or edited bodies, colliders and joints);</item>
/// <item>poses are pushed from transforms that changed since the last step: kinematic bodies move there at the
/// speed that reaches them in one step (so they push what they meet), dynamic bodies and static colliders are
/// teleported;</item>
/// <item>Jitter steps once by the step length (single-threaded, deterministic solve order);</item>
/// <item>dynamic bodies write their poses back to their transforms (parents first) and lose speed to drag;</item>
/// <item>trigger overlaps are tested and collision contacts read, each collider pair once, then diffed
/// against the last step into enter, stay and exit calls;</item>
/// <item>the calls are delivered, after the whole step, to the components of the collider's object and of its
/// body's object on both sides.</item>
/// </list>
/// A pair whose collider was disabled or destroyed ends with an exit call to whichever side is still
/// active. Transform changes between steps reach queries only at the next step.
/// </summary>
public sealed partial class PhysicsWorld : EngineSystem
{
    /// <summary>A kinematic body asked to move farther than this in one step is teleported instead of swept.</summary>
    public const float KinematicTeleportDistance = 5f;

    private readonly List<RigidBody> _bodies = new();
    private readonly List<Collider> _colliders = new();
    private readonly List<Joint> _joints = new();
    private readonly List<RigidBody> _pendingBodies = new();
    private readonly List<Collider> _dirtyColliders = new();
    private readonly List<RigidBody> _massDirty = new();
    private readonly List<Joint> _dirtyJoints = new();
    private readonly List<Collider> _scratchColliders = new();
    private readonly List<Joint> _scratchJoints = new();
    private readonly Dictionary<ulong, Collider> _byShape = new();
    private readonly ContactTracker _contacts;
    private readonly PhysicsQueries _queries;
    private bool _structureDirty;
    private bool _orderDirty;
    private float _lastDt = Clock.DefaultPhysicsStep;

    public PhysicsWorld()
    {
        Jitter = new World
        {
            SolveMode = SolveMode.Deterministic,
            AllowDeactivation = true,
            Gravity = JVector.Zero,
        };
        // The tree's filter decides every pair the narrow phase sees, continuous detection's included,
        // from keys kept in step with the colliders before each step: no second filter per pair.
        Jitter.DynamicTree.Filter = TreeFilter;
        HookKeptPairs();
        HookPairOrder();
        GrowJitterPools();
        GrowSweepQueries();
        StockSpheres();
        RoomForRegistrations();
        _contacts = new ContactTracker(this);
        _queries = new PhysicsQueries(this);
    }

    /// <summary>Runs after other systems' physics-step work (tweens moving bodies), so the simulation sees it.</summary>
    public override int Order => 100;

    /// <summary>Lets resting bodies fall asleep (on by default).</summary>
    public bool AllowSleeping { get; set; } = true;

    public int BodyCount => _bodies.Count;

    public int ColliderCount => _colliders.Count;

    public int AwakeBodyCount => Jitter.RigidBodies.ActiveCount;

    /// <summary>Time the last step spent in the solver (Jitter), for benchmarks.</summary>
    public double SolverMilliseconds { get; private set; }

    /// <summary>Time the last step spent writing poses back and finding contacts, for benchmarks.</summary>
    public double ContactMilliseconds { get; private set; }

    internal World Jitter { get; }

    internal Dictionary<ulong, Collider> ByShape => _byShape;

    /// <summary>Counts shapes taken out of the world, so caches keyed by shape know when to look again.</summary>
    internal int ShapeChanges { get; private set; }

    internal List<Collider> Colliders => _colliders;

    internal PhysicsQueries Queries => _queries;

    internal List<RigidBody> Bodies => _bodies;

    internal float LastStepLength => _lastDt;

    /// <summary>The runtime's gravity and layer matrix.</summary>
    internal PhysicsSettings Settings => Runtime.PhysicsSettings;

    public static PhysicsWorld Of(EngineRuntime runtime) => runtime.Systems.GetOrAdd<PhysicsWorld>();

    /// <summary>The current runtime's world, when it has one.</summary>
    internal static PhysicsWorld? Current => EngineRuntime.Current?.Systems.Get<PhysicsWorld>();

    /// <summary>The nearest enabled, registered body on the collider's object or a parent.</summary>
    internal static RigidBody? FindBodyFor(Collider c)
    {
        for (var t = c.SceneObjectOrNull?.Transform; t is not null; t = t.Parent)
        {
            var list = t.SceneObject.ComponentList;
            for (int i = 0; i < list.Count; i++)
            {
                if (list[i] is RigidBody rb && rb.Registered && !rb.IsDestroyed)
                {
                    return rb;
                }
            }
        }

        return null;
    }
}
