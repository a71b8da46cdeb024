/*
 * Wins a level, presses the win screen's button and checks whether an interstitial appears before
 * the game moves on. The theory varies one obstacle per row and plays the player's part inside its
 * polling loop, closing an ad once its countdown has ended. The other test cuts the network while
 * the ad is on screen. Both finish by checking that the level index went up, since an ad that is
 * skipped or disturbed must not hold the player back.
 */
using Fletchline.Engine;
using Fletchline.Platform;
using Fletchline.Platform.Ads;
using static Fletchline.Game.Tests.Ads.AdGame;

namespace Fletchline.Game.Tests.Ads;

/// <summary>The end-of-level interstitial through the SDK: shown or skipped, the level's wait always ends.</summary>
public sealed class InterstitialAdTests
{
    // levels played before (index of this level), levels the session needs, cooldown, noAds, offline, loads fail, display fails -> shown
    [Theory]
    [InlineData("shown", 2, 0, false, false, false, false, false, true)]
    [InlineData("level index below the first", 1, 0, false, false, false, false, false, false)]
    [InlineData("too few levels this session", 2, 2, false, false, false, false, false, false)]
    [InlineData("post-ad cooldown", 2, 0, true, false, false, false, false, false)]
    [InlineData("no ads", 2, 0, false, true, false, false, false, false)]
    [InlineData("offline", 2, 0, false, false, true, false, false, false)]
    [InlineData("nothing loaded", 2, 0, false, false, false, true, false, false)]
    [InlineData("the mediation cannot display it", 2, 0, false, false, false, false, true, false)]
    public void EveryRowEndsTheWait(string row, int levelIndex, int sessionLevels, bool cooldown, bool noAds, bool offline, bool loadFails, bool displayFails, bool shown)
    {
        using var game = Start(levelIndex, f =>
        {
            f.LoadFails = loadFails;
            f.DisplayFails = displayFails;
        });
        var ads = Wrapper;
        ads.interstitSessionLevelCount = sessionLevels;
        game.HandOverToRun();
        var states = GameFixture.States;
        states.BigWin();
        game.Host.StepSeconds(0.7f);
        if (cooldown)
        {
            // The cooldown is started directly, so this row needs no earlier ad to be shown and
            // closed.
            ads.StartInterstitialCooldown();
        }

        ads.ToggleNoAds(noAds);
        if (offline)
        {
            // The connection is checked again and a step is run before the button is pressed, so
            // that the wrapper can take in the change before the ad is asked for.
            Reachability.Current = NetworkReachability.NotReachable;
            ads.CheckInternetConnectionAsync(null);
            game.Host.Step();
        }

        GameFixture.ClickButton(GameFixture.Ui.winToBeforeButton!);
        bool seen = false;
        string? placement = null;
        // The condition does work as well as polling: it notes the ad and closes it when allowed,
        // because nobody else in this test would. It ends when the level's states controller is
        // destroyed, with or without an ad.
        game.Until($"{row}: the level's wait ended", () =>
        {
            if (Mediation.Showing is { } ad)
            {
                seen = true;
                placement = ad.Placement;
                if (ad.CountdownEnded)
                {
                    ad.Close();
                }
            }

            return states.IsDestroyed;
        }, 60 * 20);
        // Comparing both ways matters: a blocked row fails if an ad was seen even though its wait
        // ended properly.
        Assert.Equal(shown, seen);
        if (shown)
        {
            Assert.Equal("通关", placement);
        }

        game.WaitForMergeScreen();
        Assert.Equal(levelIndex + 1, GameFixture.Levels.LevelIndex);
    }

    [Fact]
    public void TheNetworkGoingDownDuringTheAdChangesNothingAndTheLevelGoesOn()
    {
        using var game = Start();
        game.HandOverToRun();
        var states = GameFixture.States;
        states.BigWin();
        game.Host.StepSeconds(0.7f);
        GameFixture.ClickButton(GameFixture.Ui.winToBeforeButton!);
        var ad = WaitForAd(game, 120);
        // The network is cut only once the ad is up. Cutting it earlier would test the offline
        // skip, which the theory already covers.
        Reachability.Current = NetworkReachability.NotReachable;
        game.Host.StepSeconds(AdScreen.CountdownSeconds);
        PressClose(game);
        game.WaitForReload(states);
        Assert.Equal(3, GameFixture.Levels.LevelIndex);
        Assert.True(ad.IsClosed);
    }
}
