using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Fletchline.Engine;

/// <summary>A convex collider's hull, knowing its collider.</summary>
internal sealed class ColliderHullShape(Collider collider, JVector[] points) : PointCloudShape(points), IColliderShape
{
    public Collider Collider { get; } = collider;
}
