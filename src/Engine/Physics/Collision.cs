namespace Fletchline.Engine;

/// <summary>What a collision call receives: the other collider and the contact data.</summary>
public sealed class Collision
{
    public Collider Collider { get; internal set; } = null!;

    public SceneObject SceneObject => Collider.SceneObject;

    public Transform Transform => Collider.Transform;
}
