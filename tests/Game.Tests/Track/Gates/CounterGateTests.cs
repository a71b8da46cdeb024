/*
 * Tests the gates that carry a number: how arrows raise it, which look and label it gets, and what
 * it pays when the runner takes it. Gate builds a counter gate of either type with a label and one
 * object for each look, and Bow adds a bow to the shared GunChanger. Tests set the global tuning
 * first, step a frame to start the gate, then shoot or collect it. The fire-rate gate pays in
 * hundredths of a bow's rate, the money gate in coins.
 */
using System.Numerics;
using Fletchline.Engine;

namespace Fletchline.Game.Tests.Track.Gates;

/// <summary>Counting, looks, boosts and cashing in of the fire-rate and money gates.</summary>
public sealed class CounterGateTests : GateFixture
{
    private readonly PowerUpController _powerUps;

    public CounterGateTests()
    {
        // Holds the switch that decides whether an arrow adds its tier's damage or just 1.
        _powerUps = new SceneObject("PowerUps").AddComponent<PowerUpController>();
    }

    /// <summary>boost: the red-to-green count, or -1 when that boost is off. Arrow level 9 deals 0.</summary>
    [Theory]
    [InlineData(-3, false, 20, new[] { 0, 0, 0 }, 20, "+20", "Positive", true)]
    [InlineData(-1, true, 20, new[] { 2 }, 4, "+4", "Positive", false)]
    [InlineData(100, false, 20, new[] { 0 }, 121, "+121", "Positive", true)]
    [InlineData(99, true, 20, new[] { 1 }, 122, "+122", "Positive", true)]
    [InlineData(101, false, 20, new[] { 0, 0 }, 103, "+103", "Positive", true)]
    [InlineData(0, false, 20, new int[0], 20, "+20", "Positive", true)]
    [InlineData(-2, false, 20, new[] { 0 }, -1, "-1", "Negative", false)]
    [InlineData(-1, true, -1, new[] { 0, 9 }, 0, "0", "Neutral", false)]
    [InlineData(-1, false, 0, new[] { 0 }, 0, "0", "Neutral", true)]
    [InlineData(-1, false, -1, new[] { 0, 0 }, 1, "+1", "Positive", false)]
    public void ArrowsCountTheGateUpWithItsBoosts(int start, bool byTier, int boost, int[] arrows, int count, string label, string look, bool positiveSound)
    {
        // Tuning goes in before the gate starts, because a gate that starts at 0 takes the boost
        // without any arrow: the row with no arrows expects 20.
        _powerUps.bulletLevelEffectsFireRate = byTier;
        Vars.useRedToGreenBoost = boost >= 0;
        // A boost of -1 switches the rule off and is stored as 0. A row with 0 leaves the rule on
        // but adds nothing, so the count stays at 0 while the positive sound is still set.
        Vars.redToGreenBoostCount = Math.Max(boost, 0);
        var (gate, text) = Gate<PowerUpHitFireRateGate>(start);
        Frames(1);

        foreach (int level in arrows)
        {
            Assert.False(gate.Hit(Arrow(level), Vector3.Zero, Vector3.UnitZ));
        }

        // Landing on exactly 0 from below brings the boost: -3 with three arrows of 1 ends at 20.
        // Jumping over 0 does not: -1 with an arrow of 5 is 4. Going from 100 or less to above it
        // adds 20 as well: 100 + 1 + 20 = 121 and 99 + 3 + 20 = 122, while 101 with two arrows is
        // just 103.
        Assert.Equal(count, gate.CurrentCount);
        Assert.Equal(label, text.Text);
        Assert.Equal(look, gate.curGateType.ToString());
        Assert.Equal(positiveSound, gate.isPositiveSound);
        // The look follows the sign of the count, and the objects of the other two looks must be
        // off.
        Assert.True(gate.positiveObjs[0].ActiveSelf == (look == "Positive"));
        Assert.True(gate.negativeObjs[0].ActiveSelf == (look == "Negative"));
        Assert.True(gate.neutralObjs[0].ActiveSelf == (look == "Neutral"));
    }

    [Fact]
    public void AGateNotYetReachedByAnActivatorIgnoresArrowsAndPasses()
    {
        var bow = Bow(0.5f);
        var (gate, _) = Gate<PowerUpHitFireRateGate>(10);
        gate.canBeAffected = false;
        Frames(1);

        gate.Hit(Arrow(0), Vector3.Zero, Vector3.UnitZ);
        // A pass through a sleeping gate must not use it up: canCollect stays set, so the same
        // gate can pay once it is awake.
        gate.GetCollected();
        Assert.Equal(10, gate.CurrentCount);
        Assert.Equal(0.5f, bow.CurrentFireRatePercentage, 4);
        Assert.True(gate.canCollect);

        gate.canBeAffected = true;
        gate.GetCollected();
        // A count of 10 adds 0.10 to the rate.
        Assert.Equal(0.6f, bow.CurrentFireRatePercentage, 4);
        Assert.False(gate.canCollect);
    }

