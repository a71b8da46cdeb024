using Fletchline.Engine;

/// <summary>
/// Relays the trigger contacts of the colliders on its object to subscribers elsewhere, for other
/// objects on <see cref="targetLayerMask"/> (and carrying <see cref="targetTag"/> when one is set).
/// The event without arguments is raised first, then the one with the other collider.
/// </summary>
public sealed class TriggerListener : Component
{
    public LayerMask targetLayerMask;
    public string targetTag = "";
    public ContactEvent? onTriggerEnter = new();
    public ContactEvent? onTriggerStay = new();
    public ContactEvent? onTriggerExit = new();
    public ContactEventArg<Collider>? onTriggerEnterWithCol = new();
    public ContactEventArg<Collider>? onTriggerStayWithCol = new();
    public ContactEventArg<Collider>? onTriggerExitWithCol = new();

    private bool _warnedNoLayer;

    public void SetLayerMask(LayerMask newMask) => targetLayerMask = newMask;

    public void SetTag(string newTag) => targetTag = newTag;

    protected override void OnTriggerEnter(Collider other)
    {
        if (Passes(other))
        {
            onTriggerEnter?.Invoke();
            onTriggerEnterWithCol?.Invoke(other);
        }
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (Passes(other))
        {
            onTriggerStay?.Invoke();
            onTriggerStayWithCol?.Invoke(other);
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (Passes(other))
        {
            onTriggerExit?.Invoke();
            onTriggerExitWithCol?.Invoke(other);
        }
    }

    private bool Passes(Collider other) =>
        other != null && ListenerFilter.Passes(this, ref _warnedNoLayer, targetLayerMask, targetTag, other.SceneObject);
}
