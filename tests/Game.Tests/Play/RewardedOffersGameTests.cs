using Fletchline.Engine;
using Fletchline.Platform.Ads;
using State = GameStatesController.State;

namespace Fletchline.Game.Tests.Play;

/// <summary>
/// The shipped game from a seeded save (fourth level, buffs unlocked, the best arrow at tier 3), its videos
/// served by the desktop mediation's placeholder: a scripted player watches the luck token, the in-run
/// booster and the win panel's multiplier, and the coins the multiplier shows are the coins banked.
/// </summary>
public sealed class RewardedOffersGameTests
{
    [Fact]
    public void TheLuckTokenTheBoosterAndTheMultiplierArePaidThroughThePlaceholder()
    {
        using var game = new GameFixture();
        Prefs.SetInt("LevelCount", 3);
        Prefs.SetInt(UnlockStatesManager.MaxArrowTierKey, 3);
        // Two buffs unlocked: the third is not due before the fifth level, so the chest ends in the win panel.
        Prefs.SetString(UnlockModifierManager.UnlockedKey, "X2,X3");
        for (int c = 0; c < 3; c++)
        {
            Prefs.SetInt(GridElement.SaveKey(0, c), 2);
        }

        var player = new ScriptedPlayer(game.Host) { WatchesRewardedOffers = true, MaxBuysPerLevel = 2 };
        var session = new PlaySession(game.Host, player);
        var ads = new List<string>();
        bool reRolledBeforeSetOff = false;
        int totalAtWin = -1;
        int levelAtLeave = -1;
        int payout = -1;
        int levelAtClick = -1;
        game.Context = () => $"watched {string.Join(", ", player.OffersWatched)}; ads {string.Join(", ", ads)}; path {string.Join(" > ", session.Path)}";
        game.Step("open the loading scene", () => Assert.True(game.Host.Start()));
        game.Until("merge screen of level 4 shown", () => GameFixture.MergeScreenShown, 1200);

        // The first scene's offers look before the first videos have loaded: they come from the next load on.
        var first = Singleton<GameStatesController>.I!;
        first.ReloadLevel();
        game.Until("merge screen of level 4 shown again", () => Singleton<GameStatesController>.I is { } s && s != first && GameFixture.MergeScreenShown, 1200);

        var result = game.Step("play level 4 to the next merge screen", () => session.PlayLevel(eachFrame: () =>
        {
            if (MediationClient.Current.Showing is { } ad && (ads.Count == 0 || ads[^1] != ad.Placement))
            {
                ads.Add(ad.Placement);
            }

            var states = Singleton<GameStatesController>.I;
            if (states == null || states.IsDestroyed)
            {
                return;
            }

            var luck = SlotMachineLuckTokenManager.Instance;
            if (luck is { used: true } && states.CurrentState == State.Merge)
            {
                reRolledBeforeSetOff = true;
            }

            var wallet = Singleton<CurrencyManager>.I!;
            var multiplier = SceneObject.FindFirstOfType<MoneyMultiplierRewardManager>();
            if (states.CurrentState == State.Win && multiplier != null && multiplier.clickedRewardedRoutine == null && payout < 0)
            {
                totalAtWin = wallet.totalCoinContainer.currentPreciseCoin;
            }

            if (states.CurrentState == State.Win && multiplier is { clickedRewardedRoutine: not null } && payout < 0)
            {
                payout = multiplier.CurrentPayout;
                levelAtClick = wallet.inGameCoinContainer.currentPreciseCoin;
            }

            if (states.CurrentState == State.Win || states.CurrentState == State.WinToMerge)
            {
                levelAtLeave = wallet.inGameCoinContainer.currentPreciseCoin;
            }
        }));

        game.Step("the level was won and every offer watched", () =>
        {
            Assert.Equal(State.Win, result);
            Assert.Equal(new[] { "luck", "booster", "multiplier" }, player.OffersWatched);
            Assert.True(reRolledBeforeSetOff, "the luck token's re-roll came before the set-off");
            Assert.Contains(AdManagerBase.WinRewardedPlacement, ads);
            Assert.Equal(3, ads.Count(a => a != AdManagerBase.InterstitialPlacement));
        });
        game.Step("the multiplier's coins were banked", () =>
        {
            Assert.True(payout >= 200, $"payout {payout}");
            Assert.Equal(levelAtClick + payout, levelAtLeave);
            Assert.Equal(totalAtWin + levelAtLeave, Singleton<CurrencyManager>.I!.totalCoinContainer.currentPreciseCoin);
        });
    }
}
