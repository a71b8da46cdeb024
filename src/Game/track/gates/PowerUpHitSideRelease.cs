using Fletchline.Engine;

/// <summary>A breakable target holding a pickup: breaking it sends the pickup to the runner and removes the target.</summary>
public class PowerUpHitSideRelease : PowerUpHitSide
{
    public PowerUpSingle? powerUp;

    public override void Activate()
    {
        // The pickup leaves its holder first, so it survives the holder's removal.
        if (powerUp != null)
        {
            powerUp.GoTowardsPlayer();
        }

        var timer = Singleton<UtilityRoutines>.I;
        if (timer != null)
        {
            timer.After(0.02f, _destroySelf);
        }
        else
        {
            Destroy(SceneObject, 0.02f);
        }
    }

    // Kept: the target breaks in the run.
    private readonly CustomDelegate _destroySelf;

    public PowerUpHitSideRelease() => _destroySelf = DestroySelf;

    private void DestroySelf()
    {
        if (this != null)
        {
            Destroy(SceneObject);
        }
    }
}
