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
public sealed class PhysicsWorld : EngineSystem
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
            BroadPhaseFilter = new LayerFilter(),
            Gravity = JVector.Zero,
        };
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

    internal List<Collider> Colliders => _colliders;

    internal PhysicsQueries Queries => _queries;

    internal List<RigidBody> Bodies => _bodies;

    internal float LastStepLength => _lastDt;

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

    // ---------------- registration ----------------

    internal void Register(RigidBody rb)
    {
        if (rb.Registered)
        {
            return;
        }

        rb.World = this;
        rb.Registered = true;
        _bodies.Add(rb);
        _pendingBodies.Add(rb);
        _structureDirty = true;
        _orderDirty = true;
    }

    internal void Unregister(RigidBody rb)
    {
        if (!rb.Registered)
        {
            return;
        }

        rb.Registered = false;
        _bodies.Remove(rb);
        _pendingBodies.Remove(rb);
        _massDirty.Remove(rb);

        // Its colliders fall back to a parent body or become static at the next step.
        for (int i = rb.Colliders.Count - 1; i >= 0; i--)
        {
            var c = rb.Colliders[i];
            DetachShape(c);
            MarkDirty(c);
        }

        rb.Colliders.Clear();
        for (int i = 0; i < _joints.Count; i++)
        {
            var j = _joints[i];
            if (ReferenceEquals(j.BuiltConnected, rb))
            {
                RemovePieces(j);
                j.IsBroken = true;
            }
            else if (ReferenceEquals(j.BuiltBody, rb))
            {
                RemovePieces(j);
                MarkDirty(j);
            }
        }

        for (int i = 0; i < rb.NoCollide.Count; i++)
        {
            rb.NoCollide[i].NoCollide.Remove(rb);
        }

        rb.NoCollide.Clear();
        rb.WakePending = false;
        if (rb.Body is { } body)
        {
            rb.Body = null;
            Park(rb, body);
        }
    }

    /// <summary>Unregisters a body for good and frees the Jitter body it kept for coming back.</summary>
    internal void Release(RigidBody rb)
    {
        Unregister(rb);
        if (rb.ParkedBody is { } parked)
        {
            rb.ParkedBody = null;
            RemoveBody(parked);
        }
    }

    /// <summary>
    /// Takes a body that has lost its shapes and constraints out of the simulation without freeing it:
    /// static (no integration, no velocity), alone in its island and asleep. A body still tied to others
    /// is removed instead.
    /// </summary>
    private void Park(RigidBody rb, JBody body)
    {
        if (Jitter.IsDisposed || !body.IsValid)
        {
            return;
        }

        if (body.Shapes.Count != 0 || body.Island is not { } island || island.Bodies.Count != 1)
        {
            Jitter.Remove(body);
            return;
        }

        if (body.MotionType != MotionType.Static)
        {
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            body.MotionType = MotionType.Static;
        }

        Jitter.ForceSleepIsland(island);
        rb.ParkedBody = body;
    }

    private void RemoveBody(JBody body)
    {
        if (!Jitter.IsDisposed && body.IsValid)
        {
            Jitter.Remove(body);
        }
    }

    internal void Register(Collider c)
    {
        if (c.Registered)
        {
            return;
        }

        c.World = this;
        c.Registered = true;
        c.MovedByTransform = false;
        _colliders.Add(c);
        MarkDirty(c);
    }

    internal void Unregister(Collider c)
    {
        if (!c.Registered)
        {
            return;
        }

        c.Registered = false;
        DetachShape(c);
        _colliders.Remove(c);
        if (c.Dirty)
        {
            c.Dirty = false;
            _dirtyColliders.Remove(c);
        }
    }

    /// <summary>Unregisters a collider for good and frees the shape and static body it kept for coming back.</summary>
    internal void Release(Collider c)
    {
        Unregister(c);
        c.CachedShape = null;
        c.ShapeStale = true;
        if (c.ParkedStatic is { } parked)
        {
            c.ParkedStatic = null;
            RemoveBody(parked);
        }
    }

    internal void Register(Joint j)
    {
        if (j.Registered)
        {
            return;
        }

        j.World = this;
        j.Registered = true;
        _joints.Add(j);
        MarkDirty(j);
    }

    internal void Unregister(Joint j)
    {
        if (!j.Registered)
        {
            return;
        }

        j.Registered = false;
        RemovePieces(j);
        _joints.Remove(j);
        if (j.Dirty)
        {
            j.Dirty = false;
            _dirtyJoints.Remove(j);
        }
    }

    internal void MarkDirty(Collider c)
    {
        if (!c.Registered || c.Dirty)
        {
            return;
        }

        c.Dirty = true;
        _dirtyColliders.Add(c);
        _structureDirty = true;
    }

    internal void MarkDirty(Joint j)
    {
        if (!j.Registered || j.Dirty)
        {
            return;
        }

        j.Dirty = true;
        _dirtyJoints.Add(j);
        _structureDirty = true;
    }

    internal void MarkMassDirty(RigidBody rb)
    {
        if (rb.Body is null)
        {
            return;
        }

        if (!_massDirty.Contains(rb))
        {
            _massDirty.Add(rb);
        }

        _structureDirty = true;
    }

    /// <summary>Rebuilds every collider on either layer so contacts the matrix now forbids are dropped.</summary>
    internal void LayerMatrixChanged(int a, int b)
    {
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.Layer == a || c.Layer == b)
            {
                MarkDirty(c);
            }
        }
    }

    internal void ApplyMotionType(RigidBody rb)
    {
        var body = rb.Body;
        if (body is null)
        {
            return;
        }

        body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.Velocity = JVector.Zero;
        body.AngularVelocity = JVector.Zero;
        rb.KinematicMoving = false;
        rb.SeenVersion = rb.Transform.Version - 1;
        body.SetActivationState(true);
        MarkMassDirty(rb);
    }

    internal void Teleport(RigidBody rb)
    {
        var body = rb.Body;
        if (body is null)
        {
            return;
        }

        var t = rb.Transform;
        body.Position = t.Position;
        body.Orientation = t.Rotation;
        if (rb.IsKinematic)
        {
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            rb.KinematicMoving = false;
        }

        rb.SeenVersion = t.Version;
        body.SetActivationState(true);
    }

    // ---------------- structure ----------------

    /// <summary>Applies pending registrations and edits; cheap when nothing changed.</summary>
    internal void Sync()
    {
        if (!_structureDirty)
        {
            return;
        }

        _structureDirty = false;
        for (int i = 0; i < _pendingBodies.Count; i++)
        {
            var rb = _pendingBodies[i];
            if (!rb.Registered || rb.Body is not null)
            {
                continue;
            }

            if (!CreateBody(rb))
            {
                continue;
            }

            // Colliders below it may have belonged to a parent body or been static until now.
            rb.SceneObject.GetComponentsInChildren(_scratchColliders);
            for (int k = 0; k < _scratchColliders.Count; k++)
            {
                MarkDirty(_scratchColliders[k]);
            }

            rb.SceneObject.GetComponents(_scratchJoints);
            for (int k = 0; k < _scratchJoints.Count; k++)
            {
                MarkDirty(_scratchJoints[k]);
            }
        }

        _pendingBodies.Clear();
        _scratchColliders.Clear();
        _scratchJoints.Clear();

        for (int i = 0; i < _dirtyColliders.Count; i++)
        {
            var c = _dirtyColliders[i];
            c.Dirty = false;
            Rebuild(c);
        }

        _dirtyColliders.Clear();
        UpdateMasses();

        for (int i = 0; i < _dirtyJoints.Count; i++)
        {
            var j = _dirtyJoints[i];
            j.Dirty = false;
            RebuildJoint(j);
        }

        _dirtyJoints.Clear();
        if (_orderDirty)
        {
            _orderDirty = false;
            for (int i = 0; i < _bodies.Count; i++)
            {
                _bodies[i].Depth = DepthOf(_bodies[i].Transform);
            }

            _bodies.Sort(ByDepth);
        }
    }

    private bool CreateBody(RigidBody rb)
    {
        var obj = rb.SceneObjectOrNull;
        if (obj is null || obj.IsDestroyed)
        {
            Log.Warning($"RigidBody on '{rb.Name}': its object is destroyed; no body is made");
            return false;
        }

        var t = rb.Transform;
        JBody body;
        bool reused = false;
        if (rb.ParkedBody is { } parked)
        {
            rb.ParkedBody = null;
            reused = !Jitter.IsDisposed && parked.IsValid && ReferenceEquals(parked.World, Jitter);
        }
        else
        {
            parked = null;
        }

        body = reused ? parked! : Jitter.CreateRigidBody();
        body.Tag = rb;
        body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (reused)
        {
            // Leaving static keeps no speed, but say so: a fresh body starts at rest too.
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
        }

        body.Position = t.Position;
        body.Orientation = t.Rotation;
        rb.ApplySettingsTo(body);
        if (reused)
        {
            // Jitter wakes it at the start of the next step; until then it counts as awake, like a new body.
            body.SetActivationState(true);
            rb.WakePending = true;
        }

        rb.Body = body;
        rb.SeenVersion = t.Version;
        rb.KinematicMoving = false;
        MarkMassDirty(rb);
        return true;
    }

    private void Rebuild(Collider c)
    {
        DetachShape(c);
        var obj = c.SceneObjectOrNull;
        if (!c.Registered || c.IsDestroyed || obj is null || obj.IsDestroyed)
        {
            return;
        }

        var t = c.Transform;
        var scale = t.LossyScale;
        var shape = c.CachedShape;
        Jitter2.Collision.Shapes.RigidBodyShape? inner = null;
        Vector3 center;
        Quaternion localRotation;
        if (shape is not null && !c.ShapeStale && scale == c.BuiltScale && shape.RigidBody is null)
        {
            // Same sizes at the same scale: the kept shape only needs placing again.
            center = c.BuiltCenter;
            localRotation = c.BuiltLocalRotation;
        }
        else if (shape is not null && shape.RigidBody is null && c.TryResizeShape(shape.OriginalShape, scale, out center, out localRotation))
        {
            // New sizes or scale, same kind of shape: resized in place rather than built anew.
            c.ShapeStale = false;
        }
        else
        {
            shape = null;
            c.CachedShape = null;
            try
            {
                inner = c.CreateShape(scale, out center, out localRotation);
            }
            catch (Exception ex)
            {
                Log.Warning($"{c.Describe()}: its shape was refused ({ex.Message}); the collider is left out");
                return;
            }

            if (inner is null)
            {
                return;
            }

            c.ShapeStale = false;
        }

        c.Layer = obj.Layer;
        c.BuiltScale = scale;
        c.BuiltCenter = center;
        c.BuiltLocalRotation = localRotation;
        c.SeenVersion = t.Version;
        var rb = FindBodyFor(c);
        if (rb is not null && rb.Body is null)
        {
            rb.EnsureBody();
        }

        try
        {
            if (rb?.Body is { } body)
            {
                RelativePose(rb, c, out var relPos, out var relRot);
                shape = Place(c, shape, inner, relPos, relRot);
                body.AddShape(shape, MassInertiaUpdateMode.Preserve);
                rb.Colliders.Add(c);
                c.Attached = rb;
                c.BuiltRelativePosition = relPos;
                c.BuiltRelativeRotation = relRot;
                MarkMassDirty(rb);
            }
            else
            {
                var sb = c.ParkedStatic;
                c.ParkedStatic = null;
                if (sb is null || !sb.IsValid || !ReferenceEquals(sb.World, Jitter))
                {
                    sb = Jitter.CreateRigidBody();
                    sb.Tag = c;
                    sb.MotionType = MotionType.Static;
                }

                sb.Position = t.Position;
                sb.Orientation = t.Rotation;
                shape = Place(c, shape, inner, center, localRotation);
                c.StaticBody = sb;
                sb.AddShape(shape, MassInertiaUpdateMode.Preserve);
                c.Attached = null;
            }

            c.Shape = shape;
            c.CachedShape = shape;
            _byShape[shape.ShapeId] = c;
            if (c.IsTrigger)
            {
                _contacts.AddTrigger(c);
            }
        }
        catch (Exception ex)
        {
            Log.Warning($"{c.Describe()}: the physics engine refused its shape ({ex.Message}); the collider is left out");
            c.CachedShape = null;
            c.ShapeStale = true;
            DetachShape(c);
        }
    }

    /// <summary>The kept shape moved to a new place in its body's frame, or a new one around <paramref name="inner"/>.</summary>
    private static ColliderShape Place(Collider c, ColliderShape? kept, Jitter2.Collision.Shapes.RigidBodyShape? inner, Vector3 position, Quaternion rotation)
    {
        var matrix = JMatrix.CreateFromQuaternion(rotation);
        if (kept is null)
        {
            return new ColliderShape(c, inner!, position, matrix);
        }

        kept.Translation = position;
        kept.Transformation = matrix;
        return kept;
    }

    private static void RelativePose(RigidBody rb, Collider c, out Vector3 position, out Quaternion rotation)
    {
        var bt = rb.Transform;
        var ct = c.Transform;
        var inverse = Quaternion.Inverse(bt.Rotation);
        var colliderRotation = ct.Rotation;
        var worldCenter = ct.Position + Vector3.Transform(c.BuiltCenter, colliderRotation);
        position = Vector3.Transform(worldCenter - bt.Position, inverse);
        rotation = Quaternion.Normalize(inverse * colliderRotation * c.BuiltLocalRotation);
    }

    private void DetachShape(Collider c)
    {
        var shape = c.Shape;
        if (shape is null)
        {
            c.Attached = null;
            return;
        }

        c.Shape = null;
        _byShape.Remove(shape.ShapeId);
        if (c.IsTrigger || _contacts.IsTrigger(c))
        {
            _contacts.RemoveTrigger(c);
        }

        if (c.StaticBody is { } sb)
        {
            c.StaticBody = null;
            if (sb.IsValid)
            {
                // The static body stays, shapeless, for the collider's next build.
                try
                {
                    sb.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
                    if (c.ParkedStatic is { } older && !ReferenceEquals(older, sb))
                    {
                        RemoveBody(older);
                    }

                    c.ParkedStatic = sb;
                }
                catch (ArgumentException)
                {
                    Jitter.Remove(sb);
                }
            }
        }
        else if (c.Attached is { } rb)
        {
            rb.Colliders.Remove(c);
            if (rb.Body is { IsValid: true } body)
            {
                try
                {
                    body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
                }
                catch (ArgumentException)
                {
                    // Already gone with its body.
                }

                MarkMassDirty(rb);
            }
        }

        c.Attached = null;
    }

    private void UpdateMasses()
    {
        for (int i = 0; i < _massDirty.Count; i++)
        {
            var rb = _massDirty[i];
            var body = rb.Body;
            if (body is null || !body.IsValid)
            {
                continue;
            }

            var inertia = JSymmetricMatrix.Zero;
            float shapeMass = 0f;
            for (int k = 0; k < rb.Colliders.Count; k++)
            {
                var c = rb.Colliders[k];
                if (c.IsTrigger || c.Shape is null)
                {
                    continue;
                }

                c.Shape.CalculateMassInertia(out var I, out _, out float m);
                inertia += I;
                shapeMass += m;
            }

            float mass = rb.Mass;
            if (shapeMass <= 1e-9f)
            {
                // No solid shape: a solid ball of radius 0.5 stands in.
                float s = 0.1f * mass;
                inertia = new JSymmetricMatrix(s, 0f, 0f, s, 0f, s);
            }
            else
            {
                inertia *= mass / shapeMass;
            }

            body.SetMassInertia(inertia, mass);
        }

        _massDirty.Clear();
    }

    private void RebuildJoint(Joint j)
    {
        RemovePieces(j);
        var obj = j.SceneObjectOrNull;
        if (!j.Registered || j.IsDestroyed || obj is null || obj.IsDestroyed || j.IsBroken)
        {
            return;
        }

        RigidBody? own = null;
        var list = obj.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is RigidBody rb && rb.Registered)
            {
                own = rb;
                break;
            }
        }

        if (own?.EnsureBody() is not { } body2)
        {
            Log.Warning($"{j.Describe()}: needs an enabled RigidBody on the same object; the joint is left out");
            return;
        }

        var connected = j.ConnectedBody;
        JBody body1;
        if (connected is null)
        {
            body1 = Jitter.NullBody;
        }
        else if (connected.IsDestroyed || !connected.Registered || connected.EnsureBody() is not { } cb)
        {
            Log.Warning($"{j.Describe()}: its connected body on '{connected.Name}' is destroyed or disabled; the joint is left out");
            return;
        }
        else if (ReferenceEquals(connected, own))
        {
            Log.Warning($"{j.Describe()}: cannot connect a body to itself; the joint is left out");
            return;
        }
        else
        {
            body1 = cb;
        }

        if (!j.Validate())
        {
            return;
        }

        try
        {
            var t = own.Transform;
            j.Build(Jitter, body1, body2, t.TransformPoint(j.Anchor), t.Rotation);
            j.BuiltBody = own;
            j.BuiltConnected = connected;
            if (connected is not null && !j.EnableCollision)
            {
                own.NoCollide.Add(connected);
                connected.NoCollide.Add(own);
            }
        }
        catch (Exception ex)
        {
            Log.Warning($"{j.Describe()}: the physics engine refused it ({ex.Message}); the joint is left out");
            RemovePieces(j);
        }
    }

    private void RemovePieces(Joint j)
    {
        for (int i = 0; i < j.Pieces.Count; i++)
        {
            var c = j.Pieces[i];
            if (c.IsValid)
            {
                Jitter.Remove(c);
            }
        }

        j.Pieces.Clear();
        j.ClearBuilt();
        if (j.BuiltBody is { } own && j.BuiltConnected is { } other)
        {
            own.NoCollide.Remove(other);
            other.NoCollide.Remove(own);
        }

        j.BuiltBody = null;
        j.BuiltConnected = null;
    }

    private static int DepthOf(Transform t)
    {
        int d = 0;
        for (var p = t.Parent; p is not null; p = p.Parent)
        {
            d++;
        }

        return d;
    }

    // ---------------- stepping ----------------

    protected internal override void PhysicsStep(float dt)
    {
        if (!(dt > 0f))
        {
            return;
        }

        try
        {
            StepCore(dt);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "Physics step");
        }

        _contacts.Deliver();
    }

    private void StepCore(float dt)
    {
        _lastDt = dt;
        Sync();
        Jitter.AllowDeactivation = AllowSleeping;
        PushPoses(dt);
        if (_structureDirty)
        {
            Sync();
        }

        for (int i = 0; i < _joints.Count; i++)
        {
            if (_joints[i].Pieces.Count > 0)
            {
                _joints[i].BeforeStep(dt);
            }
        }

        ApplyForces(dt);
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        Jitter.Step(dt, false);
        long t1 = System.Diagnostics.Stopwatch.GetTimestamp();
        // Contacts are read before poses are written back: moving a kinematic body onto its transform
        // clears its arbiters' usage, which would drop the collisions of every body that follows a
        // moving parent or an animated bone.
        _contacts.Collect();
        WriteBack(dt);
        long t2 = System.Diagnostics.Stopwatch.GetTimestamp();
        SolverMilliseconds = (t1 - t0) * 1000.0 / System.Diagnostics.Stopwatch.Frequency;
        ContactMilliseconds = (t2 - t1) * 1000.0 / System.Diagnostics.Stopwatch.Frequency;
    }

    /// <summary>
    /// Gravity and the forces gathered since the last step become velocity now: Jitter's own force
    /// accumulators act only a step later.
    /// </summary>
    private void ApplyForces(float dt)
    {
        var gravity = Physics.Gravity;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var body = rb.Body;
            if (body is null)
            {
                continue;
            }

            var velocity = (Vector3)body.Velocity;
            rb.PreStepVelocity = velocity;
            bool waking = rb.WakePending;
            rb.WakePending = false;
            bool pushed = rb.PendingForce != Vector3.Zero || rb.PendingTorque != Vector3.Zero;
            if (rb.IsKinematic || (!pushed && !waking && !body.IsActive))
            {
                rb.PendingForce = Vector3.Zero;
                rb.PendingTorque = Vector3.Zero;
                continue;
            }

            var dv = rb.PendingForce * (dt / rb.Mass);
            if (rb.UseGravity)
            {
                dv += gravity * dt;
            }

            if (dv != Vector3.Zero)
            {
                body.Velocity = velocity + dv;
            }

            if (rb.PendingTorque != Vector3.Zero)
            {
                JVector torque = rb.PendingTorque * dt;
                body.AngularVelocity += JVector.Transform(torque, body.Data.InverseInertiaWorld);
            }

            rb.PendingForce = Vector3.Zero;
            rb.PendingTorque = Vector3.Zero;
        }
    }

    private void PushPoses(float dt)
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var body = rb.Body;
            if (body is null)
            {
                continue;
            }

            var t = rb.Transform;
            int version = t.Version;
            if (version != rb.SeenVersion)
            {
                rb.SeenVersion = version;
                if (rb.IsKinematic)
                {
                    MoveKinematic(rb, body, t.Position, t.Rotation, dt);
                }
                else
                {
                    body.Position = t.Position;
                    body.Orientation = t.Rotation;
                }
            }
            else if (rb.KinematicMoving)
            {
                rb.KinematicMoving = false;
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
            }
        }

        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.Shape is null || c.Dirty)
            {
                continue;
            }

            var t = c.Transform;
            int version = t.Version;
            if (version == c.SeenVersion)
            {
                continue;
            }

            c.SeenVersion = version;
            if (!NearlyEqual(t.LossyScale, c.BuiltScale))
            {
                MarkDirty(c);
                continue;
            }

            if (c.StaticBody is { } sb)
            {
                sb.Position = t.Position;
                sb.Orientation = t.Rotation;
                c.MovedByTransform = true;
            }
            else if (c.Attached is { } rb && !ReferenceEquals(c.SceneObject, rb.SceneObject))
            {
                RelativePose(rb, c, out var relPos, out var relRot);
                if (!NearlyEqual(relPos, c.BuiltRelativePosition) || MathF.Abs(Quaternion.Dot(relRot, c.BuiltRelativeRotation)) < 0.99999f)
                {
                    MarkDirty(c);
                }
            }
        }
    }

    private static void MoveKinematic(RigidBody rb, JBody body, Vector3 position, Quaternion rotation, float dt)
    {
        Vector3 current = body.Position;
        var delta = position - current;
        if (delta.LengthSquared() > KinematicTeleportDistance * KinematicTeleportDistance)
        {
            body.Position = position;
            body.Orientation = rotation;
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            rb.KinematicMoving = false;
            return;
        }

        var q = rotation * Quaternion.Inverse(body.Orientation);
        if (q.W < 0f)
        {
            q = new Quaternion(-q.X, -q.Y, -q.Z, -q.W);
        }

        var axis = new Vector3(q.X, q.Y, q.Z);
        float sinHalf = axis.Length();
        Vector3 angular = Vector3.Zero;
        if (sinHalf > 1e-7f)
        {
            float angle = 2f * MathF.Atan2(sinHalf, q.W);
            angular = axis / sinHalf * (angle / dt);
        }

        body.Velocity = delta / dt;
        body.AngularVelocity = angular;
        body.SetActivationState(true);
        rb.KinematicMoving = true;
    }

    private void WriteBack(float dt)
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var body = rb.Body;
            if (body is null)
            {
                continue;
            }

            var t = rb.Transform;
            if (rb.IsKinematic)
            {
                if (rb.KinematicMoving)
                {
                    // Land exactly on the transform's pose; the solver's integration only comes close.
                    body.Position = t.Position;
                    body.Orientation = t.Rotation;
                }

                continue;
            }

            if (!body.IsActive)
            {
                continue;
            }

            float drag = rb.Drag;
            if (drag > 0f)
            {
                body.Velocity *= 1f / (1f + (drag * dt));
            }

            float angularDrag = rb.AngularDrag;
            if (angularDrag > 0f)
            {
                body.AngularVelocity *= 1f / (1f + (angularDrag * dt));
            }

            t.SetPositionAndRotation(body.Position, body.Orientation);
            rb.SeenVersion = t.Version;
            var colliders = rb.Colliders;
            for (int k = 0; k < colliders.Count; k++)
            {
                colliders[k].SeenVersion = colliders[k].Transform.Version;
            }
        }
    }

    private static bool NearlyEqual(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) <= 1e-10f * MathF.Max(1f, a.LengthSquared());

    protected internal override void Shutdown()
    {
        if (!Jitter.IsDisposed)
        {
            Jitter.Dispose();
        }
    }

    // A cached delegate: sorting through an IComparer makes a new delegate on every call.
    private static readonly Comparison<RigidBody> ByDepth = static (x, y) => x.Depth.CompareTo(y.Depth);
}
