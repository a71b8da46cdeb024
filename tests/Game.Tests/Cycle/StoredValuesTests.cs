using System.Text;
using Fletchline.Engine;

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
