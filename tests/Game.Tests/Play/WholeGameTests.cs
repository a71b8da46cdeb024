using Fletchline.Engine;
using State = GameStatesController.State;

namespace Fletchline.Game.Tests.Play;

/// <summary>The shipped game played from an empty data folder by a scripted player, level after level.</summary>
public sealed class WholeGameTests
{
    private static CurrencyManager Wallet => Singleton<CurrencyManager>.I!;

    [Fact]
    public void ThreeLevelsFromTheLoadingSceneEachEndInAWinAndBankTheirCoins()
    {
        using var game = new GameFixture();
        var host = game.Host;
        Assert.True(host.Start());
        var session = new PlaySession(host, new ScriptedPlayer(host));
        Assert.True(session.WaitForMergeScreen(), "the merge screen of level 1 never came");

        for (int level = 1; level <= 3; level++)
        {
            Assert.Equal("关卡 " + level, GameFixture.Ui.levelTexts[0].Text);
            int totalAtPlay = -1;
            int hexEnds = Prefs.GetInt("completed_hexa_end", 0);
            int banked = -1;
            var result = session.PlayLevel(eachFrame: () =>
            {
                var states = Singleton<GameStatesController>.I;
                if (states == null || states.IsDestroyed)
                {
                    return;
                }

                // What the merge screen left in the wallet when Play was pressed, and what the level holds
                // when the win panel's button banks it.
                if (states.CurrentState == State.MergeToCollect && totalAtPlay < 0)
                {
                    totalAtPlay = Wallet.totalCoinContainer.currentPreciseCoin;
                }

                if (states.CurrentState == State.Win)
                {
                    banked = Wallet.inGameCoinContainer.currentPreciseCoin;
                }
            });

            string why = $"level {level}: {result}; buys {session.Player.Buys}, merges {session.Player.Merges}; path {string.Join(" > ", session.Path)}; log: {string.Join(" | ", game.Lines)}";
            Assert.True(result == State.Win, why);
            Assert.True(session.Player.Buys > 0, why);
            Assert.True(session.Player.Merges > 0 || level > 1, why);

            // The run, then the first-person climax, then the result.
            int run = session.Path.IndexOf(State.Runner);
            int fps = session.Path.IndexOf(State.FPS);
            Assert.True(run >= 0 && fps > run, why);

            // The level pays its win gain on top of what it collected, and the button banks exactly that.
            Assert.True(banked >= 200, $"level {level} held {banked} coins at its win");
            Assert.Equal(totalAtPlay + banked, Wallet.totalCoinContainer.currentPreciseCoin);
            // Level 1 is cleared to the chest, which counts a completed hex end.
            if (level == 1)
            {
                Assert.True(Prefs.GetInt("completed_hexa_end", 0) == hexEnds + 1, "level 1 was not cleared to the chest; " + why);
            }
        }

        Assert.Equal(3, Prefs.GetInt("LevelCount", -1));
        Assert.Equal(3, GameFixture.Levels.LevelIndex);
    }

    [Fact]
    public void LettingTheDeadlyEnemiesThroughLosesTheLevelAndItIsPlayedAgain()
    {
        using var game = new GameFixture();
        var host = game.Host;
        Assert.True(host.Start());

        // Level 5 (level 4 is a boss level) is the first with a hard group, whose big enemy is deadly.
        Prefs.SetInt("LevelCount", 4);
        var session = new PlaySession(host, new ScriptedPlayer(host) { Passive = true });
        Assert.True(session.WaitForMergeScreen());
        Assert.Equal("关卡 5", GameFixture.Ui.levelTexts[0].Text);

        var result = session.PlayLevel();
        Assert.True(result == State.Lose, $"ended in {result}; path {string.Join(" > ", session.Path)}");
        Assert.Contains(State.LoseToMerge, session.Path);
        Assert.Equal(4, Prefs.GetInt("LevelCount", -1));
        Assert.Equal("关卡 5", GameFixture.Ui.levelTexts[0].Text);
    }
}
