using Fletchline.Engine;

/// <summary>
/// Relays the collisions of the colliders on its object to subscribers elsewhere, for other
/// objects on <see cref="targetLayerMask"/> (and carrying <see cref="targetTag"/> when one is set).
/// The event without arguments is raised first, then the one with the collision. The mask starts
/// empty, so a listener added from code counts nothing until <see cref="SetLayerMask"/>.
/// Every event exists from creation, so code may subscribe to any of them on a listener it added.
/// </summary>
public sealed class CollisionListener : Component
{
    public LayerMask targetLayerMask;
    public string targetTag = "";
    public ContactEvent? onCollisionEnter = new();
    public ContactEventArg<Collision>? onCollisionEnterWithCol = new();
    public ContactEvent? onCollisionStay = new();
    public ContactEventArg<Collision>? onCollisionStayWithCol = new();
    public ContactEvent? onCollisionExit = new();
    public ContactEventArg<Collision>? onCollisionExitWithCol = new();

    private bool _warnedNoLayer;

    public void SetLayerMask(LayerMask newMask) => targetLayerMask = newMask;

    public void SetTag(string newTag) => targetTag = newTag;

    protected override void OnCollisionEnter(Collision collision)
    {
        if (Passes(collision))
        {
            onCollisionEnter?.Invoke();
            onCollisionEnterWithCol?.Invoke(collision);
        }
    }

    protected override void OnCollisionStay(Collision collision)
    {
        if (Passes(collision))
        {
            onCollisionStay?.Invoke();
            onCollisionStayWithCol?.Invoke(collision);
        }
    }

    protected override void OnCollisionExit(Collision collision)
    {
        if (Passes(collision))
        {
            onCollisionExit?.Invoke();
            onCollisionExitWithCol?.Invoke(collision);
        }
    }

    private bool Passes(Collision collision) =>
        collision?.Collider != null && ListenerFilter.Passes(this, ref _warnedNoLayer, targetLayerMask, targetTag, collision.SceneObject);
}
