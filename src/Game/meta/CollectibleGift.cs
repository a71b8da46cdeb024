using Fletchline.Engine;

/// <summary>
/// A gift pickup: it flies into the coin counter like a coin but pays gifts into the total gift counter,
/// without a sound or a bump. A gift marked active is also collected when the runner touches it.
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
        if (Collected)
        {
            return;
        }

        Collected = true;
        IsSucking = false;
        Singleton<GiftManager>.I?.GainGift(false, gainMoney);
        Finish();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!IsActive || didActivate || Collected)
        {
            return;
        }

        var variables = Singleton<GameVariablesController>.I;
        if (variables == null || !variables.playerLayer.Contains(other.SceneObject.Layer))
        {
            return;
        }

        didActivate = true;
        GetCollected();
    }
}
