/*
 * Exercises MoneyMultiplierRewardManager on a win panel built by hand. Panel creates the hierarchy
 * with one cell per amount and switches the manager on last, once its parts are wired. Some tests
 * then ask it directly for a cell or a pickup count; the others put the game in the Win state,
 * step a few frames, click, and follow the payout to the level change. A wrapper exists only where
 * a test installs RewardedAds before building the panel; without one the click pays with no video.
 */
using System.Numerics;
using Fletchline.Engine;

namespace Fletchline.Game.Tests.Meta.Rewarded;

/// <summary>The win panel's money multiplier: the needle's cell, the payout in coin pickups, the way on.</summary>
public sealed class MoneyMultiplierTests : IDisposable
{
    /// <summary>
    /// Made by the field initializer, so it exists when the constructor body registers the expected
    /// log line.
    /// </summary>
    private readonly GridMergeFixture _rig = new();

    // The level change reloads the game scene, which this small rig has not got.
    public MoneyMultiplierTests() => _rig.Logs.Expect("Scene 1 could not be loaded");

    public void Dispose() => _rig.Dispose();

    private MoneyMultiplierRewardManager Panel(float[] amounts, out UiButton continueButton, out SceneObject winPanel)
    {
        var ui = new SceneObject("UI");
        winPanel = new SceneObject("WinUI");
        // The manager sits below the win panel, so hiding the panel takes it out of the active
        // hierarchy too. The payout and the level change must still finish after that.
        winPanel.Transform.SetParent(ui.Transform, false);
        var holder = new SceneObject("Holder");
        holder.Transform.SetParent(winPanel.Transform, false);
        var obj = new SceneObject("Multiplier");
        // Kept inactive while it is wired, so the manager's enable code does not run before its
        // cells, texts and buttons are set.
        obj.SetActive(false);
        obj.Transform.SetParent(holder.Transform, false);
        var m = obj.AddComponent<MoneyMultiplierRewardManager>();
        var cells = new List<MoneyMultiplierRewardPart?>();
        foreach (float a in amounts)
        {
            var c = new SceneObject("Cell").AddComponent<MoneyMultiplierRewardPart>();
            c.Transform.SetParent(obj.Transform, false);
            c.rewardAmount = a;
            // The image is not assigned to selectedImage here; the cell finds it on its own
            // object, as the needle test relies on.
            c.SceneObject.AddComponent<UiImage>();
            cells.Add(c);
        }

        m.multipliers = cells.ToArray();
        m.watchButtonText = new SceneObject("Amount").AddComponent<UiText>();
        m.watchButton = new SceneObject("Watch").AddComponent<UiButton>();
        continueButton = new SceneObject("Continue").AddComponent<UiButton>();
        m.continueButton = continueButton;
        m.winPanel = winPanel;
        // As a template the coin is not found by type, so the payout test can take an empty search
        // to mean that every thrown pickup is gone.
        using (_rig.Rt.BeginTemplateBuild())
        {
            var coin = new SceneObject("coin");
            var cm = coin.AddComponent<CrazyMoney>();
            cm.rb = coin.AddComponent<RigidBody>();
            // Both ends of the range are equal, so the speed does not vary from run to run.
            cm.suckedSpeedRange = new Vector2(5f, 5f);
            cm.suckedSpeedDuration = 1f;
            m.moneyToFly = coin;
        }

        obj.SetActive(true);
        return m;
    }

    /// <summary>
    /// The cell is the whole part of t times the cell count: 0.199 x 5 = 0.995 gives 0 and 0.2 x 5
    /// = 1 gives 1. At t = 1 that would be 5, one past the end, so the last cell, 4, is used.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.199f, 0)]
    [InlineData(0.2f, 1)]
    [InlineData(0.5f, 2)]
    [InlineData(0.799f, 3)]
    [InlineData(0.8f, 4)]
    [InlineData(1f, 4)]
    public void FiveCellsSplitTheSwingEvenlyAndTheEndIsTheLastCell(float t, int cell)
    {
        var m = Panel(new[] { 2f, 3f, 5f, 3f, 2f }, out _, out _);
        Assert.Equal(cell, m.IndexAt(t));
    }

    [Fact]
    public void TheCellUnderTheNeedleAndItsPayoutShowFromTheFirstFrameAndFollowTheNeedle()
    {
        var m = Panel(new[] { 2f, 3f, 5f, 3f, 2f }, out _, out _);
        m.watchButtonText!.Text = "scene text";
        m.currentIndex = 2;
        // Off and on again runs the enable path with the needle on cell 2, which has to replace
        // the scene's text before any needle movement. The cell's 5 shows as 500, 100 for each
        // unit.
        m.SceneObject.SetActive(false);
        m.SceneObject.SetActive(true);
        Assert.Equal("500", m.watchButtonText.Text);
        Assert.Equal(5f, m.currentMultiplier);

        m.MoveNail(0.1f);
        Assert.Equal(0, m.currentIndex);
        Assert.Equal("200", m.watchButtonText.Text);
        Assert.True(m.multipliers[0]!.selectedImage!.Enabled);
        Assert.False(m.multipliers[2]!.selectedImage!.Enabled);
    }

