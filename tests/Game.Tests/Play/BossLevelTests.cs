using Fletchline.Engine;
using State = GameStatesController.State;

namespace Fletchline.Game.Tests.Play;

/// <summary>
/// The two boss levels of the shipped game played from their merge screens by a scripted player: level 4
/// ends in the count-boss arena, level 8 in the limb-boss arena, picked by the boss levels completed.
/// </summary>
public sealed class BossLevelTests
{
    private sealed record Played(State Result, List<State> Path, int BossLevels, string Log, StupidBoss? CountBoss, EnemyBoss? LimbBoss, bool Struck);

    private static Played Play(int levelCount, int bossLevels, bool passive)
    {
        using var game = new GameFixture();
        var host = game.Host;
        var session = new PlaySession(host, new ScriptedPlayer(host) { Passive = passive });
        game.Context = () => $"path {string.Join(" > ", session.Path)}";
        game.Step("open the loading scene", () => Assert.True(host.Start(), "the first scene could not be built"));
        // A player this far holds a row of second-tier arrows; a fresh grid's two would leave the arena's
        // crowd standing long enough to cross the line and end the level before its boss.
        game.Step($"store level {levelCount + 1} with {bossLevels} boss levels done and a row of arrows", () =>
        {
            Prefs.SetInt("LevelCount", levelCount);
            Prefs.SetInt("completed_boss_level", bossLevels);
            Prefs.SetInt(UnlockStatesManager.MaxArrowTierKey, 2);
            for (int column = 0; column < 4; column++)
            {
                Prefs.SetInt(GridElement.SaveKey(0, column), 1);
            }
        });
        game.Until("merge screen shown", () => GameFixture.MergeScreenShown, 1200);

        StupidBoss? countBoss = null;
        EnemyBoss? limbBoss = null;
        bool struck = false;
        var result = game.Step($"play level {levelCount + 1} to the next merge screen", () => session.PlayLevel(eachFrame: () =>
        {
            countBoss ??= SceneObject.FindFirstOfType<StupidBoss>();
            limbBoss ??= SceneObject.FindFirstOfType<EnemyBoss>();
            struck |= limbBoss != null && !limbBoss.IsDestroyed && limbBoss.isPlayerKilled;
        }));

        return new Played(result, new List<State>(session.Path), Prefs.GetInt("completed_boss_level", -1), string.Join(" | ", game.Lines), countBoss, limbBoss, struck);
    }

    [Theory]
    [InlineData(3, 0)]
    [InlineData(7, 1)]
    public void TheScriptedPlayerBeatsTheBossAndTheBossCountRises(int levelCount, int bossLevels)
    {
        var p = Play(levelCount, bossLevels, passive: false);
        string why = $"ended in {p.Result}; path {string.Join(" > ", p.Path)}; log: {p.Log}";
        Assert.True(p.Result == State.Win, why);
        Assert.True(p.Path.IndexOf(State.FPS) > p.Path.IndexOf(State.Runner), why);
        Assert.True(bossLevels + 1 == p.BossLevels, $"{p.BossLevels} boss levels done; " + why);
        if (bossLevels == 0)
        {
            Assert.NotNull(p.CountBoss);
            Assert.Null(p.LimbBoss);
        }
        else
        {
            Assert.Null(p.CountBoss);
            Assert.NotNull(p.LimbBoss);
            Assert.False(p.Struck, why);
        }
    }

    [Fact]
    public void APlayerWhoStopsShootingAtTheLimbBossIsStruckDownAndTheLevelEnds()
    {
        var p = Play(7, 1, passive: true);
        string why = $"ended in {p.Result}; path {string.Join(" > ", p.Path)}; log: {p.Log}";
        Assert.True(p.Result == State.Win, why);
        Assert.True(p.Struck, why);
        Assert.Equal(1, p.BossLevels);
    }
}
