/*
 * Drives a run to a win or a loss and inspects the panel that follows: its level caption, its coin
 * and what it covers. Each test stores the level index before opening the game, hands over to the
 * run, calls SmallWin or Lose on the controller and steps 0.7 seconds before looking at the panel.
 * The private helpers read the caption from the panel's children and spell out hierarchy paths for
 * failure messages.
 */
using Fletchline.Engine;
using State = GameStatesController.State;

namespace Fletchline.Game.Tests.Cycle;

/// <summary>
/// The result panels: the win panel names the level that comes next as the next one, so it never reads as
/// the won level's own number, the failure panel names the level to play again, and either covers the
/// run's video offer, which has nothing left to pay into.
/// </summary>
public sealed class ResultPanelTests
{
    public enum Result
    {
        Win,
        Lose,
    }

    /// <summary>
    /// The stored index counts from zero, so index 3 is level 4: a win leads to level 5 and a loss
    /// back to level 4. Index 10 covers a number with two digits.
    /// </summary>
    [Theory]
    [InlineData(0, Result.Win, "下一关 2")]
    [InlineData(3, Result.Win, "下一关 5")]
    [InlineData(10, Result.Win, "下一关 12")]
    [InlineData(3, Result.Lose, "关卡 4")]
    public void TheResultPanelNamesTheLevelItLeadsTo(int levelIndex, Result result, string expected)
    {
        using var game = new GameFixture();
        // Must be set before Open, so that the game opens on the wanted level.
        game.Host.Runtime.Prefs.SetInt(LevelManager.LevelCountKey, levelIndex);
        game.Open();
        game.HandOverToRun(600);
        var states = GameFixture.States;
        var ui = GameFixture.Ui;
        SceneObject? panel;
        if (result == Result.Win)
        {
            states.SmallWin(true);
            // The first level, index 0, has a win panel of its own; later levels share winUI.
            panel = levelIndex == 0 ? ui.noAdWinUI : ui.winUI;
        }
        else
        {
            states.Lose(true);
            panel = ui.failUI;
        }

        game.Host.StepSeconds(0.7f);
        Assert.NotNull(panel);
        Assert.True(panel.ActiveInHierarchy, $"{panel.Name} is not shown");
        Assert.Equal(expected, LevelCaption(panel));
        Assert.Equal(result == Result.Win ? State.Win : State.Lose, states.CurrentState);
        // No line may have been logged on the way, so a panel that looks right but raised a
        // warning still fails.
        Assert.Empty(game.Lines);
    }

    // The coin beside a panel's amount is the counter's coin, its mark included, on the win and the failure panels alike.
    [Theory]
    [InlineData(0, Result.Win)]
    [InlineData(3, Result.Win)]
    [InlineData(3, Result.Lose)]
    public void TheResultPanelsCoinIsMarkedLikeTheCounters(int levelIndex, Result result)
    {
        using var game = new GameFixture();
        game.Host.Runtime.Prefs.SetInt(LevelManager.LevelCountKey, levelIndex);
        game.Open();
        game.HandOverToRun(600);
        var states = GameFixture.States;
        var ui = GameFixture.Ui;
        if (result == Result.Win)
        {
            states.SmallWin(true);
        }
        else
        {
            states.Lose(true);
        }

        game.Host.StepSeconds(0.7f);
        var panel = result == Result.Lose ? ui.failUI! : levelIndex == 0 ? ui.noAdWinUI! : ui.winUI!;
        Assert.True(panel.ActiveInHierarchy, $"{panel.Name} is not shown");
        var coins = new List<UiImage>();
        foreach (var image in panel.GetComponentsInChildren<UiImage>())
        {
            // Coins are recognised by look, not by object name: a visible image with the Circle
            // sprite in the coin colour. A change to either in the content leaves the list empty
            // and fails the NotEmpty check below.
            if (image.SceneObject.ActiveInHierarchy && image.Sprite?.Name == "Circle" && image.Color.ToHex() == CoinColour)
            {
                coins.Add(image);
            }
        }

        Assert.NotEmpty(coins);
        foreach (var coin in coins)
        {
            // The mark may sit anywhere beneath the coin, but it must be visible; a hidden text
            // does not count.
            bool marked = false;
            foreach (var text in coin.SceneObject.GetComponentsInChildren<UiText>())
            {
                marked |= text.SceneObject.ActiveInHierarchy && text.Text == "¥";
            }

            Assert.True(marked, $"{Path(coin.Transform)} is a plain disc, not the counter's coin with its mark");
        }
    }