    /// <summary>
    /// A payout is 100 times the multiplier: 2.5 gives 250, or 10 pickups of 25, and 3 gives 12. A
    /// multiplier of 0.1 gives 10, less than one pickup, so none is thrown.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 10)]
    [InlineData(3f, 12)]
    [InlineData(0.1f, 0)]
    public void APayoutIsThrownInPickupsOf25(float multiplier, int pickups)
    {
        var m = Panel(new[] { multiplier }, out _, out _);
        Assert.Equal(pickups, m.PickupCount(multiplier));
    }

    [Fact]
    public void WithoutAWrapperTheShownAmountIsPaidAndTheLevelChangesOnlyOnceEveryPickupHasLanded()
    {
        var m = Panel(new[] { 2.5f }, out var cont, out var winPanel);
        _rig.States.CurrentState = GameStatesController.State.Win;
        _rig.Frames(2);
        int before = _rig.Coins;
        m.ClickWatchButton();
        // The second click must be ignored while the first runs; the exact 250 at the end would
        // show a double payout.
        m.ClickWatchButton();
        Assert.False(cont.Interactable, "continue waits while the click runs");
        // Continue is disabled here, so this click must not change the state, as checked just
        // short of the 1.5 s mark.
        cont.Click();
        _rig.Seconds(1.4f);
        Assert.Equal(GameStatesController.State.Win, _rig.States.CurrentState);
        Assert.True(winPanel.ActiveSelf);

        // 1.5 s, then the continue goes and 1 s later the shower: the win panel is hidden.
        _rig.Seconds(1.3f);
        Assert.False(winPanel.ActiveSelf);
        Assert.False(cont.SceneObject.ActiveSelf);
        Assert.True(_rig.Until(() => _rig.States.CurrentState != GameStatesController.State.Win, 900));
        // Part of the payout may still be in the in-game coin container and not yet in the wallet,
        // so the two are added.
        Assert.Equal(before + 250, _rig.Coins + _rig.Wallet.inGameCoinContainer.currentPreciseCoin);
        // Checked as soon as the state has left Win: a pickup still in flight would mean the level
        // changed too early.
        Assert.Empty(SceneObject.FindAllOfType<CrazyMoney>());
    }

    [Fact]
    public void ContinueWithNoClickRunningMovesOnAtOnce()
    {
        Panel(new[] { 2f }, out var cont, out _);
        _rig.States.CurrentState = GameStatesController.State.Win;
        _rig.Frames(1);
        cont.Click();
        // No frame is stepped after the click, so the state has to change within the click itself.
        Assert.Equal(GameStatesController.State.WinToMerge, _rig.States.CurrentState);
    }

    /// <summary>
    /// The two outcomes reach the manager through different wrapper callbacks, closed and show
    /// error, and both must end the same way.
    /// </summary>
    [Theory]
    [InlineData(AdCompleteStatus.ESCAPE)]
    [InlineData(AdCompleteStatus.FAIL)]
    public void AVideoNotWatchedEndsTheLevelWithoutTheMultipliedReward(AdCompleteStatus status)
    {
        var ads = RewardedAds.Install();
        ads.Outcome = status;
        var m = Panel(new[] { 3f }, out var cont, out _);
        _rig.States.CurrentState = GameStatesController.State.Win;
        _rig.Frames(2);
        int before = _rig.Coins;
        m.ClickWatchButton();
        _rig.Seconds(1.7f);
        Assert.Equal(new[] { AdManagerBase.WinRewardedPlacement }, ads.Shows);
        Assert.Equal(GameStatesController.State.WinToMerge, _rig.States.CurrentState);
        Assert.Equal(before, _rig.Coins);
        Assert.True(cont.Interactable);
    }

    [Fact]
    public void OfflineTellsThePlayerAndTheNeedleSwingsAgain()
    {
        var ads = RewardedAds.Install();
        // Set before the panel is built. The wrapper has a loaded video, so being offline is the
        // only thing that stops the show.
        Fletchline.Platform.Reachability.Current = Fletchline.Platform.NetworkReachability.NotReachable;
        var m = Panel(new[] { 3f }, out var cont, out _);
        _rig.States.CurrentState = GameStatesController.State.Win;
        _rig.Frames(2);
        m.ClickWatchButton();
        _rig.Seconds(1.7f);
        Assert.Empty(ads.Shows);
        Assert.True(m.isMovingNail);
        // A finished routine has to clear this field, so that the player can try again once back
        // online.
        Assert.Null(m.clickedRewardedRoutine);
        Assert.True(cont.Interactable);
        Assert.Equal(GameStatesController.State.Win, _rig.States.CurrentState);
    }
}
