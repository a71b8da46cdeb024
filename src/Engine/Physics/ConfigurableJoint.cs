using System.Numerics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Fletchline.Engine;

/// <summary>
/// A joint whose frame is <see cref="Axis"/> (its X, the twist axis) and <see cref="SecondaryAxis"/> (its Y)
/// in the object's local space. Each linear axis is locked, limited to ±<see cref="LinearLimit"/> or free;
/// twist about X is limited to <see cref="AngularXLimit"/> (degrees); swing about Y and Z to
/// ±<see cref="AngularYLimit"/> and ±<see cref="AngularZLimit"/>.
/// <see cref="AngularDrive"/> turns the body toward <see cref="TargetRotation"/>, which is given in the joint
/// frame as the rotation that takes the wanted pose back to the rest pose: identity holds the pose the joint
/// was made in, and to follow a bone whose local rotation went from r0 to r, set inverse(r) * r0.
/// </summary>
public sealed class ConfigurableJoint : Joint
{
    private const float LockedSwingDegrees = 0.5f;
    private const float FreeSwingDegrees = 175f;

    // A limb's body holds its own joint's pieces and those of the joints below it (up to four on a
    // ragdoll's hips), each of which may gain its drive.
    private const int DriveRoom = 4;

    private Vector3 _axis = Vector3.UnitX;
    private Vector3 _secondaryAxis = Vector3.UnitY;
    private JointMotion _x, _y, _z;
    private JointMotion _angularX = JointMotion.Free, _angularY = JointMotion.Free, _angularZ = JointMotion.Free;
    private float _linearLimit;
    private JointLimit _angularXLimit = new(-45f, 45f);
    private float _angularYLimit = 45f;
    private float _angularZLimit = 45f;
    private AngularDrive _drive = new(0f, 0f);
    private Quaternion _targetRotation = Quaternion.Identity;

    private AngularServo? _servo;
    private JQuaternion _restRelative = JQuaternion.Identity;
    private Quaternion _frame = Quaternion.Identity;
    private Quaternion _appliedTarget = Quaternion.Identity;
    private Quaternion _relativeTarget = Quaternion.Identity;
    private bool _useRelativeTarget;
    private float _appliedDt = -1f;
    private AngularDrive _appliedDrive;

    public Vector3 Axis
    {
        get => _axis;
        set
        {
            _axis = value;
            MarkDirty();
        }
    }

    public Vector3 SecondaryAxis
    {
        get => _secondaryAxis;
        set
        {
            _secondaryAxis = value;
            MarkDirty();
        }
    }

    public JointMotion XMotion { get => _x; set { _x = value; MarkDirty(); } }

    public JointMotion YMotion { get => _y; set { _y = value; MarkDirty(); } }

    public JointMotion ZMotion { get => _z; set { _z = value; MarkDirty(); } }

    public JointMotion AngularXMotion { get => _angularX; set { _angularX = value; MarkDirty(); } }

    public JointMotion AngularYMotion { get => _angularY; set { _angularY = value; MarkDirty(); } }

    public JointMotion AngularZMotion { get => _angularZ; set { _angularZ = value; MarkDirty(); } }

    /// <summary>Distance the anchor may move along each limited axis (or from its rest point when all three are free or limited).</summary>
    public float LinearLimit { get => _linearLimit; set { _linearLimit = value; MarkDirty(); } }

    public JointLimit AngularXLimit { get => _angularXLimit; set { _angularXLimit = value; MarkDirty(); } }

    public float AngularYLimit { get => _angularYLimit; set { _angularYLimit = value; MarkDirty(); } }

    public float AngularZLimit { get => _angularZLimit; set { _angularZLimit = value; MarkDirty(); } }

    /// <summary>Changing the drive's numbers takes effect at the next step; turning it on or off rebuilds the joint.</summary>
    public AngularDrive AngularDrive
    {
        get => _drive;
        set
        {
            bool wasOn = IsDriveOn(_drive);
            _drive = value;
            if (wasOn != IsDriveOn(value) || !ValidDrive(value))
            {
                MarkDirty();
            }
        }
    }

    /// <summary>Settable every step (followed from the next step on).</summary>
    public Quaternion TargetRotation
    {
        get => _targetRotation;
        set => _targetRotation = float.IsFinite(value.X + value.Y + value.Z + value.W) && value.LengthSquared() > 1e-8f
            ? Quaternion.Normalize(value)
            : _targetRotation;
    }

    /// <summary>
    /// Drives toward an orientation of this body relative to the connected one (inverse(connected) *
    /// own, the connected being the world when there is none), whatever pose the joint was made in;
    /// <see cref="TargetRotation"/> is ignored from then on. For puppets whose targets are poses.
    /// </summary>
    internal void SetRelativeDriveTarget(Quaternion relative)
    {
        if (float.IsFinite(relative.X + relative.Y + relative.Z + relative.W) && relative.LengthSquared() > 1e-8f)
        {
            _relativeTarget = Quaternion.Normalize(relative);
            _useRelativeTarget = true;
        }
    }

