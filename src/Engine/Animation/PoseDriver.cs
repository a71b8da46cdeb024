namespace Fletchline.Engine;

/// <summary>
/// Turns an animator's playing states into a pose of some transforms. The animator asks its
/// drivers which states exist (a name no driver knows is logged once and ignored) and, after
/// advancing its clock each frame, hands every enabled driver the blended states to pose.
/// A driver belongs to <see cref="Target"/>, or else to the nearest animator on its own object or
/// above it.
/// </summary>
public abstract class PoseDriver : Component
{
    private Animator? _bound;

    /// <summary>The animator this driver follows; null for the nearest one on this object or a parent.</summary>
    public Animator? Target { get; set; }

    /// <summary>The animator this driver follows now, or null.</summary>
    public Animator? ResolveAnimator()
    {
        if (Target is not null && !Target.IsDestroyed)
        {
            return Target;
        }

        return GetComponentInParent<Animator>(includeInactive: true);
    }

    /// <summary>
    /// Whether this driver can show the state, with its length in seconds (for normalised times)
    /// and whether it loops.
    /// </summary>
    public abstract bool TryDescribeState(int stateHash, out float length, out bool loop);

    /// <summary>
    /// Poses the driven transforms from the animator's active states (see
    /// <see cref="Animator.ActiveStateCount"/>) and parameters. <paramref name="deltaTime"/> is the
    /// animator time that passed (already multiplied by its speed; 0 while frozen).
    /// </summary>
    public abstract void ApplyPose(Animator animator, float deltaTime);

    protected internal override void OnCreate() => Rebind();

    protected internal override void OnDestroyed()
    {
        _bound?.MarkDriversDirty();
        _bound = null;
    }

    /// <summary>Tells the old and new animator to gather their drivers again (after changing <see cref="Target"/> or moving this object).</summary>
    public void Rebind()
    {
        _bound?.MarkDriversDirty();
        _bound = ResolveAnimator();
        _bound?.MarkDriversDirty();
    }
}
