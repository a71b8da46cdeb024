/*
 * Plays the stored bonus level through a scripted session and checks the path, result and saved
 * counters it leaves, then reads the climax count ranges straight from the shipped TrackLevel
 * template. The first test needs the level count stored before the merge screen is built, because
 * the level is chosen from it. The second plays nothing: it instantiates the template and compares
 * its table entries with one another.
 */
using Fletchline.Engine;
using State = GameStatesController.State;

namespace Fletchline.Game.Tests.Play;

/// <summary>
/// The ends of the shipped levels other than the first: a bonus level reaches its shoot-out and chest,
/// and the climax group grows harder with every completed climax.
/// </summary>
public sealed class LevelEndKindsTests
{
    [Fact]
    public void TheFirstBonusLevelReachesItsShootOutAndEndsAtItsChestCountingNoHexEnd()
    {
        using var game = new GameFixture();
        var session = new PlaySession(game.Host, new ScriptedPlayer(game.Host));
        game.Context = () => "path " + string.Join(" > ", session.Path);
        game.Step("open the loading scene", () => Assert.True(game.Host.Start(), "the first scene could not be built"));

        // Matrix index 10 is the first bonus level.
        Prefs.SetInt("LevelCount", 10);
        game.Until("merge screen of level 11 shown", () => GameFixture.MergeScreenShown, 1200);
        // Confirms the stored count selected a bonus level, so a failure here points to the setup
        // and not to the play that follows.
        game.Step("level 11 is a bonus level", () => Assert.True(Singleton<LevelManager>.I!.isBossLevel));

        var result = game.Step("play the bonus level to the next merge screen", () => session.PlayLevel());
        game.Step("the bonus level reached its shoot-out and was won without counting a hex end", () =>
        {
            Assert.Contains(State.FPS, session.Path);
            Assert.Equal(State.Win, result);
            // The count is zero-based, so winning level 11 moves it from 10 to 11.
            Assert.Equal(11, Prefs.GetInt("LevelCount", -1));
            // A key that was never written reads as 0 and passes too.
            Assert.Equal(0, Prefs.GetInt(LevelMatrixHolder.HexaEndCountKey, 0));
        });
    }

    [Fact]
    public void TheShippedClimaxCountsGrowWithTheCompletedClimaxes()
    {
        var library = new Fletchline.Engine.Content.ContentLibrary(RepoPaths.Content, typeof(GameStatesController).Assembly);
        using var rig = new Fletchline.Game.Tests.Track.End.EndFixture();
        var table = EngineObject.Instantiate(library.GetTemplate("TrackLevel")).GetComponent<LevelMatrixHolder>()!;
        var counts = table.climaxMinMaxCounts;
        // Three ranges give the loop at least two comparisons.
        Assert.True(counts.Count >= 3, $"{counts.Count} climax count ranges");
        for (int k = 1; k < counts.Count; k++)
        {
            // The lower bound may repeat from one range to the next, but the upper bound must rise
            // strictly.
            Assert.True(counts[k].x >= counts[k - 1].x && counts[k].y > counts[k - 1].y, $"range {k} does not grow");
        }

        // Past the table the last range stays.
        Assert.Equal(counts[^1], table.GetClimaxCountRange(counts.Count + 5));
        Assert.Equal(counts[0], table.GetClimaxCountRange(0));
    }
}
