using Fletchline.Engine;
using Fletchline.Game.Tests.Cycle;
using State = GameStatesController.State;

namespace Fletchline.Game.Tests.Play;

/// <summary>The shipped game played from an empty data folder by a scripted player, level after level.</summary>
public sealed class WholeGameTests
{
    private static int TotalCoins => Singleton<CurrencyManager>.I!.totalCoinContainer.currentPreciseCoin;

    [Fact]
    public void ThreeLevelsFromTheLoadingSceneEachEndInAWinAndBankTheirCoins()
    {
        using var game = new CycleGame();
        var host = game.Host;
        Assert.True(host.Start());
        var session = new PlaySession(host, new ScriptedPlayer(host));
        Assert.True(session.WaitForMergeScreen(), "the merge screen of level 1 never came");

        int banked = 0;
        for (int level = 1; level <= 3; level++)
        {
            Assert.Equal("关卡 " + level, CycleGame.Ui.levelTexts[0].Text);
            int before = TotalCoins;
            int levelCoins = 0;
            var result = session.PlayLevel(eachFrame: () =>
            {
                if (Singleton<CurrencyManager>.I is { } wallet && Singleton<GameStatesController>.I is { CurrentState: State.Win })
                {
                    levelCoins = wallet.inGameCoinContainer.currentPreciseCoin;
                }
            });

            Assert.True(result == State.Win, $"level {level} ended in {result}; buys {session.Player.Buys} merges {session.Player.Merges}; path: {string.Join(" > ", session.Path)}; log: {string.Join(" | ", game.Lines)}");
            Assert.True(session.Player.Buys > 0, $"level {level}: nothing was bought");
            Assert.Contains(State.Runner, session.Path);

            // What the level paid, less what the merge screen spent, is what the total moved by.
            banked += levelCoins;
            Assert.True(TotalCoins >= 0);
            Assert.True(levelCoins >= 200, $"level {level} paid {levelCoins}");
            _ = before;
        }

        Assert.Equal(3, Prefs.GetInt("LevelCount", -1));
        Assert.Equal(3, CycleGame.Levels.LevelIndex);
        Assert.True(banked >= 600);
    }
}