    /// <summary>The first problem with the joint's limits and drive, or null when it can be built.</summary>
    internal string? Problem()
    {
        if (!Collider.IsUsable(_axis) || !Collider.IsUsable(_secondaryAxis) || _axis.LengthSquared() < 1e-10f
            || Vector3.Cross(Vector3.Normalize(_axis), _secondaryAxis).LengthSquared() < 1e-10f)
        {
            return $"{nameof(Axis)} {_axis} and {nameof(SecondaryAxis)} {_secondaryAxis} must be non-zero and not parallel";
        }

        if (!float.IsFinite(_linearLimit) || _linearLimit < 0f)
        {
            return $"{nameof(LinearLimit)} {_linearLimit} must be 0 or more";
        }

        if (!float.IsFinite(_angularXLimit.Min) || !float.IsFinite(_angularXLimit.Max) || _angularXLimit.Min > _angularXLimit.Max
            || _angularXLimit.Min < -180f || _angularXLimit.Max > 180f)
        {
            return $"{nameof(AngularXLimit)} {_angularXLimit.Min}..{_angularXLimit.Max} must be an ordered range within -180..180";
        }

        if (!float.IsFinite(_angularYLimit) || _angularYLimit < 0f || _angularYLimit > 180f)
        {
            return $"{nameof(AngularYLimit)} {_angularYLimit} must be within 0..180";
        }

        if (!float.IsFinite(_angularZLimit) || _angularZLimit < 0f || _angularZLimit > 180f)
        {
            return $"{nameof(AngularZLimit)} {_angularZLimit} must be within 0..180";
        }

        if (!ValidDrive(_drive))
        {
            return $"{nameof(AngularDrive)} spring {_drive.Spring}, damper {_drive.Damper}, maximum {_drive.MaximumForce} must be 0 or more";
        }

        return null;
    }

    internal override bool Validate()
    {
        string? problem = Problem();
        if (problem is not null)
        {
            Log.Warning($"{Describe()}: {problem}; the joint is left out");
            return false;
        }

        return true;
    }

    /// <summary>Two for the linear axes (a line or a plane with its distance limit), two for the angular ones (a twist and a cone), and the drive's servo.</summary>
    internal override int MostPieces => 5;

    internal override void Build(Jitter2.World world, JBody body1, JBody body2, Vector3 worldAnchor, Quaternion ownRotation)
    {
        _frame = FrameOf(_axis, _secondaryAxis);
        var jointRotation = ownRotation * _frame;
        var wx = Vector3.Transform(Vector3.UnitX, jointRotation);
        var wy = Vector3.Transform(Vector3.UnitY, jointRotation);
        var wz = Vector3.Transform(Vector3.UnitZ, jointRotation);
        JVector anchor = worldAnchor;

        BuildLinear(world, body1, body2, anchor, wx, wy, wz);
        BuildAngular(world, body1, body2, wx, wy);

        _servo = null;
        if (!IsDriveOn(_drive) && HasSpare<AngularServo>())
        {
            // Made ready for a drive switched on in play: the piece is kept, and both bodies' sets and
            // connection lists have room.
            JitterConstraintReuse.RoomFor(body1, DriveRoom);
            JitterConstraintReuse.RoomFor(body2, DriveRoom);
            JitterBodyRoom.ForDrives(body1, DriveRoom);
            JitterBodyRoom.ForDrives(body2, DriveRoom);
        }

        if (IsDriveOn(_drive))
        {
            _restRelative = JQuaternion.Conjugate(body1.Orientation) * body2.Orientation;
            _servo = Create<AngularServo>(world, body1, body2);
            _servo.Initialize(_restRelative);
            _appliedDt = -1f;
            _appliedTarget = new Quaternion(float.NaN, 0f, 0f, 0f);
        }
    }

    internal override void BeforeStep(float dt)
    {
        var servo = _servo;
        if (servo is null || !servo.IsValid)
        {
            return;
        }

        if (_useRelativeTarget)
        {
            servo.TargetRelativeOrientation = (JQuaternion)_relativeTarget;
        }
        else if (!_appliedTarget.Equals(_targetRotation))
        {
            _appliedTarget = _targetRotation;

            // Wanted relative pose = rest * F * inverse(target) * inverse(F), F being the joint frame in body space.
            var delta = _frame * Quaternion.Inverse(_targetRotation) * Quaternion.Inverse(_frame);
            servo.TargetRelativeOrientation = JQuaternion.Normalize(_restRelative * (JQuaternion)Quaternion.Normalize(delta));
        }

        if (_appliedDt != dt || _appliedDrive.Spring != _drive.Spring || _appliedDrive.Damper != _drive.Damper
            || _appliedDrive.MaximumForce != _drive.MaximumForce)
        {
            _appliedDt = dt;
            _appliedDrive = _drive;

            // Spring and damper as a soft constraint: softness 1/(c + h k), bias h k/(c + h k) for step h.
            float k = _drive.Spring, c = _drive.Damper;
            float denominator = c + (dt * k);
            servo.Softness = denominator > 0f ? 1f / denominator : 1f;
            servo.Bias = denominator > 0f ? dt * k / denominator : 0f;
            servo.MaximumTorque = _drive.MaximumForce;
        }
    }

