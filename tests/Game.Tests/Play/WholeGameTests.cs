using Fletchline.Engine;
using State = GameStatesController.State;

namespace Fletchline.Game.Tests.Play;

/// <summary>
/// The shipped game played from an empty data folder by a scripted player, level after level, in named
/// steps; an error line in the log fails the step it was written in.
/// </summary>
public sealed class WholeGameTests
{
    private static CurrencyManager Wallet => Singleton<CurrencyManager>.I!;

    private static PlaySession Open(GameFixture game, ScriptedPlayer player)
    {
        var session = new PlaySession(game.Host, player);
        game.Context = () => $"buys {player.Buys}, merges {player.Merges}; path {string.Join(" > ", session.Path)}";
        game.Step("open the loading scene", () => Assert.True(game.Host.Start(), "the first scene could not be built"));
        return session;
    }

    [Fact]
    public void ThreeLevelsFromTheLoadingSceneEachEndInAWinAndBankTheirCoins()
    {
        using var game = new GameFixture();
        var session = Open(game, new ScriptedPlayer(game.Host));
        game.Until("merge screen of level 1 shown", () => GameFixture.MergeScreenShown, 1200);

        for (int level = 1; level <= 3; level++)
        {
            game.Step($"level {level} named on the merge screen", () => Assert.Equal("关卡 " + level, GameFixture.Ui.levelTexts[0].Text));
            int totalAtPlay = -1;
            int hexEnds = Prefs.GetInt("completed_hexa_end", 0);
            int banked = -1;
            var result = game.Step($"play level {level} to the next merge screen", () => session.PlayLevel(eachFrame: () =>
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
            }));

            game.Step($"level {level} won after buying and merging", () =>
            {
                Assert.Equal(State.Win, result);
                Assert.True(session.Player.Buys > 0, "no arrow was bought");
                Assert.True(session.Player.Merges > 0 || level > 1, "no arrows were merged");
            });

            // The run, then the first-person climax, then the result.
            game.Step($"level {level} ran, then played its climax", () =>
            {
                int run = session.Path.IndexOf(State.Runner);
                int fps = session.Path.IndexOf(State.FPS);
                Assert.True(run >= 0 && fps > run, "no first-person climax after the run");
            });

            // The level pays its win gain on top of what it collected, and the button banks exactly that.
            game.Step($"level {level} banked its coins", () =>
            {
                Assert.True(banked >= 200, $"level {level} held {banked} coins at its win");
                Assert.Equal(totalAtPlay + banked, Wallet.totalCoinContainer.currentPreciseCoin);
            });

            // Level 1 is cleared to the chest, which counts a completed hex end.
            if (level == 1)
            {
                game.Step("level 1 cleared to the chest", () => Assert.Equal(hexEnds + 1, Prefs.GetInt("completed_hexa_end", 0)));
            }
        }

        game.Step("three levels counted", () =>
        {
            Assert.Equal(3, Prefs.GetInt("LevelCount", -1));
            Assert.Equal(3, GameFixture.Levels.LevelIndex);
        });
    }

    [Fact]
    public void LettingTheDeadlyEnemiesThroughLosesTheLevelAndItIsPlayedAgain()
    {
        using var game = new GameFixture();
        var session = Open(game, new ScriptedPlayer(game.Host) { Passive = true });

        // Level 5 (level 4 is a boss level) is the first with a hard group, whose big enemy is deadly.
        Prefs.SetInt("LevelCount", 4);
        game.Until("merge screen of level 5 shown", () => GameFixture.MergeScreenShown, 1200);
        game.Step("level 5 named on the merge screen", () => Assert.Equal("关卡 5", GameFixture.Ui.levelTexts[0].Text));

        var result = game.Step("let the enemies through to the next merge screen", () => session.PlayLevel());
        game.Step("level 5 lost and offered again", () =>
        {
            Assert.Equal(State.Lose, result);
            Assert.Contains(State.LoseToMerge, session.Path);
            Assert.Equal(4, Prefs.GetInt("LevelCount", -1));
            Assert.Equal("关卡 5", GameFixture.Ui.levelTexts[0].Text);
        });
    }
}
