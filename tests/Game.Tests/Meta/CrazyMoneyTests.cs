/*
 * Follows a coin from Init, which throws it with a velocity and a delay, to its flight, its
 * payment and its destruction. Each test builds a coin with Coin and steps the merge rig past the
 * delay. The rig's state decides which wallet container is paid: the total on the merge screen,
 * the in-game one after MergeEnd.
 */
using System.Numerics;
using Fletchline.Engine;

namespace Fletchline.Game.Tests.Meta;

/// <summary>The coin pickup: its throw, its flight into the counter and its pay-out.</summary>
public sealed class CrazyMoneyTests : IDisposable
{
    private readonly GridMergeFixture _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// The coin has a body and short flight timings, so a whole pickup fits into a few frames.
    /// </summary>
    private static CrazyMoney Coin(Vector3 at)
    {
        var obj = new SceneObject("coin");
        obj.Transform.Position = at;
        var coin = obj.AddComponent<CrazyMoney>();
        coin.rb = obj.AddComponent<RigidBody>();
        coin.gainMoney = 100;
        coin.suckedSpeedRange = new Vector2(2f, 10f);
        coin.suckedSpeedDuration = 0.5f;
        coin.scaleDelay = 0.1f;
        coin.scaleDur = 0.2f;
        coin.targetScale = new Vector3(0.3f);
        return coin;
    }

    [Fact]
    public void AThrownCoinTumblesForItsDelayThenStopsAndAtItsTargetPaysAtTheFirstStepOfItsFlight()
    {
        // No counter on screen: the flight's target is where the coin is, so it pays on its first step.
        var coin = Coin(new Vector3(0f, 0f, 6f));
        int died = 0;
        coin.onMoneyDied += _ => died++;
        int before = _rig.Coins;
        coin.Init(new Vector3(0f, 0.2f, 0f), 0.1f);
        Assert.False(coin.rb!.IsKinematic);
        Assert.True(coin.rb.UseGravity);
        // Five frames are about 0.083 s, just short of the 0.1 s delay, so the coin must still be
        // alive and unpaid.
        _rig.Frames(5);
        Assert.False(coin.IsDestroyed);
        Assert.Equal(0, died);

        Assert.True(_rig.StepUntil(() => coin.IsDestroyed, 0.1f));
        Assert.Equal(1, died);
        Assert.Equal(before + 100, _rig.Coins);
    }

    [Fact]
    public void ACoinCollectedWhileTheLevelIsUnderWayPaysIntoTheLevelsCoins()
    {
        // Leaving the merge state first is what sends the 100 to inGameCoinContainer.
        _rig.States.MergeEnd();
        var coin = Coin(Vector3.Zero);
        coin.Init(Vector3.Zero, 0f);
        _rig.Frames(2);
        Assert.True(coin.IsDestroyed);
        Assert.Equal(100, _rig.Wallet.inGameCoinContainer.currentPreciseCoin);
    }

    [Fact]
    public void ACoinGoneBeforeItsFlightStartsIsLeftAlone()
    {
        var coin = Coin(Vector3.Zero);
        int warnings = _rig.Warnings.Count;
        int coins = _rig.Coins;
        coin.Init(Vector3.Zero, 0.2f);
        // Destroyed before its 0.2 s delay ends; stepping 0.3 s passes the moment the flight would
        // start, which must neither warn nor pay.
        EngineObject.Destroy(coin.SceneObject);
        _rig.Seconds(0.3f);
        Assert.Equal(warnings, _rig.Warnings.Count);
        Assert.Equal(coins, _rig.Coins);
    }
}
