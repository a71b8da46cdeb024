/// <summary>
/// The gate that holds one pickup for the runner. For now only what neighbouring counter gates need:
/// it can be closed so that riding through it gives nothing.
/// </summary>
public class PowerUpHitMultipleShootGate : PowerUpHit
{
    public bool canCollect = true;

    public void DisableCollect() => canCollect = false;
}
