/*
 * Damages a level table or its pattern series in one place per run and checks that loading logs a
 * single error and falls back. The theory runs once for each row of Breaks: the first string
 * selects a case in Break, the second is a fragment the error must contain. Break runs as the
 * NewScene callback, before any level is read. A key without a matching case would leave the table
 * sound, so the two sets of strings must stay in step.
 */
using Fletchline.Engine;

namespace Fletchline.Game.Tests.Track.Level;

/// <summary>
/// A level table that breaks one rule is reported once when it loads, naming the list and the entry,
/// and every level then gets the first normal level instead of an index fault.
/// </summary>
public sealed class BrokenTableTests
{
    /// <summary>
    /// Indices in the fragments count from zero, and the upper bound of a range is exclusive, so
    /// (4, 4) and (1, 1) hold no level.
    /// </summary>
    public static TheoryData<string, string> Breaks => new()
    {
        { "boss period 0", "bossLevelPeriod is 0" },
        { "bonus period -1", "bonusLevelPeriod is -1" },
        { "empty normal range", "randomLevelIntervals[1] (4, 4)" },
        { "boss range past its list", "randomBossLevelIntervals[0] (0, 3)" },
        { "no bonus ranges", "randomBonusLevelIntervals is empty" },
        { "no bonus levels", "bonusLevels is empty" },
        { "missing normal level", "levels[2] is missing" },
        { "missing boss end", "bossLevelEndPrefabs[1] is missing" },
        { "bonus on a boss index", "bonus level 2 (matrix index 26)" },
        { "series range empty", "levelPatterns[0].randomizableLevelIntervals[0] (1, 1)" },
        { "series without ranges", "levelPatterns[1].randomizableLevelIntervals is empty" },
    };

    [Theory]
    [MemberData(nameof(Breaks))]
    public void ABrokenTableIsReportedOnceByListAndEntryAndFallsBackToTheFirstNormalLevel(string brokenBy, string named)
    {
        using var t = new LevelTableFixture();
        t.Logs.Expect(named);
        t.NewScene((holder, provider) => Break(brokenBy, t, holder, provider));
        var levels = new List<string>();
        // In a sound table 3 is a boss level and 10 and 26 are bonus levels, so N0+H0 for all five
        // numbers shows the fallback at work.
        foreach (int n in new[] { 0, 3, 10, 26, 40 })
        {
            t.Levels.LevelIndex = n;
            levels.Add(t.Pieces());
        }

        Assert.All(levels, l => Assert.Equal("N0+H0", l));
        Assert.False(t.Levels.isBossLevel);

        // Five levels were selected after the load, so a single error also shows that selecting a
        // level does not report the fault again.
        var error = Assert.Single(t.Logs.Errors);
        Assert.Contains(named, error);
    }

    private static void Break(string brokenBy, LevelTableFixture t, LevelMatrixHolder holder, LevelPrefabsProvider provider)
    {
        switch (brokenBy)
        {
            case "boss period 0": holder.bossLevelPeriod = 0; break;
            case "bonus period -1": holder.bonusLevelPeriod = -1; break;
            case "empty normal range": holder.randomLevelIntervals = new() { new IntPair(2, 6), new IntPair(4, 4) }; break;
            case "boss range past its list": holder.randomBossLevelIntervals = new() { new IntPair(0, 3) }; break;
            case "no bonus ranges": holder.randomBonusLevelIntervals = new(); break;
            // The ranges are emptied as well, yet the single error still has to name bonusLevels.
            case "no bonus levels": holder.bonusLevels = new(); holder.randomBonusLevelIntervals = new(); break;
            case "missing normal level": holder.levels[2] = null!; break;
            case "missing boss end": holder.bossLevelEndPrefabs[1] = null; break;
            // Bonus levels fall on 10, 18 and 26. With a boss on every third level (2, 5, ... 26)
            // the first two stay clear, and bonus level 2, counted from zero, is the first to
            // collide.
            case "bonus on a boss index": holder.bossLevelPeriod = 3; break;
            case "series range empty":
                provider.levelPatterns = new() { LevelTableFixture.Series(LevelPatternType.Saber, 5, 7, new IntPair(1, 1), t.Level("S0")) };
                break;
            case "series without ranges":
                // Series takes a range as an argument, so the list is emptied afterwards. The
                // sound series placed before this one makes the reported index 1.
                var series = LevelTableFixture.Series(LevelPatternType.Saber, 6, 9, new IntPair(0, 1), t.Level("S0"));
                series.randomizableLevelIntervals.Clear();
                provider.levelPatterns = new() { LevelTableFixture.Series(LevelPatternType.Saber, 5, 7, new IntPair(0, 1), t.Level("S0")), series };
                break;
        }
    }
}
