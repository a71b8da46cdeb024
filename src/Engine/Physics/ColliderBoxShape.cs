using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Fletchline.Engine;

/// <summary>A box collider's shape, knowing its collider.</summary>
internal sealed class ColliderBoxShape(Collider collider, JVector size) : BoxShape(size), IColliderShape
{
    public Collider Collider { get; } = collider;
}
