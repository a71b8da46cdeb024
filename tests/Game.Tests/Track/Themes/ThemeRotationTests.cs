using Fletchline.Engine;

namespace Fletchline.Game.Tests.Track.Themes;

/// <summary>
/// Which theme group a level gets: the group's counter is read back from the store when the scene
/// is built, wins count for the current group, and the pool moves on once the interval is reached.
/// </summary>
public sealed class ThemeRotationTests : IDisposable
{
    private const float Step = 0.02f;
    private readonly RuntimeFixture _fixture = new();

    private EngineRuntime Rt => _fixture.Runtime;

    public void Dispose() => _fixture.Dispose();

    [Theory]
    [InlineData(0, 0, 5, "A", 0)]
    [InlineData(0, 4, 5, "A", 4)]
    [InlineData(0, 5, 5, "B", 0)]
    [InlineData(1, 2, 2, "A", 0)]
    [InlineData(1, 1, 2, "B", 1)]
    public void StoredCounterDecidesTheGroupOfTheNextLevel(int themeCount, int storedCounter, int interval, string expected, int counterAfter)
    {
        Prefs.SetInt(LevelManager.ThemeCountKey, themeCount);
        Prefs.SetInt(ThemeList.ThemeLevelIndexKey, storedCounter);
        var (levels, _) = LoadScene(interval);

        var chosen = levels.GetTheme();

        Assert.Equal(expected, chosen!.name);
        Assert.Equal(counterAfter, Prefs.GetInt(ThemeList.ThemeLevelIndexKey, -1));
    }

    [Fact]
    public void WonLevelsRotateTheGroupsAcrossLoadsAndLostOnesDoNot()
    {
        // interval 2: two won levels per group; the third load of group A moves on to B.
        var outcomes = new[] { true, false, true, true, true, true, true };
        var expected = new[] { "A", "A", "A", "B", "B", "A", "A" };
        var seen = new List<string>();
        foreach (bool won in outcomes)
        {
            var (levels, changer) = LoadScene(2);
            seen.Add(levels.GetTheme()!.name);
            Rt.Frame(Step);
            if (won)
            {
                levels.IncreaseLevelCount();
                Rt.Frame(Step);
            }

            EngineObject.DestroyImmediate(levels.SceneObject);
            EngineObject.DestroyImmediate(changer.SceneObject);
        }

        Assert.Equal(expected, seen);
    }

    [Fact]
    public void AWinInTheFrameOfTheReloadStillCounts()
    {
        var (levels, changer) = LoadScene(5);
        levels.GetTheme();
        Rt.Frame(Step);
        levels.IncreaseLevelCount();
        levels.IncreaseLevelCount();
        EngineObject.DestroyImmediate(changer.SceneObject);

        Assert.Equal(2, Prefs.GetInt(ThemeList.ThemeLevelIndexKey, -1));
    }

    // Both objects are filled in before they are created, in scene order, as a scene load does.
    private static (LevelManager Levels, ThemeChanger Changer) LoadScene(int interval)
    {
        var levelsObject = new SceneObject("LevelManager");
        levelsObject.SetActive(false);
        var levels = levelsObject.AddComponent<LevelManager>();
        levels.themeChangeInterval = interval;
        levels.themePool = new List<ThemeList> { new() { name = "A" }, new() { name = "B" } };
        var changerObject = new SceneObject("ThemeChanger");
        changerObject.SetActive(false);
        var changer = changerObject.AddComponent<ThemeChanger>();
        levelsObject.SetActive(true);
        changerObject.SetActive(true);
        return (levels, changer);
    }
}
