/*
 * Plays the first three levels with a scripted player and watches the mediation on the frames of
 * play. The watcher notes the level at which a banner is first requested and each new full-screen
 * ad with the game state it appeared in; checks after each level compare these notes with what is
 * due so far. At the end the recorded analytics lines are counted, so that the revenue reports of
 * three services can be compared with each other.
 */
using System.Text.Json;
using Fletchline.Engine;
using Fletchline.Platform.Ads;
using Fletchline.Platform.Analytics;
using State = GameStatesController.State;

namespace Fletchline.Game.Tests.Ads;

/// <summary>Levels 1 to 3 from the loading scene with the SDK's advertising behind the wrapper.</summary>
public sealed class LevelsWithAdsTests
{
    [Fact]
    public void TheBannerComesOnLevelThreesLoadAndLevelThreesWinShowsTheInterstitialThePlayerCloses()
    {
        using var game = new GameFixture();
        var player = new ScriptedPlayer(game.Host);
        var session = new PlaySession(game.Host, player);
        var mediation = MediationClient.Current;
        // Level indexes start at 0, so level 3 has index 2, and -1 stands for no banner noticed
        // yet. If the level manager is missing when the request is seen, the value stays -1 and
        // the next frame tries again.
        int bannerLevel = -1;
        string? bannerPlacement = null;
        var interstitials = new List<(State State, string Placement)>();
        AdScreen? last = null;
        void Watch()
        {
            if (bannerLevel < 0 && mediation.BannerRequested)
            {
                bannerLevel = Singleton<LevelManager>.I?.LevelIndex ?? -1;
                bannerPlacement = mediation.BannerPlacement;
            }

            // An ad stays on screen for many frames; comparing it with the last one by reference
            // lists it once.
            if (mediation.Showing is { } ad && !ReferenceEquals(ad, last))
            {
                last = ad;
                interstitials.Add((Singleton<GameStatesController>.I?.CurrentState ?? State.NONE, ad.Placement));
            }
        }

        game.Step("open the loading scene", () => Assert.True(game.Host.Start()));
        game.Until("merge screen of level 1 shown", () => GameFixture.MergeScreenShown, 1200);
        for (int level = 1; level <= 3; level++)
        {
            var result = game.Step($"play level {level}", () => session.PlayLevel(eachFrame: Watch));
            Assert.Equal(State.Win, result);
            game.Step($"level {level}: banner and interstitials as expected", () =>
            {
                // The checks run inside the loop so that a banner or interstitial that comes a
                // level too early fails at that level, not at the end.
                Assert.Equal(level < 3 ? -1 : 2, bannerLevel);
                Assert.Equal(level < 3 ? 0 : 1, interstitials.Count);
            });
        }

        Assert.Equal("Bottom", bannerPlacement);
        Assert.Equal((State.WinToMerge, "通关"), interstitials[0]);
        Assert.True(last!.IsClosed && last.CountdownEnded, "the player watched it to the end and closed it");
        Assert.Equal(3, GameFixture.Levels.LevelIndex);
        Assert.True(GameFixture.MergeScreenShown, "level 4's merge screen follows");
        Assert.True(mediation.IsBannerVisible);

        // Each impression's revenue reached PelmarAnalytics' counting adapter, AppsFlyer's connector and GameAnalytics' forwarding once.
        var lines = AnalyticsRecord.Lines.Select(l => JsonDocument.Parse(l).RootElement).ToList();
        // Without a suffix the count takes in each line of that service and call, and the event
        // property is not read.
        int Count(string service, string call, string? eventSuffix = null) => lines.Count(l =>
            l.GetProperty("service").GetString() == service && l.GetProperty("call").GetString() == call
            && (eventSuffix is null || l.GetProperty("event").GetString()!.EndsWith(eventSuffix, StringComparison.Ordinal)));
        int impressions = Count("PelmarAnalytics", "logEvent", "_ilrd");
        // The number of impressions is only bounded from below, because banner refreshes during
        // play can add to it. What must hold exactly is that the other two services counted the
        // same number.
        Assert.True(impressions >= 2, $"the banner and the interstitial paid ({impressions} impressions)");
        Assert.Equal(impressions, Count("AppsFlyer", "adRevenueLog"));
        Assert.Equal(impressions, Count("GameAnalytics", "ilrdMax"));
    }
}
