using System.Collections;
using Fletchline.Engine;

/// <summary>
/// The climax multiplier plate. Stand-in until the track's plate is built: on the first jump request
/// it lands on the bow after <see cref="jumpToGunPeriod"/> with <see cref="currentMultiplier"/>.
/// </summary>
public class FollowerClimaxNumerator : Component
{
    private static FollowerClimaxNumerator? instance;
    private static EngineRuntime? instanceRuntime;

    public float climaxFireRateCooldown = 1f;
    public float jumpToGunPeriod = 0.5f;
    public int currentMultiplier = 1;

    [NonContent]
    public bool didJump;

    public static FollowerClimaxNumerator? Instance =>
        instance != null && ReferenceEquals(instanceRuntime, EngineRuntime.Current) ? instance : null;

    protected override void OnCreate()
    {
        instance = this;
        instanceRuntime = EngineRuntime.Current;
    }

    public void JumpToGun(PlayerGun playerGun)
    {
        if (didJump || playerGun == null)
        {
            return;
        }

        didJump = true;
        StartRoutine(Jump(playerGun));
    }

    private IEnumerator Jump(PlayerGun playerGun)
    {
        yield return new WaitSeconds(jumpToGunPeriod);
        if (playerGun != null)
        {
            playerGun.ClimaxMultiplierCame(currentMultiplier);
        }
    }
}
