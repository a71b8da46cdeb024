/// <summary>
/// The gate that holds one pickup for the runner: riding through collects it. Arrows fly on through
/// the gate unless a blocker stands in front of it, which uses them up.
/// </summary>
public class PowerUpHitMultipleShootGate : PowerUpHitGuardedGate, IArrowPassThrough
{
    public PowerUpSingle? powerUp;

    public bool LetsArrowsThrough() => !IsBlockerActive();

    protected override void OnStart() => FindBlocker();

    protected override void GiveReward()
    {
        PlayCollectSoundFromPool();
        if (powerUp != null)
        {
            powerUp.GetCollected();
        }
    }
}
