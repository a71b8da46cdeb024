/*
 * Hands the first accepted collider's transform to climaxFollower, with didActivate blocking later
 * contacts.
 */
using Fletchline.Engine;

/// <summary>Starts the climax multiplier plate following whatever entered the volume (the runner).</summary>
public class ClimaxFollowerTrigger : Component
{
    public LayerMask targetLayerMask;
    public bool didActivate;
    public FollowerClimaxNumerator? climaxFollower;

    protected override void OnTriggerEnter(Collider other) => TriggerEnter(other);

    public void TriggerEnter(Collider other)
    {
        if (didActivate || !TrackTriggers.Passes(targetLayerMask, other))
        {
            return;
        }

        // Set before the plate check, so a trigger without a plate is also spent by its first
        // accepted contact.
        didActivate = true;
        if (climaxFollower == null)
        {
            Log.Once("climaxfollower-none:" + InstanceId, LogLevel.Warning, $"climax trigger '{Name}' has no plate");
            return;
        }

        // The target is the collider's own object, whichever one targetLayerMask let through.
        climaxFollower.StartFollow(other.SceneObject.Transform);
    }
}
