using Fletchline.Engine;

/// <summary>
/// A gift pickup: flies to the counter like a coin and pays <see cref="CrazyMoney.gainMoney"/> gifts
/// into the total gift counter, without the coin sound or bump. With <see cref="IsActive"/> the runner
/// also collects it by touching it.
/// </summary>
public class CollectibleGift : CrazyMoney
{
    public bool IsActive;

    [NonContent]
    public bool didActivate;

    public override void GetSucked()
    {
        StopBody();
        StartFlight();
    }

    public override void GetCollected()
    {
        if (!TryMarkCollected())
        {
            return;
        }

        IsSucking = false;
        Singleton<GiftManager>.I?.GainGift(false, gainMoney);
        Finish();
    }

    protected override void OnTriggerEnter(Collider other) => TriggerEnter(other);

    public void TriggerEnter(Collider? other)
    {
        var vars = Singleton<GameVariablesController>.I;
        if (!IsActive || didActivate || other == null || vars == null || !vars.playerLayer.Contains(other.SceneObject.Layer))
        {
            return;
        }

        didActivate = true;
        GetCollected();
    }
}
