using System.Text;
using Fletchline.Engine;
using State = GameStatesController.State;

namespace Fletchline.Game.Tests.Cycle;

/// <summary>Stored values out of range never break a scene: they are clamped or reset with a log line, and nothing else is lost.</summary>
public sealed class StoredValuesTests
{
    [Fact]
    public void OutOfRangeValuesAreBroughtBackWithALogLineAndTheRestIsKept()
    {
        using var game = new GameFixture();
        Prefs.SetInt("LevelCount", -4);
        Prefs.SetInt("ThemeCount", 7);
        Prefs.SetInt("CurrentPrecise_totalCoin", 1234);
        Prefs.SetInt("bonus_money_level", 9);
        Prefs.SetInt("lastIndex_PowerUpCollectGun", -5);
        game.Open();

        Assert.Equal(0, GameFixture.Levels.LevelIndex);
        Assert.Equal(0, Prefs.GetInt("LevelCount", -1));
        Assert.Equal("关卡 1", GameFixture.Ui.levelTexts[0].Text);
        Assert.Equal(1, GameFixture.Levels.ThemeIndex);
        Assert.Same(GameFixture.Levels.themePool[1], GameFixture.Levels.CurrentTheme);
        Assert.Contains(game.Lines, l => l.Contains("LevelCount", StringComparison.Ordinal));
        Assert.Contains(game.Lines, l => l.Contains("ThemeCount", StringComparison.Ordinal));

        // A bonus level beyond its table pays the last bonus; a stored pool index outside its ring is wrapped.
        var wallet = Singleton<CurrencyManager>.I!;
        Assert.Equal(1234, wallet.totalCoinContainer.currentPreciseCoin);
        wallet.GainCurrency(false, 10);
        Assert.Equal(1234 + 10 + 60, wallet.totalCoinContainer.currentPreciseCoin);
        wallet.GainCurrency(false, -5000);
        Assert.Equal(0, wallet.totalCoinContainer.currentPreciseCoin);
        Assert.NotNull(ObjectPooler.SpawnFromPool(ObjectPooler.ObjectType.PowerUpCollectGun, default, System.Numerics.Quaternion.Identity, null));
        Assert.InRange(Prefs.GetInt("lastIndex_PowerUpCollectGun", -1), 0, 1);

        game.HandOverToRun();
        GameFixture.States.BigWin();
        Assert.Equal(1, Prefs.GetInt("LevelCount", -1));
    }

    /// <summary>A store at an extreme: what is set before the game opens, and what the merge screen then shows.</summary>
    public static TheoryData<string> Extremes => new()
    {
        "the level count at its limit",
        "negative coins",
        "the cost step past its table with an empty grid and no coins",
    };

    [Theory]
    [MemberData(nameof(Extremes))]
    public void AStoreAtAnExtremeStillLetsThePlayerPlayALevelAndGoOn(string extreme)
    {
        using var game = new GameFixture();
        var host = game.Host;
        switch (extreme)
        {
            case "the level count at its limit":
                Prefs.SetInt("LevelCount", int.MaxValue);
                break;
            case "negative coins":
                Prefs.SetInt("CurrentPrecise_totalCoin", -500);
                break;
            default:
                // A first level (index 0 shows the tutorial and places no free arrow) with the spawn
                // step and the cost index far past their tables: the price is the last step's, 800.
                Prefs.SetInt("current_bullet_spawn_state", 99);
                Prefs.SetInt("BulletSpawnCostIndex", 99);
                break;
        }

        var session = new PlaySession(host, new ScriptedPlayer(host));
        game.Context = () => $"buys {session.Player.Buys}; path {string.Join(" > ", session.Path)}";
        game.Step("open the loading scene", () => Assert.True(host.Start()));
        game.Until("merge screen shown", () => GameFixture.MergeScreenShown, 1200);
        var wallet = Singleton<CurrencyManager>.I!;
        var table = Singleton<BulletLevelController>.I!;
        switch (extreme)
        {
            case "the level count at its limit":
                game.Step("the level's number counts on from the limit", () =>
                {
                    // A boss level by its number: the caption says so.
                    Assert.Equal("首领关卡", GameFixture.Ui.levelTexts[0].Text);
                    Assert.Equal("2147483648", GameFixture.Ui.numberLevelTexts[0].Text);
                    Assert.Equal("2147483649", GameFixture.Ui.numberNextLevelTexts[0].Text);
                });
                break;
            case "negative coins":
                game.Step("the wallet reads as empty, with a line", () =>
                {
                    Assert.Equal(0, wallet.totalCoinContainer.currentPreciseCoin);
                    Assert.Contains(game.Lines, l => l.StartsWith("Warning:", StringComparison.Ordinal) && l.Contains("CurrentPrecise_totalCoin -500", StringComparison.Ordinal));
                });
                break;
            default:
                var grid = Singleton<GridMerge>.I!;
                game.Until("the empty first level hid Play", () => grid.playButtonHiddden, 120);
                game.Step("the next arrow is free", () =>
                {
                    Assert.Equal(0, wallet.totalCoinContainer.currentPreciseCoin);
                    Assert.Equal(4, BulletSpawnLevelController.Instance!.currentSpawnStep);
                    Assert.Equal(0, table.GetSpawnCost());
                    Assert.Equal("免费", table.buyText!.Text);
                });
                break;
        }

        var result = game.Step("play the level to the next merge screen", () => session.PlayLevel());
        game.Step("the game goes on", () =>
        {
            Assert.True(result is State.Win or State.Lose, $"the level ended in {result}");
            Assert.True(session.Player.Buys > 0 || extreme == "the level count at its limit", "nothing was bought");

            // Counts held at their limit, the wallet at 0 or more, and the free arrow a one-off: with an
            // arrow on the grid the last step's price is back.
            Assert.True(Prefs.GetInt("LevelCount", -1) >= 0);
            Assert.True(Singleton<CurrencyManager>.I!.totalCoinContainer.currentPreciseCoin >= 0);
            if (extreme == "the level count at its limit")
            {
                Assert.Equal(int.MaxValue, Prefs.GetInt("LevelCount", -1));
                Assert.Equal("2147483648", GameFixture.Ui.numberLevelTexts[0].Text);
            }
            else if (extreme != "negative coins")
            {
                Assert.Equal(800, Singleton<BulletLevelController>.I!.GetSpawnCost());
            }
        });
    }

    [Fact]
    public void ADamagedPreferencesFileStartsTheGameFreshWithALogLine()
    {
        var data = GameFixture.NewDataDirectory();
        File.WriteAllText(Path.Combine(data, PrefsStore.FileName), "{ \"LevelCount\": [tor", Encoding.UTF8);
        using (var game = new GameFixture(dataDirectory: data))
        {
            game.Logs.Expect("is damaged");
            game.Open();
            Assert.Equal("关卡 1", GameFixture.Ui.levelTexts[0].Text);
            Assert.Contains(game.Lines, l => l.Contains("is damaged", StringComparison.Ordinal));
        }

        Directory.Delete(data, true);
    }
}
