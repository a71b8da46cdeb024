using System.Numerics;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Fletchline.Engine;

/// <summary>
/// Makes its object move under physics (dynamic) or follow its transform and push others (kinematic).
/// Its colliders are those on its object and on children that have no body of their own.
/// <see cref="Drag"/> and <see cref="AngularDrag"/> are per second: each step multiplies the velocity by
/// 1 / (1 + drag * step length), so the same drag slows a body alike at any step length.
/// Angular velocities are in degrees per second.
/// </summary>
public sealed class RigidBody : Component
{
    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private bool _useGravity = true;
    private bool _isKinematic;
    private bool _ccd;
    private RigidBodyLocks _locks;
    private int _contactRoom;
    private Vector3 _pendingVelocity;
    private Vector3 _pendingAngularVelocity;

    // Physics-world bookkeeping; only the world touches these.
    internal PhysicsWorld? World;
    internal JBody? Body;

    // The object's transform, taken at registration: the per-step passes over every body read it without
    // going through the scene object (a component never changes objects).
    internal Transform? PoseTransform;

    // The Jitter body of a disabled component, out of the simulation (static, shapeless, asleep), taken up
    // again when the component is enabled so pooled objects do not make a new body each time.
    internal JBody? ParkedBody;
    internal bool WakePending;
    internal bool Registered;
    internal int SeenVersion;

    // The transform's version the last write-back left: a collider on this object has seen its own
    // transform up to there (the write-back does not walk such colliders).
    internal int WrittenVersion;

    // Colliders of this body on other objects (children): the write-back walks only bodies that have some.
    internal int OffObjectColliders;
    internal int Depth;
    internal bool KinematicMoving;
    internal Vector3 PreStepVelocity;
    internal Vector3 PendingForce;
    internal Vector3 PendingTorque;
    internal readonly List<Collider> Colliders = new(2);
    internal readonly List<RigidBody> NoCollide = new(0);

    /// <summary>Mass in kilograms; must be positive.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!float.IsFinite(value) || value <= 0f)
            {
                Log.Warning($"RigidBody on '{Name}': mass {value} must be positive; kept {_mass}");
                return;
            }

