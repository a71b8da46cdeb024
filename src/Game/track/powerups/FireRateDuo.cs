using Fletchline.Engine;

/// <summary>
/// A pair of fire-rate gates that decides, each time it is enabled, which of its two gates starts
/// positive (B) and which negative (R), by the weights of the four orders.
/// </summary>
public class FireRateDuo : Component
{
    /// <summary>First letter the left gate, second the right: B starts positive, R negative.</summary>
    public enum CurrentGateOrder
    {
        BB = 0,
        RR = 1,
        BR = 2,
        RB = 3,
    }

    public int BBChance = 1;
    public int RRChance = 1;
    public int BRChance = 1;
    public PowerUpHitFireRateGate? leftGate;
    public PowerUpHitFireRateGate? rightGate;

    [NonContent]
    public CurrentGateOrder gateOrder;

    protected override void OnEnable()
    {
        gateOrder = DrawOrder(BBChance, RRChance, BRChance);
    }

    /// <summary>
    /// A weighted draw over BB, RR and a mixed order (BR or RB by a fair coin). Weights of 0 or less
    /// never win; with no positive weight the pair is mixed, so one gate of each kind stands.
    /// </summary>
    public static CurrentGateOrder DrawOrder(int bb, int rr, int br)
    {
        bb = Math.Max(0, bb);
        rr = Math.Max(0, rr);
        br = Math.Max(0, br);
        int total = bb + rr + br;
        if (total == 0)
        {
            Log.Once("firerateduo-no-chance", LogLevel.Warning, "FireRateDuo: every order chance is 0; the pair starts mixed");
            return Rand.Range(0, 2) == 0 ? CurrentGateOrder.BR : CurrentGateOrder.RB;
        }

        int r = Rand.Range(0, total);
        if (r < bb)
        {
            return CurrentGateOrder.BB;
        }

        if (r < bb + rr)
        {
            return CurrentGateOrder.RR;
        }

        return Rand.Range(0, 2) == 0 ? CurrentGateOrder.BR : CurrentGateOrder.RB;
    }

    /// <summary>Whether that gate of the pair starts positive. Any gate other than the right one counts as the left.</summary>
    public bool GetIsGreen(PowerUpHitFireRateGate? gate) => gateOrder switch
    {
        CurrentGateOrder.BB => true,
        CurrentGateOrder.RR => false,
        CurrentGateOrder.BR => gate != rightGate,
        _ => gate == rightGate,
    };
}
