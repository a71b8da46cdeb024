/*
 * Wins the third level and watches how the tap on the win button waits for the advertising
 * wrapper. WonLevelThree prepares the game with a scripted wrapper and stops once the win panel is
 * up; the tests then tap the button, step time and let the advert close, stay silent or be
 * missing. The reload is seen by the old state machine being destroyed.
 */
using Fletchline.Engine;
using State = GameStatesController.State;

namespace Fletchline.Game.Tests.Cycle;

/// <summary>The end-of-level interstitial holds the way back only until the wrapper reports it over.</summary>
public sealed class InterstitialTests
{
    /// <summary>
    /// The game is returned open, and the caller has to dispose it.
    /// </summary>
    private static (GameFixture Game, ScriptedAds Ads) WonLevelThree(Action<ScriptedAds>? setUp = null)
    {
        var game = new GameFixture();
        // Written once the fixture exists and before the host starts, so the game opens at index
        // 2, the third level; winning it leads to index 3.
        Prefs.SetInt("LevelCount", 2);
        Assert.True(game.Host.Start());
        var ads = ScriptedAds.Install();
        setUp?.Invoke(ads);
        Assert.True(game.Host.StepUntil(() => GameFixture.InGameScene, 600));
        game.WaitForMergeScreen();
        game.HandOverToRun();
        GameFixture.States.BigWin();
        // The win panel comes up 0.6 s after the win, so its button can be tapped now.
        game.Host.StepSeconds(0.7f);
        return (game, ads);
    }

    [Fact]
    public void TheWrapperWithoutAnAdvertisingServiceEndsTheWaitAtOnce()
    {
        using var game = new GameFixture();
        BareAds.Install();
        Prefs.SetInt("LevelCount", 2);
        game.Open();
        game.HandOverToRun();
        var states = GameFixture.States;
        states.BigWin();
        game.Host.StepSeconds(0.7f);
        // Shows that an interstitial is due on this level, so the quick way back is not just one
        // without an advert.
        Assert.True(AdManagerBase.Instance!.CanRequestInterstitial());
        int total = Singleton<CurrencyManager>.I!.totalCoinContainer.currentPreciseCoin;
        GameFixture.ClickButton(GameFixture.Ui.winToBeforeButton!);

        // Banked within the tap: the reload's fade has begun.
        Assert.Equal(total + 200, Singleton<CurrencyManager>.I!.totalCoinContainer.currentPreciseCoin);
        Assert.False(states.interstitialPast);
        game.WaitForReload(states);
        Assert.Equal(3, GameFixture.Levels.LevelIndex);
    }

    [Fact]
    public void AShownInterstitialHoldsTheReloadUntilItIsClosed()
    {
        var (game, ads) = WonLevelThree();
        using (game)
        {
            var states = GameFixture.States;
            GameFixture.ClickButton(GameFixture.Ui.winToBeforeButton!);
            Assert.Equal(1, ads.ShowCount);
            Assert.Equal(State.WinToMerge, states.CurrentState);

            // Longer than the start time-out: a showing interstitial is waited for.
            game.Host.StepSeconds(15f);
            Assert.False(states.IsDestroyed);
            Assert.Equal(0f, GameFixture.Cover.Alpha);
            GameFixture.States.WinToMerge();
            // Asking for the way back again while the advert is showing must not show a second
            // one.
            Assert.Equal(1, ads.ShowCount);

            ads.Close();
            game.WaitForReload(states);
            Assert.Equal(3, GameFixture.Levels.LevelIndex);
            Assert.Empty(game.Lines);
        }
    }

    /// <summary>
    /// Loaded but never starting has to run into the time-out; not loaded has to go on without it.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void AnInterstitialThatNeverStartsOrIsNotLoadedCannotHoldThePlayer(bool loaded, bool quick)
    {
        var (game, ads) = WonLevelThree(a =>
        {
            a.Loaded = loaded;
            a.StartsOnShow = false;
        });
        using (game)
        {
            var states = GameFixture.States;
            GameFixture.ClickButton(GameFixture.Ui.winToBeforeButton!);
            game.Host.StepSeconds(9.5f);
            // After 9.5 s the silent advert still holds the scene, while the game without a loaded
            // one has already reloaded.
            Assert.Equal(quick, states.IsDestroyed);
            game.Host.StepSeconds(1.5f);
            Assert.True(game.Host.StepUntil(() => states.IsDestroyed, 120));
            game.WaitForMergeScreen();
            // Only the time-out logs this warning, and only once.
            Assert.Equal(quick ? 0 : 1, game.Lines.Count(l => l.Contains("No interstitial started", StringComparison.Ordinal)));
        }
    }
}
