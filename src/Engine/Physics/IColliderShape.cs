namespace Fletchline.Engine;

/// <summary>A shape in the physics world that carries its collider back out of Jitter's callbacks and queries.</summary>
internal interface IColliderShape
{
    Collider Collider { get; }
}
