/*
 * Drives the rewarded booster of a run on a small hand-built scene. Open stores the level and the
 * counter, installs a RewardedAds double, builds the manager with its buttons and has to be called
 * first, since it also creates the rig. A test then starts the run or triggers the boss push, lets
 * time pass and checks the button, the stored counter or the reward. The double decides how a
 * video ends: with Loaded off the show fails, and with a null Outcome it stays open until Report
 * is called.
 */
using Fletchline.Engine;

namespace Fletchline.Game.Tests.Meta.Rewarded;

/// <summary>The in-run booster: when it is offered, its countdown, the boss push, and what it pays.</summary>
public sealed class BoosterTests : IDisposable
{
    /// <summary>
    /// Null until Open has run, which is why Dispose uses a null-conditional call.
    /// </summary>
    private GridMergeFixture? _rig;
    private RewardedAds? _ads;

    public void Dispose() => _rig?.Dispose();

    private InGameRewardedPowerupManager Open(int levelIndex, int counter = 0, params PowerUpSingle.PowerUpType[] regular)
    {
        // The stored values and the ads double are set in the callback, so they are in place
        // before the rig starts. The level manager is added there as well.
        _rig = new GridMergeFixture(beforeStart: f =>
        {
            Prefs.SetInt("LevelCount", levelIndex);
            Prefs.SetInt(InGameRewardedPowerupManager.CounterKey, counter);
            _ads = RewardedAds.Install();
            new SceneObject("levels").AddComponent<LevelManager>();
        });
        var m = new SceneObject("booster").AddComponent<InGameRewardedPowerupManager>();
        var parent = new SceneObject("Buttons");
        // With no types passed the scene gets a single FireRate offer, so a test names types only
        // when the kind of offer matters.
        foreach (var type in regular.Length == 0 ? new[] { PowerUpSingle.PowerUpType.FireRate } : regular)
        {
            m.boosterButtons.Add(new InRunnerBooster { powerupType = type, rewardedButton = Button(type.ToString(), parent) });
        }

        m.triggerableBoosterButtons.Add(new InRunnerBooster { powerupType = PowerUpSingle.PowerUpType.BossPushBack, rewardedButton = Button("Push", parent) });
        m.fillImage = new SceneObject("Fill").AddComponent<UiImage>();
        // The frame comes after the wiring, so that the manager's first update finds its lists and
        // the fill image set.
        _rig.Frames(1);
        return m;
    }

