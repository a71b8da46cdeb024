using Fletchline.Engine;

namespace Fletchline.Game.Tests.Track.Themes;

/// <summary>
/// A level keeps its colours: the shipped game scene built again for the same level, after other draws
/// of the gameplay random source, paints the track with the same theme; over several levels more than
/// one theme shows.
/// </summary>
public sealed class ThemePerLevelTests
{
    [Fact]
    public void EveryLevelShowsTheSameThemeOnEveryVisitAndTheLevelsDoNotAllShareOne()
    {
        using var game = new GameFixture();
        game.Open();
        var roads = new HashSet<Color>();
        for (int level = 0; level < 6; level++)
        {
            var first = Visit(game, level, seed: 11 + level);
            var again = Visit(game, level, seed: 907 + 13 * level);
            Assert.True(first == again, $"level {level + 1} was painted {first} and then {again}");
            roads.Add(first);
        }

        Assert.True(roads.Count > 1, "levels 1 to 6 all showed one theme");
    }

    // The scene is loaded again, as every level result does, at the level wanted.
    private static Color Visit(GameFixture game, int level, int seed)
    {
        var before = GameFixture.States;
        Prefs.SetInt(LevelManager.LevelCountKey, level);
        Rand.Seed(seed);
        Scenes.Load(1);
        game.WaitForReload(before);
        return Assets.Get<Material>("Road")!.Color;
    }
}
