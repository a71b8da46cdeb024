using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Fletchline.Engine;

/// <summary>
/// A collider's shape placed off its body's origin or turned in its frame (a centre, a child collider).
/// A shape that sits on the body's origin as it is goes into the world unwrapped: every support lookup of
/// the contact search would otherwise pass through this wrapper.
/// </summary>
internal sealed class ColliderShape : TransformedShape, IColliderShape
{
    public ColliderShape(Collider collider, RigidBodyShape shape, JVector translation, JMatrix rotation)
        : base(shape, translation, rotation)
    {
        Collider = collider;
    }

    public Collider Collider { get; }
}