    private static GenericRewardedButton Button(string name, SceneObject parent)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform, false);
        var b = obj.AddComponent<GenericRewardedButton>();
        b.button = obj.AddComponent<UiButton>();
        b.placementName = name;
        return b;
    }

    /// <summary>
    /// Checks the whole hierarchy, so a button under an inactive parent does not count as up.
    /// Before any offer the field is null and the answer is false.
    /// </summary>
    private static bool Up(InGameRewardedPowerupManager m) =>
        m.boosterAdButton != null && m.boosterAdButton.SceneObject.ActiveInHierarchy;

    [Theory]
    [InlineData(2, 0, false, 0)]
    [InlineData(3, 0, true, 3)]
    [InlineData(4, 3, false, 2)]
    [InlineData(5, 1, false, 0)]
    [InlineData(6, 8, false, 2)]
    public void TheRegularOfferComesSixSecondsAfterTheCommitOnEveryFourthEligibleRun(int level, int counter, bool offered, int after)
    {
        // The counter is the number of eligible runs still to wait. At 0 the offer comes and it is
        // set to 3; otherwise it drops by one, as in 3 to 2 and 1 to 0. Level 2 leaves it alone,
        // and a stored 8 ends at 2 just as 3 does.
        var m = Open(level, counter);
        m.OnRunnerStarted();
        // The two steps enclose the sixth second: nothing may be up at 5.9, and the offer is due
        // by 6.1.
        _rig!.Seconds(5.9f);
        Assert.False(Up(m));
        _rig.Seconds(0.2f);
        Assert.Equal(offered, Up(m));
        Assert.Equal(after, Prefs.GetInt(InGameRewardedPowerupManager.CounterKey, 0));
    }

    [Fact]
    public void AVideoNotLoadedOffersNothingAndLeavesTheCounter()
    {
        // Level 5 with the counter at 0 would get the offer, so only the missing video holds it
        // back. The counter must stay at 0, not go to 3.
        var m = Open(5);
        _ads!.Loaded = false;
        m.OnRunnerStarted();
        _rig!.Seconds(7f);
        Assert.False(Up(m));
        Assert.Equal(0, Prefs.GetInt(InGameRewardedPowerupManager.CounterKey, 0));
    }

    [Fact]
    public void ClickingPausesTheCountdownAFailedShowResumesItAndTwentySecondsCloseTheOffer()
    {
        var m = Open(5);
        m.OnRunnerStarted();
        _rig!.Seconds(6.1f);
        // Five of the twenty seconds have passed, which leaves the fill near 0.75.
        _rig.Seconds(5f);
        Assert.InRange(m.fillImage!.FillAmount, 0.7f, 0.8f);

        // Switched off only now, because the offer would not have appeared without a loaded video.
        // The click therefore leads to a show that fails.
        _ads!.Loaded = false;
        m.boosterAdButton!.button!.Click();
        _rig.Frames(2);
        float paused = m.lifeCounter;
        Assert.False(m.counting);
        // Short enough to fall before the failure is handled, so the countdown must stand still
        // here and run again after the next 0.3 seconds.
        _rig.Seconds(0.05f);
        Assert.Equal(paused, m.lifeCounter);
        _rig.Seconds(0.3f);
        Assert.True(m.counting, "the failed show resumed the countdown");
        Assert.True(Up(m));

        // A little over five seconds were used before the click, so fewer than fifteen are left
        // and this step outlasts them.
        _rig.Seconds(15f);
        Assert.False(Up(m));
        Assert.Equal(0f, m.fillImage.FillAmount);
    }

    [Fact]
    public void TheFireRateRewardFillsEveryBowsFireRate()
    {
        var m = Open(5);
        var changer = new SceneObject("changer").AddComponent<GunChanger>();
        var gun = new SceneObject("bow").AddComponent<PlayerGun>();
        changer.guns.Add(gun);
        // Lowers the bow's fire rate first, so that the 1 read at the end comes from the reward.
        gun.FireRateCollect(-1f);
        m.OnRunnerStarted();
        _rig!.Seconds(6.1f);
        m.boosterAdButton!.button!.Click();
        _rig.Seconds(0.3f);
        Assert.Equal(1f, gun.CurrentFireRatePercentage);
        Assert.Equal(200, m.intField);
        Assert.False(Up(m));
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(-2, true)]
    [InlineData(3, false)]
    public void AMultiGunOfferWithoutBowsToGiveIsNeverOffered(int bows, bool refused)
    {
        var m = Open(5, 0, PowerUpSingle.PowerUpType.MultiGun);
        // Set after Open and before the run starts, as the manager must already exist and reads
        // the number of bows when it makes the offer.
        m.intField = bows;
        m.OnRunnerStarted();
        _rig!.Seconds(6.1f);
        Assert.Equal(!refused, Up(m));
        // The warning is tied to the refusal in both directions: 0 and -2 must log it, and 3 must
        // not.
        Assert.Equal(refused, _rig.Logs.Warnings.Any(w => w.Contains("MultiGun", StringComparison.Ordinal)));
    }

    [Fact]
    public void WithNoRegularOffersInTheSceneNothingIsOfferedAndItIsSaid()
    {
        var m = Open(5);
        // Removes the default offer that Open added. The boss push is in a list of its own and
        // does not count as a regular offer.
        m.boosterButtons.Clear();
        m.OnRunnerStarted();
        _rig!.Seconds(7f);
        Assert.Contains(_rig.Logs.Warnings, w => w.Contains("no regular offers", StringComparison.Ordinal));
    }

    [Fact]
    public void TheBossPushReplacesARegularOfferAndItsFourSecondsAloneCloseIt()
    {
        var m = Open(5);
        // Kept from the start, because boosterAdButton points at the push button once that has
        // taken over.
        var regular = m.boosterButtons[0].rewardedButton!;
        m.OnRunnerStarted();
        _rig!.Seconds(6.1f);
        Assert.True(regular.SceneObject.ActiveSelf);

        m.TriggerShowButton(PowerUpSingle.PowerUpType.BossPushBack);
        Assert.False(regular.SceneObject.ActiveSelf);
        Assert.Equal(PowerUpSingle.PowerUpType.BossPushBack, m.CurrentType);
        // The steps enclose the fourth second. The regular offer would still have most of its
        // twenty seconds left, so a countdown that had survived would show in the checks below.
        _rig.Seconds(3.9f);
        Assert.True(Up(m));
        _rig.Seconds(0.2f);
        Assert.False(Up(m));
        Assert.False(regular.SceneObject.ActiveSelf, "the regular offer's countdown was replaced and does not bring it back");
        Assert.False(m.ready);
    }

    [Fact]
    public void ABossDyingDuringThePushVideoKeepsTheButtonUntilTheVideoEndsAndStillPays()
    {
        var m = Open(5);
        // Leaves the video open after the click, so that the boss can die while it plays.
        _ads!.Outcome = null;
        var bossObj = new SceneObject("Boss");
        // The object stays inactive while its body and fail trigger are assigned, so the enemy's
        // start-up code runs with both in place.
        bossObj.SetActive(false);
        var boss = bossObj.AddComponent<EnemyClassic>();
        boss.countActive = false;
        boss.enemyRb = bossObj.AddComponent<RigidBody>();
        boss.enemyRb.UseGravity = false;
        var failTrigger = new SceneObject("FailTrigger");
        boss.bossFailTrigger = failTrigger;
        bossObj.SetActive(true);
        // The manager reaches the boss through this singleton, so the boss is registered before
        // the push is triggered.
        Singleton<EnemyClassic>.Register(boss);
        _rig!.Frames(2);

        m.TriggerShowButton(PowerUpSingle.PowerUpType.BossPushBack);
        _rig.Frames(1);
        m.boosterAdButton!.button!.Click();
        _rig.Seconds(0.3f);
        // Asks for the button to close while the video is still open. The request has to wait, and
        // the button must still be up a second later.
        m.CloseActiveButton();
        _rig.Seconds(1f);
        Assert.True(Up(m), "the button waits for the video");

        _ads.Report(AdCompleteStatus.SUCCESS);
        _rig.Frames(4);
        Assert.True(m.used);
        Assert.False(failTrigger.ActiveSelf, "the boss was pushed back");
        // With the reward paid, the postponed close may go through.
        _rig.Seconds(0.15f);
        Assert.False(Up(m));
    }
}