    internal override bool StepsBeforeSolve => _servo is not null;

    /// <summary>
    /// Readies the joint for its drive to be switched on later (a puppet drives every joint from its first
    /// step): the drive's piece is made now, kept for the build that needs it, and every build without
    /// it leaves room for it in the bodies' constraint sets.
    /// </summary>
    internal void PrepareDrive()
    {
        if (_servo is null && !HasSpare<AngularServo>())
        {
            Spares.Add(new AngularServo());
        }
    }

    internal override void ClearBuilt() => _servo = null;

    private void BuildLinear(Jitter2.World world, JBody body1, JBody body2, JVector anchor, Vector3 wx, Vector3 wy, Vector3 wz)
    {
        int locked = (_x == JointMotion.Locked ? 1 : 0) + (_y == JointMotion.Locked ? 1 : 0) + (_z == JointMotion.Locked ? 1 : 0);
        bool anyLimited = _x == JointMotion.Limited || _y == JointMotion.Limited || _z == JointMotion.Limited;
        switch (locked)
        {
            case 3:
                Create<BallSocket>(world, body1, body2).Initialize(anchor);
                break;
            case 2:
                {
                    var (axis, motion) = _x != JointMotion.Locked ? (wx, _x) : _y != JointMotion.Locked ? (wy, _y) : (wz, _z);
                    var limit = motion == JointMotion.Limited
                        ? new Jitter2.Dynamics.Constraints.LinearLimit(-_linearLimit, _linearLimit)
                        : Jitter2.Dynamics.Constraints.LinearLimit.Full;
                    Create<PointOnLine>(world, body1, body2).Initialize(axis, anchor, anchor, limit);
                    break;
                }

            case 1:
                {
                    var normal = _x == JointMotion.Locked ? wx : _y == JointMotion.Locked ? wy : wz;
                    Create<PointOnPlane>(world, body1, body2).Initialize(normal, anchor, anchor);
                    if (anyLimited)
                    {
                        Create<DistanceLimit>(world, body1, body2).Initialize(anchor, anchor, new Jitter2.Dynamics.Constraints.LinearLimit(0f, _linearLimit));
                    }

                    break;
                }

            default:
                if (anyLimited)
                {
                    Create<DistanceLimit>(world, body1, body2).Initialize(anchor, anchor, new Jitter2.Dynamics.Constraints.LinearLimit(0f, _linearLimit));
                }

                break;
        }
    }

    private void BuildAngular(Jitter2.World world, JBody body1, JBody body2, Vector3 wx, Vector3 wy)
    {
        if (_angularX == JointMotion.Locked && _angularY == JointMotion.Locked && _angularZ == JointMotion.Locked)
        {
            Create<FixedAngle>(world, body1, body2).Initialize();
            return;
        }

        JVector axis = wx;
        if (_angularX == JointMotion.Locked)
        {
            Create<TwistAngle>(world, body1, body2).Initialize(axis, axis);
        }
        else if (_angularX == JointMotion.Limited)
        {
            Create<TwistAngle>(world, body1, body2).Initialize(axis, axis, AngularLimit.FromDegree(_angularXLimit.Min, _angularXLimit.Max));
        }

        if (_angularY == JointMotion.Free && _angularZ == JointMotion.Free)
        {
            return;
        }

        float y = SwingLimit(_angularY, _angularYLimit);
        float z = SwingLimit(_angularZ, _angularZLimit);
        if (MathF.Abs(y - z) < 1e-3f)
        {
            Create<ConeLimit>(world, body1, body2).Initialize(axis, AngularLimit.FromDegree(0f, y));
        }
        else
        {
            // Swing toward Y is a turn about Z, so the reference direction's semiaxis is the Z limit.
            Create<EllipticalConeLimit>(world, body1, body2).Initialize(axis, wy, AngularLimit.FromDegree(0f, z), AngularLimit.FromDegree(0f, y));
        }
    }

    private static float SwingLimit(JointMotion motion, float limit) => motion switch
    {
        JointMotion.Locked => LockedSwingDegrees,
        JointMotion.Limited => Math.Clamp(limit, LockedSwingDegrees, FreeSwingDegrees),
        _ => FreeSwingDegrees,
    };

    private static Quaternion FrameOf(Vector3 axis, Vector3 secondary)
    {
        var x = Vector3.Normalize(axis);
        var y = Vector3.Normalize(secondary - (Vector3.Dot(secondary, x) * x));
        var z = Vector3.Cross(x, y);
        var m = new Matrix4x4(x.X, x.Y, x.Z, 0f, y.X, y.Y, y.Z, 0f, z.X, z.Y, z.Z, 0f, 0f, 0f, 0f, 1f);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    private static bool IsDriveOn(AngularDrive d) => d.Spring > 0f || d.Damper > 0f;

    private static bool ValidDrive(AngularDrive d) =>
        float.IsFinite(d.Spring) && float.IsFinite(d.Damper) && !float.IsNaN(d.MaximumForce)
        && d.Spring >= 0f && d.Damper >= 0f && d.MaximumForce >= 0f;
}