    [Fact]
    public void TakingAGateRaisesEveryBowAndClosesItsNeighbours()
    {
        var low = Bow(0.5f);
        var high = Bow(0.8f);
        var (left, _) = Gate<PowerUpHitFireRateGate>(30);
        var (right, _) = Gate<PowerUpHitFireRateGate>(30);
        var door = new SceneObject("Door").AddComponent<PowerUpHitMultipleShootGate>();
        left.gatesToClose.Add(right);
        left.gatesToClose2.Add(door);
        var closed = new SceneObject("Closed");
        left.closedObjs.Add(closed);
        Frames(1);

        // Only the first of these three calls pays. It closes the right gate before that one is
        // tried, and the left gate cannot be taken twice.
        left.GetCollected();
        right.GetCollected();
        left.GetCollected();

        // A count of 30 adds 0.30: 0.5 becomes 0.8, while 0.8 would become 1.1 and is held at 1.
        Assert.Equal(0.8f, low.CurrentFireRatePercentage, 4);
        Assert.Equal(1f, high.CurrentFireRatePercentage, 4);
        Assert.False(right.canCollect);
        Assert.False(door.canCollect);
        Assert.False(closed.ActiveSelf);
    }

    /// <summary>since: seconds since the last bow effect (NaN: none yet).</summary>
    [Theory]
    [InlineData(float.NaN, true, 5, ObjectPooler.ObjectType.FireRateCollectGun)]
    [InlineData(0.5f, true, 5, ObjectPooler.ObjectType.FireRateCollectGunHUGE)]
    [InlineData(1f, true, 5, ObjectPooler.ObjectType.FireRateCollectGun)]
    [InlineData(0.5f, true, 0, ObjectPooler.ObjectType.FireRateCollectGunHUGE)]
    [InlineData(0.5f, false, -3, ObjectPooler.ObjectType.FireRateCollectGunNegativeHUGE)]
    [InlineData(0.5f, true, -3, ObjectPooler.ObjectType.FireRateCollectGunNegative)]
    [InlineData(0.5f, false, 5, ObjectPooler.ObjectType.FireRateCollectGun)]
    public void QuickCollectsOfOneSignShowTheBigBowEffect(float since, bool lastPositive, int count, ObjectPooler.ObjectType expected)
    {
        var guns = new SceneObject("Guns").AddComponent<GunChanger>();
        guns.isLastParticlePositive = lastPositive;
        // The clock stands at 10, so a gap of 0.5 becomes a last time of 9.5. Negative infinity
        // makes the gap endless, as if no effect had been shown yet.
        guns.lastParticleTime = float.IsNaN(since) ? float.NegativeInfinity : 10f - since;

        // The big effect needs a gap under 1 second and the same sign as last time. A gap of
        // exactly 1 is too long, and a count of 0 goes with the positives.
        Assert.Equal(expected, PowerUpHitFireRateGate.ChooseBowEffect(guns, count, 10f));
        // The choice also records this collect's time and sign on the changer, ready to be
        // compared with the next one.
        Assert.Equal(10f, guns.lastParticleTime);
        Assert.Equal(count >= 0, guns.isLastParticlePositive);
    }

    [Theory]
    [InlineData(5, -10, 0, 0)]
    [InlineData(15, -10, 0, 5)]
    [InlineData(0, 7, 0, 7)]
    [InlineData(5, 7, 3, 15)]
    [InlineData(5, -10, 3, 0)]
    public void AMoneyGatePaysItsCountAndNeverTakesTheWalletBelowZero(int coins, int count, int bonus, int expected)
    {
        // The stored level is an index into bonusMoneysPerLevel, so level 1 picks the bonus and
        // level 0 picks 0.
        Prefs.SetInt(CurrencyManager.BonusMoneyLevelKey, bonus > 0 ? 1 : 0);
        var wallet = new SceneObject("Wallet").AddComponent<CurrencyManager>();
        wallet.bonusMoneysPerLevel = new List<int> { 0, bonus };
        var (gate, _) = Gate<PowerupHitMoneyGate>(count);
        Frames(1);
        wallet.inGameCoinContainer.currentPreciseCoin = coins;

        gate.GetCollected();

        // A gain gets the bonus on top: 5 + 7 + 3 = 15. On a loss the floor has the last word: 5
        // coins, -10 and a bonus of 3 leave 0, not 3.
        Assert.Equal(expected, wallet.inGameCoinContainer.currentPreciseCoin);
    }

    private static PlayerGun Bow(float fireRate)
    {
        // Reuses the changer if one exists, so that bows made by repeated calls land in one list
        // and a gate can pay them together.
        var guns = Singleton<GunChanger>.I ?? new SceneObject("Guns").AddComponent<GunChanger>();
        var gun = new SceneObject("Bow").AddComponent<PlayerGun>();
        gun.SetFireRatePercentage(fireRate);
        guns.guns.Add(gun);
        return gun;
    }

    /// <summary>
    /// The gate comes back awake but not yet started, so callers step a frame before they use it.
    /// With the random start off, it begins at exactly the given count.
    /// </summary>
    private static (T Gate, WorldText Label) Gate<T>(int start)
        where T : PowerUpHitCounterGate, new()
    {
        var obj = new SceneObject("Gate");
        var gate = obj.AddComponent<T>();
        gate.randomStartCount = false;
        gate.startCount = start;
        gate.canBeAffected = true;
        gate.shouldLookAtPlayer = false;
        var label = Label(obj);
        gate.fireRateTexts.Add(label);
        gate.positiveObjs.Add(Child(obj, "Positive"));
        gate.negativeObjs.Add(Child(obj, "Negative"));
        gate.neutralObjs.Add(Child(obj, "Neutral"));
        return (gate, label);
    }
}
