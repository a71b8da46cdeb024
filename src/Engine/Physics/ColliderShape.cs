using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Fletchline.Engine;

/// <summary>A collider's shape placed in its body's frame; carries the collider back out of Jitter's callbacks.</summary>
internal sealed class ColliderShape : TransformedShape
{
    public ColliderShape(Collider collider, RigidBodyShape shape, JVector translation, JMatrix rotation)
        : base(shape, translation, rotation)
    {
        Collider = collider;
    }

    public Collider Collider { get; }
}
