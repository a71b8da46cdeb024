using Jitter2.Collision.Shapes;

namespace Fletchline.Engine;

/// <summary>A sphere collider's shape, knowing its collider (another one's when the world hands it on).</summary>
internal sealed class ColliderSphereShape(Collider collider, float radius) : SphereShape(radius), IColliderShape
{
    public Collider Collider { get; set; } = collider;
}
