using System.Numerics;

namespace Fletchline.Engine;

/// <summary>
/// Sits on every muscle's body (the puppet adds it): knows its puppet and muscle, takes hits, and
/// hands the muscle's collisions to the puppet's <see cref="BalanceBehaviour"/>, in every mode, so a
/// kinematic body that meets an arrow reports it too.
/// </summary>
public sealed class MuscleHitReceiver : Component
{
    [NonContent]
    public Puppet? Puppet { get; internal set; }

    [NonContent]
    public int MuscleIndex { get; internal set; } = -1;

    /// <summary>The muscle this receiver belongs to, or null.</summary>
    [NonContent]
    public Muscle? Muscle => Puppet is { } p && MuscleIndex >= 0 && MuscleIndex < p.Muscles.Count ? p.Muscles[MuscleIndex] : null;

    /// <summary>
    /// A hit: the muscle is loosened from its animated pose by <paramref name="unpin"/> (see
    /// <see cref="BalanceBehaviour.Unpin"/>) and pushed by <paramref name="force"/> at the world
    /// <paramref name="position"/> during the next step.
    /// </summary>
    public void Hit(float unpin, Vector3 force, Vector3 position)
    {
        var m = Muscle;
        if (m?.Body is not { } body || !float.IsFinite(unpin) || !float.IsFinite(force.X + force.Y + force.Z))
        {
            return;
        }

        Puppet!.Balance?.Unpin(MuscleIndex, unpin);
        if (!body.IsKinematic)
        {
            body.AddForceAtPosition(force, position, ForceMode.Force);
        }
    }

    protected internal override void OnCollisionEnter(Collision collision)
    {
        if (Puppet?.Balance is { } balance && MuscleIndex >= 0)
        {
            balance.ReportCollision(new MuscleCollision(MuscleIndex, collision));
        }
    }
}
