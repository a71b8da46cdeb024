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

                // A chest that unlocks a buff wins through its panel, banking within the same call: what
                // the level holds then is what it held at the chest plus the win gain.
                if (states.CurrentState == State.OpeningLastTreasure)
                {
                    banked = Wallet.inGameCoinContainer.currentPreciseCoin + Wallet.winGameDefaultGain;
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

    [Fact]
    public void TheFirstChestUnlocksTheFirstBuffAndTheNextPlayHandsItToEveryColumn()
    {
        using var game = new GameFixture();
        var player = new ScriptedPlayer(game.Host);
        var session = Open(game, player);
        game.Until("merge screen of level 1 shown", () => GameFixture.MergeScreenShown, 1200);
        game.Step("the unlock order starts with X2", () =>
            Assert.Equal(ColumnModifierType.X2, UnlockModifierManager.Instance!.unlockableModifiersWithOrder[0]));

        // Level 1, played to its chest: the chest's panel names the order's first buff, and closing it wins.
        string? panelText = null;
        bool iconShown = false;
        string stored = "";
        string pending = "";
        var first = game.Step("play level 1 to its chest and close the new-buff panel", () => session.PlayLevel(eachFrame: () =>
        {
            var panel = UnlockModifierManager.Instance?.newModifierPanel;
            if (panel != null && panel.SceneObject.ActiveInHierarchy && panelText == null)
            {
                panelText = panel.modifierText?.Text;
                iconShown = panel.modifierIcons[0]!.ActiveSelf;
                stored = Prefs.GetString(UnlockModifierManager.UnlockedKey);
                pending = Prefs.GetString(UnlockModifierManager.PendingKey);
            }
        }));
        game.Step("level 1 won through the panel of the first buff", () =>
        {
            Assert.Equal(State.Win, first);
            Assert.Contains(State.OpeningLastTreasure, session.Path);
            Assert.Equal("X2 好运", panelText);
            Assert.True(iconShown);
            Assert.Equal("X2", stored);
            Assert.Equal("X2", pending);
            Assert.Equal(1, Prefs.GetInt("LevelCount", -1));
        });

        // Level 2: the pending buff was taken up (the key is empty again) and goes to every column.
        game.Step("level 2 hands the new buff out once", () =>
        {
            Assert.Equal(string.Empty, Prefs.GetString(UnlockModifierManager.PendingKey, "?"));
            var buffs = Singleton<ColumnModifierController>.I!;
            Assert.True(buffs.firstUse);
            Assert.Equal(ColumnModifierType.X2, buffs.firstType);
        });

        player.NewLevel();
        int arrowsAtPlay = -1;
        var grid = Singleton<GridMerge>.I!;
        game.Until("level 2 played: the spin, the buffs and the hand-over into the run", () =>
        {
            player.Think();
            if (arrowsAtPlay < 0 && !grid.canPlayButton)
            {
                int n = 0;
                for (int c = 0; c < grid.columns.Count; c++)
                {
                    n += grid.columns[c].GetOccupiedElementCount();
                }

                arrowsAtPlay = n;
            }

            return Singleton<GameStatesController>.I!.CurrentState is State.CollectToRunner or State.Runner;
        }, 60 * 60);
        game.Step("every column got X2 and the magazine holds twice the grid's arrows", () =>
        {
            Assert.True(arrowsAtPlay > 0);
            for (int c = 0; c < grid.columnCount; c++)
            {
                Assert.Equal(ColumnModifierType.X2, grid.columns[c].modifier!.CurrentType);
            }

            Assert.Equal(2 * arrowsAtPlay, Singleton<MagazineController>.I!.bullets.Count);
            Assert.Equal(string.Empty, Prefs.GetString(UnlockModifierManager.PendingKey, "?"));
        });
    }

    [Fact]
    public void AfterATestsOwnTouchesTheScriptedPlayerClosesTheSettingsAndPutsTheHeldArrowDownAndPlaysOn()
    {
        using var game = new GameFixture();

        // Level 3 with four arrows of tier 0 on the grid and coins to spare.
        Prefs.SetInt("LevelCount", 2);
        Prefs.SetInt("CurrentPrecise_totalCoin", 1000);
        for (int c = 0; c < 3; c++)
        {
            Prefs.SetInt(GridElement.SaveKey(0, c), 0);
        }

        Prefs.SetInt(GridElement.SaveKey(1, 0), 0);
        var player = new ScriptedPlayer(game.Host);
        var session = Open(game, player);
        game.Until("merge screen shown", () => GameFixture.MergeScreenShown, 1200);
        var merge = Singleton<MergeController>.I!;
        var settings = SceneObject.FindFirstOfType<SettingPanelController>()!;
        game.Until("the grid restored its arrows", () => Singleton<GridMerge>.I!.CheckCanGo(), 60);

        game.Step("the test picks an arrow up and opens the settings", () =>
        {
            var cell = Singleton<GridMerge>.I!.activeColumns[0].elements[0];
            var at = Camera.Main!.WorldToScreenPoint(cell.Transform.Position);
            game.Host.Click(new System.Numerics.Vector2(at.X, at.Y));
            Assert.Equal(MergeController.State.Tapping, merge.HoldingState);
            game.ClickOnScreen(settings.openButton!);
            Assert.True(settings.settingPanel!.ActiveInHierarchy);
        });

        var result = game.Step("the player plays the level on to the next merge screen", () => session.PlayLevel());
        game.Step("it tidied the screen and merged", () =>
        {
            Assert.True(result is State.Win or State.Lose, $"the level ended in {result}");
            Assert.True(player.Tidied >= 2, $"tidied {player.Tidied} times");
            Assert.True(player.Merges > 0, "no merge was made");
        });
    }
}
