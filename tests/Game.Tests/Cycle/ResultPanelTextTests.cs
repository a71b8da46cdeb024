using Fletchline.Engine;
using State = GameStatesController.State;

namespace Fletchline.Game.Tests.Cycle;

/// <summary>
/// What the result panels say about the level: the win panel names the level that comes next as the next
/// one, so it never reads as the won level's own number; the failure panel names the level to play again.
/// </summary>
public sealed class ResultPanelTextTests
{
    public enum Result
    {
        Win,
        Lose,
    }

    [Theory]
    [InlineData(0, Result.Win, "下一关 2")]
    [InlineData(3, Result.Win, "下一关 5")]
    [InlineData(10, Result.Win, "下一关 12")]
    [InlineData(3, Result.Lose, "关卡 4")]
    public void TheResultPanelNamesTheLevelItLeadsTo(int levelIndex, Result result, string expected)
    {
        using var game = new GameFixture();
        game.Host.Runtime.Prefs.SetInt(LevelManager.LevelCountKey, levelIndex);
        game.Open();
        game.HandOverToRun(600);
        var states = GameFixture.States;
        var ui = GameFixture.Ui;
        SceneObject? panel;
        if (result == Result.Win)
        {
            states.SmallWin(true);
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
        Assert.Empty(game.Lines);
    }

    // The shown texts of the panel's own children that name a level: its word and its number, read as one line.
    private static string LevelCaption(SceneObject panel)
    {
        var words = new List<string>();
        for (int k = 0; k < panel.Transform.ChildCount; k++)
        {
            var child = panel.Transform.GetChild(k).SceneObject;
            if (child.ActiveInHierarchy && child.Name.Contains("Level", StringComparison.Ordinal) && child.GetComponent<UiText>() is { } text)
            {
                words.Add(text.Text);
            }
        }

        return string.Join(" ", words);
    }
}
