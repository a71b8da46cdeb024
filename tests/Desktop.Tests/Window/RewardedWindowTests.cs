/*
 * Drives the real game window from seeded data folders and judges two rewarded offers by their
 * screenshots. Each test hands Run a callback that receives the time, the scripted input and a
 * save function, and that ends the run by returning false. The callback works as a small state
 * machine: locals captured outside it record which steps have happened, so each step waits for the
 * one before it. The assertions run after Run returns and read only what the callback stored.
 */
using Fletchline.Desktop.Tests.Support;
using Fletchline.Engine;
using Fletchline.Platform.Ads;
using static Fletchline.Desktop.Tests.Support.WindowPlay;
using State = GameStatesController.State;

namespace Fletchline.Desktop.Tests.Window;

/// <summary>
/// The rewarded offers as a player sees them in the real window: the win panel's money multiplier and the
/// full-screen placeholder its video plays under.
/// </summary>
public sealed class RewardedWindowTests
{
    [DisplayFact(InProcess = true)]
    public void TheWinPanelsMultiplierPlaysItsVideoUnderThePlaceholder()
    {
        var data = Seed(new Dictionary<string, int> { ["LevelCount"] = 2, [GridElement.SaveKey(0, 0)] = 1 });
        string? panelShot = null;
        string? adShot = null;
        string? watchText = null;
        string? placement = null;
        bool pressed = false;
        // Minus one means "not yet"; the callback tests the sign to tell whether the win or the
        // click has happened.
        float wonAt = -1f;
        float clickedAt = -1f;
        Run(data, (t, input, save) =>
        {
            var grid = Singleton<GridMerge>.I;
            var states = Singleton<GameStatesController>.I!;
            if (!pressed && grid != null && t > 1f)
            {
                Click(input, grid.playButton!);
                pressed = true;
            }

            // The win is forced as soon as the run starts, so the test needs no playing to reach
            // the panel.
            if (wonAt < 0f && states.CurrentState == State.Runner)
            {
                states.BigWin();
                wonAt = t;
            }

            var multiplier = SceneObject.FindFirstOfType<MoneyMultiplierRewardManager>();
            if (panelShot == null && wonAt > 0f && multiplier != null && Singleton<UIManager>.I!.winUI!.ActiveSelf && t > wonAt + 1.8f)
            {
                // The text and the picture are taken before the click, so both show the panel as
                // it was offered. Returning at once leaves the placeholder to a later call.
                watchText = multiplier.watchButtonText!.Text;
                panelShot = save("money-multiplier.png");
                Click(input, multiplier.watchButton!);
                clickedAt = t;
                return true;
            }

            if (MediationClient.Current.Showing is { } ad && adShot == null)
            {
                // The placement is copied while the ad is showing, because the run stops right
                // here with the video still up.
                placement = ad.Placement;
                adShot = save("rewarded-placeholder.png");
                return false;
            }

            // A video not loaded yet: the toast says so and the needle swings again; try once more.
            if (clickedAt > 0f && t > clickedAt + 4f && multiplier != null && multiplier.clickedRewardedRoutine == null)
            {
                // Resetting clickedAt spaces the retries more than four seconds apart, and the
                // null routine check keeps a click from landing while an earlier one is still
                // being handled.
                Click(input, multiplier.watchButton!);
                clickedAt = t;
            }

            // After 60 seconds the run gives up; a step that never came leaves its variable null
            // and fails below.
            return t < 60f;
        });

        Assert.NotNull(panelShot);
        Assert.True(int.TryParse(watchText, out int payout) && payout >= 200, $"the watch button shows {watchText}");
        WindowRunTests.AssertLooksDrawn(PngImage.Read(panelShot!));
        Assert.NotNull(adShot);
        Assert.Equal(AdManagerBase.WinRewardedPlacement, placement);
    }

    [DisplayFact(InProcess = true)]
    public void TheFifthLevelsBowOfferPopsUpAndTheRunOffersABooster()
    {
        // LevelCount counts from zero, so 4 opens the fifth level.
        var data = Seed(new Dictionary<string, int> { ["LevelCount"] = 4, [GridElement.SaveKey(0, 0)] = 1 });
        string? popupShot = null;
        string? boosterShot = null;
        string? title = null;
        bool closed = false;
        bool played = false;
        Run(data, (t, input, save) =>
        {
            // Popups whose panel is inactive are passed over, so popup stays null until an offer
            // is really on screen.
            var popup = SceneObject.FindAllOfType<RewardedOfferPopup>().FirstOrDefault(p => p.panelObject!.ActiveInHierarchy);
            if (popupShot == null && popup != null && t > 4.5f)
            {
                title = popup.panelObject!.GetComponentInChildren<UiText>(true)!.Text;
                popupShot = save("offer-popup.png");
                return true;
            }

            if (popupShot != null && !closed && popup != null)
            {
                // The click comes on a later call than the screenshot, so the picture cannot catch
                // the popup closing.
                Click(input, popup.closeButton!);
                closed = true;
                return true;
            }

            var grid = Singleton<GridMerge>.I;
            if (closed && !played && grid != null && grid.canPlayButton && t > 6f)
            {
                Click(input, grid.playButton!);
                played = true;
            }

            var booster = InGameRewardedPowerupManager.Instance?.boosterAdButton;
            if (booster != null && booster.SceneObject.ActiveInHierarchy && InGameRewardedPowerupManager.Instance!.lifeCounter < 19f)
            {
                boosterShot = save("run-booster.png");
                return false;
            }

            return t < 60f;
        });

        Assert.NotNull(popupShot);
        Assert.Equal("弓 升级", title);
        WindowRunTests.AssertLooksDrawn(PngImage.Read(popupShot!));
        Assert.NotNull(boosterShot);
        WindowRunTests.AssertLooksDrawn(PngImage.Read(boosterShot!));
    }
}