            _mass = value;
            World?.MarkMassDirty(this);
        }
    }

    /// <summary>Linear drag per second (0 = none).</summary>
    public float Drag
    {
        get => _drag;
        set => _drag = CheckDrag(value, _drag, "drag");
    }

    /// <summary>Angular drag per second (0 = none).</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set => _angularDrag = CheckDrag(value, _angularDrag, "angular drag");
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (value)
            {
                Body?.SetActivationState(true);
            }
        }
    }

    /// <summary>A kinematic body follows its transform (also under moving parents) and is not moved by forces.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value)
            {
                return;
            }

            _isKinematic = value;
            World?.ApplyMotionType(this);
        }
    }

    /// <summary>Sweeps the body between steps so fast, thin bodies do not pass through others.</summary>
    public bool ContinuousDetection
    {
        get => _ccd;
        set
        {
            _ccd = value;
            if (Body is not null)
            {
                Body.EnableCcd = value;
            }
        }
    }

    /// <summary>Kept as data; drawn poses are the physics poses for now.</summary>
    public RigidBodyInterpolation Interpolation { get; set; }

    /// <summary>
    /// How many shapes this body may touch at once, for the rare body that meets far more than most (a
    /// glove punching through a crowd's limbs): its simulation body holds room for that many contacts and
    /// connections from when it is made (at once, when it has one), so it does not grow them in the
    /// middle of play. Below the room every body has, it changes nothing.
    /// </summary>
    [NonContent]
    public int ContactRoom
    {
        get => _contactRoom;
        set
        {
            _contactRoom = Math.Max(0, value);
            if ((Body ?? ParkedBody) is { } body)
            {
                JitterBodyRoom.ForBody(body, _contactRoom);
            }
        }
    }

    /// <summary>World axes the dynamic body may not move along or turn about.</summary>
    public RigidBodyLocks Locks
    {
        get => _locks;
        set
        {
            _locks = value;
            if (Body is not null)
            {
                Body.AllowedMotion = ToMotionAxes(value);
            }
        }
    }

    /// <summary>Shortcut for locking (or freeing) all three rotation axes.</summary>
    [NonContent]
    public bool FreezeRotation
    {
        get => (_locks & RigidBodyLocks.Rotation) == RigidBodyLocks.Rotation;
        set => Locks = value ? _locks | RigidBodyLocks.Rotation : _locks & ~RigidBodyLocks.Rotation;
    }

    [NonContent]
    public Vector3 Velocity
    {
        get => Body is not null ? (Vector3)Body.Velocity : _pendingVelocity;
        set
        {
            if (!Collider.IsUsable(value))
            {
                Log.Warning($"RigidBody on '{Name}': velocity {value} is not finite; ignored");
                return;
            }

            _pendingVelocity = value;
            var body = EnsureBody();
            if (body is not null && !_isKinematic)
            {
                body.Velocity = value;
                if (value != Vector3.Zero)
                {
                    body.SetActivationState(true);
                }
            }
        }
    }

    /// <summary>Angular velocity in degrees per second about the world axes.</summary>
    [NonContent]
    public Vector3 AngularVelocity
    {
        get => Body is not null ? (Vector3)Body.AngularVelocity * MathEx.Rad2Deg : _pendingAngularVelocity;
        set
        {
            if (!Collider.IsUsable(value))
            {
                Log.Warning($"RigidBody on '{Name}': angular velocity {value} is not finite; ignored");
                return;
            }

            _pendingAngularVelocity = value;
            var body = EnsureBody();
            if (body is not null && !_isKinematic)
            {
                body.AngularVelocity = value * MathEx.Deg2Rad;
                if (value != Vector3.Zero)
                {
                    body.SetActivationState(true);
                }
            }
        }
    }

    /// <summary>The body's world position; setting it teleports the body and its transform.</summary>
    [NonContent]
    public Vector3 Position
    {
        get => Body is not null ? (Vector3)Body.Position : Transform.Position;
        set
        {
            Transform.Position = value;
            World?.Teleport(this);
        }
    }

    /// <summary>The body's world rotation; setting it teleports the body and its transform.</summary>
    [NonContent]
    public Quaternion Rotation
    {
        get => Body is not null ? (Quaternion)Body.Orientation : Transform.Rotation;
        set
        {
            Transform.Rotation = value;
            World?.Teleport(this);
        }
    }

    [NonContent]
    public bool IsSleeping => Body is not null && !Body.IsActive && !WakePending;

    /// <summary>Moves the body to a position during the next step (a kinematic body pushes what it meets).</summary>
    public void MovePosition(Vector3 position) => Transform.Position = position;

    public void MoveRotation(Quaternion rotation) => Transform.Rotation = rotation;

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        var body = ForceTarget(force);
        if (body is null)
        {
            return;
        }

        switch (mode)
        {
            case ForceMode.Force:
                PendingForce += force;
                break;
            case ForceMode.Acceleration:
                PendingForce += force * _mass;
                break;
            case ForceMode.Impulse:
                body.ApplyImpulse(force);
                break;
            case ForceMode.VelocityChange:
                body.Velocity += force;
                body.SetActivationState(true);
                break;
        }
    }

    /// <summary>A force at a world point: it also turns the body about its centre.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        var body = ForceTarget(force);
        if (body is null || !Collider.IsUsable(position))
        {
            return;
        }

        var f = mode is ForceMode.Acceleration or ForceMode.VelocityChange ? force * _mass : force;
        if (mode is ForceMode.Force or ForceMode.Acceleration)
        {
            PendingForce += f;
            PendingTorque += Vector3.Cross(position - (Vector3)body.Position, f);
        }
        else
        {
            Jitter2.LinearMath.JVector impulse = f;
            Jitter2.LinearMath.JVector p = position;
            body.ApplyImpulse(impulse, p);
        }
    }

    /// <summary>A torque about the world axes (newton metres for <see cref="ForceMode.Force"/>).</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        var body = ForceTarget(torque);
        if (body is null)
        {
            return;
        }

        switch (mode)
        {
            case ForceMode.Force:
                PendingTorque += torque;
                break;
            case ForceMode.Acceleration:
                body.AngularVelocity += torque * StepLength();
                break;
            case ForceMode.Impulse:
                body.AngularVelocity += Jitter2.LinearMath.JVector.Transform(torque, body.Data.InverseInertiaWorld);
                break;
            case ForceMode.VelocityChange:
                body.AngularVelocity += torque;
                break;
        }

        body.SetActivationState(true);
    }

    /// <summary>
    /// Pushes the body away from <paramref name="center"/> when it lies within <paramref name="radius"/>
    /// (0 = any distance): full <paramref name="force"/> at the centre falling off linearly to 0 at the
    /// radius. <paramref name="upwardsModifier"/> moves the apparent centre that far down, so the push lifts.
    /// </summary>
    public void AddExplosionForce(float force, Vector3 center, float radius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        if (!float.IsFinite(force) || !float.IsFinite(radius) || !float.IsFinite(upwardsModifier) || radius < 0f || !Collider.IsUsable(center))
        {
            Log.Warning($"RigidBody on '{Name}': explosion force {force}, radius {radius}, upwards {upwardsModifier} refused");
            return;
        }

        var pos = Position;
        float distance = Vector3.Distance(pos, center);
        if (radius > 0f && distance > radius)
        {
            return;
        }

        var apparent = center - new Vector3(0f, upwardsModifier, 0f);
        var dir = pos - apparent;
        float len = dir.Length();
        dir = len > 1e-6f ? dir / len : Vector3.UnitY;
        float falloff = radius > 0f ? 1f - (distance / radius) : 1f;
        AddForce(dir * (force * falloff), mode);
    }

    public void Sleep()
    {
        var body = EnsureBody();
        body?.SetActivationState(false);
    }

    public void WakeUp()
    {
        var body = EnsureBody();
        body?.SetActivationState(true);
    }

    protected internal override void OnEnable()
    {
        var obj = SceneObjectOrNull;
        if (obj is null || obj.IsDestroyed)
        {
            return;
        }

        PhysicsWorld.Of(obj.Runtime).Register(this);
    }

    protected internal override void OnDisable() => World?.Unregister(this);

    protected internal override void OnDestroyed() => World?.Release(this);

    internal override void OnLayerChangedInternal()
    {
        for (int i = 0; i < Colliders.Count; i++)
        {
            World?.MarkDirty(Colliders[i]);
        }
    }

    /// <summary>Settings a fresh Jitter body takes from this component.</summary>
    internal void ApplySettingsTo(JBody body)
    {
        // Gravity and continuous forces are added by the world before each step, so they act in that very step.
        body.AffectedByGravity = false;
        body.EnableCcd = _ccd;
        body.AllowedMotion = ToMotionAxes(_locks);
        body.Damping = (0f, 0f);
        if (!_isKinematic)
        {
            body.Velocity = _pendingVelocity;
            body.AngularVelocity = _pendingAngularVelocity * MathEx.Deg2Rad;
        }
    }

    internal JBody? EnsureBody()
    {
        if (Body is null && Registered)
        {
            World?.Sync();
        }

        return Body;
    }

    private JBody? ForceTarget(Vector3 v)
    {
        if (IsDestroyed || !Collider.IsUsable(v))
        {
            Log.Warning($"RigidBody on '{Name}': force {v} refused");
            return null;
        }

        var body = EnsureBody();
        if (body is null || _isKinematic)
        {
            return null;
        }

        body.SetActivationState(true);
        return body;
    }

    private float StepLength() => SceneObjectOrNull?.Runtime.Clock.PhysicsStepLength ?? Clock.DefaultPhysicsStep;

    private float CheckDrag(float value, float old, string what)
    {
        if (!float.IsFinite(value) || value < 0f)
        {
            Log.Warning($"RigidBody on '{Name}': {what} {value} must be 0 or more; kept {old}");
            return old;
        }

        return value;
    }

    private static MotionAxes ToMotionAxes(RigidBodyLocks locks)
    {
        var axes = MotionAxes.All;
        if ((locks & RigidBodyLocks.PositionX) != 0)
        {
            axes &= ~MotionAxes.LinearX;
        }

        if ((locks & RigidBodyLocks.PositionY) != 0)
        {
            axes &= ~MotionAxes.LinearY;
        }

        if ((locks & RigidBodyLocks.PositionZ) != 0)
        {
            axes &= ~MotionAxes.LinearZ;
        }

        if ((locks & RigidBodyLocks.RotationX) != 0)
        {
            axes &= ~MotionAxes.AngularX;
        }

        if ((locks & RigidBodyLocks.RotationY) != 0)
        {
            axes &= ~MotionAxes.AngularY;
        }

        if ((locks & RigidBodyLocks.RotationZ) != 0)
        {
            axes &= ~MotionAxes.AngularZ;
        }

        return axes;
    }
}
