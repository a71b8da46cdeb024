using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Fletchline.Engine;

/// <summary>
/// A capsule along one of its body's axes (0 = X, 1 = Y, 2 = Z), knowing its collider: Jitter's own capsule
/// lies along Y only, and turning it to X or Z through a wrapper costs two matrix products on every support
/// lookup. Sizes follow Jitter's capsule: <see cref="Length"/> is the straight part between the caps.
/// </summary>
internal sealed class ColliderCapsuleShape : RigidBodyShape, IColliderShape
{
    private float _radius;
    private float _halfLength;

    public ColliderCapsuleShape(Collider collider, float radius, float length, int axis)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(radius);
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        ArgumentOutOfRangeException.ThrowIfLessThan(axis, 0);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(axis, 2);
        Collider = collider;
        Axis = axis;
        _radius = radius;
        _halfLength = 0.5f * length;
        UpdateWorldBoundingBox();
    }

    public Collider Collider { get; }

    public int Axis { get; }

    public float Radius
    {
        get => _radius;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            _radius = value;
            UpdateWorldBoundingBox();
        }
    }

    public float Length
    {
        get => 2f * _halfLength;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            _halfLength = 0.5f * value;
            UpdateWorldBoundingBox();
        }
    }

    public override void SupportMap(in JVector direction, out JVector result)
    {
        // The sphere's support point, pushed to the end of the segment the direction leans toward.
        result = JVector.Normalize(direction) * _radius;
        switch (Axis)
        {
            case 0: result.X += Toward(direction.X, _halfLength); break;
            case 1: result.Y += Toward(direction.Y, _halfLength); break;
            default: result.Z += Toward(direction.Z, _halfLength); break;
        }
    }

    /// <summary>
    /// The sign of <paramref name="d"/> times <paramref name="length"/>, to the bit: the contact search asks
    /// this on every support lookup, and the library's sign does not inline (it throws on NaN, as this still does).
    /// </summary>
    private static float Toward(float d, float length) =>
        d > 0f ? length : d < 0f ? -length : d == 0f ? 0f : MathF.Sign(d) * length;

    public override void GetCenter(out JVector point) => point = JVector.Zero;

    public override void CalculateBoundingBox(in JQuaternion orientation, in JVector position, out JBoundingBox box)
    {
        var basis = Axis switch
        {
            0 => orientation.GetBasisX(),
            1 => orientation.GetBasisY(),
            _ => orientation.GetBasisZ(),
        };
        JVector delta = _halfLength * basis;
        box.Max = new JVector(_radius + MathF.Abs(delta.X), _radius + MathF.Abs(delta.Y), _radius + MathF.Abs(delta.Z));
        box.Min = position - box.Max;
        box.Max += position;
    }

    public override void CalculateMassInertia(out JSymmetricMatrix inertia, out JVector com, out float mass)
    {
        float r = _radius, length = 2f * _halfLength;
        float massSphere = 4f / 3f * MathF.PI * r * r * r;
        float massCylinder = MathF.PI * r * r * length;
        float across = (massCylinder * ((length * length / 12f) + (r * r / 4f)))
            + (massSphere * ((0.4f * r * r) + (length * length / 4f) + (0.375f * length * r)));
        float along = (0.5f * massCylinder * r * r) + (0.4f * massSphere * r * r);
        inertia = JSymmetricMatrix.CreateScale(Axis == 0 ? along : across, Axis == 1 ? along : across, Axis == 2 ? along : across);
        mass = massCylinder + massSphere;
        com = JVector.Zero;
    }
}