    [Theory]
    [InlineData(Result.Win)]
    [InlineData(Result.Lose)]
    public void TheResultPanelCoversTheRunsVideoOfferAndTakesItsClicks(Result result)
    {
        using var game = new GameFixture();
        game.Host.Runtime.Prefs.SetInt(LevelManager.LevelCountKey, 3);
        game.Open();
        game.HandOverToRun(600);
        var booster = InGameRewardedPowerupManager.Instance!;
        // Without a chosen offer the first booster entry is used, and its button and type are set
        // together so that the two agree.
        if (booster.boosterAdButton == null)
        {
            booster.boosterAdButton = booster.boosterButtons[0].rewardedButton;
            booster.CurrentType = booster.boosterButtons[0].powerupType;
        }

        booster.SpawnBoosterAdButton();
        var offer = booster.boosterAdButton!;
        var ui = GameFixture.Ui;
        var system = game.Host.Runtime.Systems.GetOrAdd<UiSystem>();
        // Baseline for the later check: during the run a press at this point has to reach the
        // offer, otherwise finding the panel there afterwards would prove nothing about covering.
        var inRun = system.Raycast(UiCoordinates.GetScreenCenter(offer.Transform));
        Assert.True(inRun != null && inRun.Transform.IsChildOf(offer.Transform), $"in the run a press on the offer goes to {Path(inRun?.Transform)}");

        var states = GameFixture.States;
        if (result == Result.Win)
        {
            states.SmallWin(true);
        }
        else
        {
            states.Lose(true);
        }

        game.Host.StepSeconds(0.7f);
        var panel = result == Result.Win ? ui.winUI! : ui.failUI!;
        Assert.True(panel.ActiveInHierarchy);
        // The offer has to be still active, so the raycast below shows that the panel lies over it
        // and not merely that the offer has gone.
        Assert.True(offer.SceneObject.ActiveInHierarchy, "the offer's own countdown still runs");
        var hit = system.Raycast(UiCoordinates.GetScreenCenter(offer.Transform));
        // A hit on any descendant of the panel is enough, since what matters is that the press no
        // longer reaches the offer.
        Assert.True(hit != null && hit.Transform.IsChildOf(panel.Transform), $"a press on the offer's place goes to {Path(hit?.Transform)}, not the {panel.Name}");
        Assert.Empty(game.Lines);
    }

    /// <summary>
    /// Compared as a string with the result of ToHex, so it has to keep that form: six upper-case
    /// digits without a hash sign.
    /// </summary>
    private const string CoinColour = "F3C623";

    /// <summary>
    /// Climbs to the root and joins the names on the way back, giving for example "UI/Panel/Coin";
    /// a null transform, as from a raycast that hit nothing, gives "nothing".
    /// </summary>
    private static string Path(Transform? t) => t == null ? "nothing" : t.Parent == null ? t.SceneObject.Name : Path(t.Parent) + "/" + t.SceneObject.Name;

    // The shown texts of the panel's own children that name a level: its word and its number, read as one line.
    private static string LevelCaption(SceneObject panel)
    {
        var words = new List<string>();
        for (int k = 0; k < panel.Transform.ChildCount; k++)
        {
            var child = panel.Transform.GetChild(k).SceneObject;
            // Only direct children with "Level" in their name are read, in child order, so the
            // word has to come before the number: "下一关" and then "2" give "下一关 2". Hidden children
            // are skipped, which keeps unused captions out of the result.
            if (child.ActiveInHierarchy && child.Name.Contains("Level", StringComparison.Ordinal) && child.GetComponent<UiText>() is { } text)
            {
                words.Add(text.Text);
            }
        }

        // With no matching child this is an empty string, which fails the comparison in the test
        // instead of throwing.
        return string.Join(" ", words);
    }
}
