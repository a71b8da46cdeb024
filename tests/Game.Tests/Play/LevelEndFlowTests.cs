using Fletchline.Engine;
using State = GameStatesController.State;

namespace Fletchline.Game.Tests.Play;

/// <summary>
/// The close of level 1 (and of level 9, whose hex field follows a bend) played by the scripted player
/// from an empty data folder: the climax plate rides and fires its volley in the run, the hand-over turns
/// the game first-person, and the level ends in a win, either a small one in the hex field or the big
/// one at the chest; a player who stops shooting there loses.
/// </summary>
public sealed class LevelEndFlowTests
{
    private sealed record Outcome(State Result, List<State> Path, bool VolleyFired, bool SmallWin, bool BigWin, bool ChestShotOpen, bool ChestHitEarly);

    private static Outcome PlayLevelOne(bool passive) => PlayLevel(passive, 0);

    private static Outcome PlayLevel(bool passive, int levelCount)
    {
        using var game = new GameFixture();
        Prefs.SetInt(LevelManager.LevelCountKey, levelCount);
        var session = new PlaySession(game.Host, new ScriptedPlayer(game.Host) { Passive = passive });
        game.Context = () => "path " + string.Join(" > ", session.Path);
        game.Step("open the loading scene", () => Assert.True(game.Host.Start(), "the first scene could not be built"));
        game.Until($"merge screen of level {levelCount + 1} shown", () => GameFixture.MergeScreenShown, 1200);

        bool volley = false;
        bool shotOpen = false;
        bool hitEarly = false;
        var result = game.Step($"play level {levelCount + 1} to the next merge screen", () => session.PlayLevel(eachFrame: () =>
        {
            // The plate stops following only by firing the volley (end point or push-back).
            if (FollowerClimaxNumerator.Instance is { isUsed: true, isTriggered: false })
            {
                volley = true;
            }

            // Arrows wear the chest down to 0 only once its guard is dead; an opening from outside leaves its count.
            var level = Singleton<LevelManager>.I?.CurrentLevel;
            var chest = level == null || level.IsDestroyed ? null : level.SceneObject.GetComponentInChildren<LevelEndTreasure>(true);
            if (chest != null)
            {
                hitEarly |= chest.health < 10 && chest.groups.Exists(g => !g.AllEnemiesDead);
                shotOpen |= chest.isOpened && chest.health == 0;
            }
        }));

        // A big win counts the hex end at the chest; a small win records the farthest distance instead.
        bool big = Prefs.GetInt(LevelMatrixHolder.HexaEndCountKey, 0) > 0;
        bool small = result == State.Win && !big;
        return new Outcome(result, new List<State>(session.Path), volley, small, big, shotOpen, hitEarly);
    }

    [Fact]
    public void LevelOneRunsTheClimaxThenTheFirstPersonPhaseAndWins()
    {
        var o = PlayLevelOne(passive: false);
        string why = $"ended in {o.Result}; path: {string.Join(" > ", o.Path)}";

        int runner = o.Path.IndexOf(State.Runner);
        int fps = o.Path.IndexOf(State.FPS);
        Assert.True(runner >= 0 && fps > runner, "no first-person phase after the run; " + why);
        Assert.True(o.VolleyFired, "the climax plate never fired its volley; " + why);
        Assert.True(o.Result == State.Win, why);
        Assert.True(o.SmallWin ^ o.BigWin);
    }

    // Level 1, and level 9, whose hex field follows a bend that moved the road sideways.
    [Theory]
    [InlineData(0)]
    [InlineData(8)]
    public void TheLevelIsClearedToTheChestWhichArrowsOpenOnceItsGuardIsDead(int levelCount)
    {
        var o = PlayLevel(passive: false, levelCount);
        Assert.True(o.BigWin, $"ended in {o.Result} (small win: {o.SmallWin}); path: {string.Join(" > ", o.Path)}");
        Assert.True(o.ChestShotOpen, "the chest was not shot open");
        Assert.False(o.ChestHitEarly, "the chest took an arrow while its guard stood");
    }

    [Fact]
    public void APlayerWhoStopsShootingAtTheShootOutIsReachedByTheDeadlyEnemyAndLoses()
    {
        // The passive player gives the one tap the hint asks for, which wakes the crowd, and no more.
        var o = PlayLevelOne(passive: true);
        Assert.True(o.Path.Contains(State.FPS), $"no shooting phase; path: {string.Join(" > ", o.Path)}");
        Assert.Equal(State.Lose, o.Result);
    }
}
