using Fletchline.Engine;

/// <summary>A trigger that ends its <see cref="GateMover"/>'s movement when the runner reaches it.</summary>
public class GateStopper : Component
{
    public bool used;
    public bool IsActive = true;
    public GateMover? gateMover;

    public void ActivateTrigger()
    {
        if (gateMover != null)
        {
            gateMover.StopMovement();
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!IsActive || used || !TrackTriggers.PassesPlayer(other))
        {
            return;
        }

        used = true;
        ActivateTrigger();
    }
}
