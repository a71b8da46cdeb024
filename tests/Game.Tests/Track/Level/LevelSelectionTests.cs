/*
 * Plays through level numbers in order and compares each chosen level, with the counters stored
 * after it, to a written table. A single fixture lasts for the whole of a test while NewScene
 * rebuilds the scene, so progress passes from one level to the next only through the stored
 * preferences. The smaller tests set those preferences directly to reach one situation: a test
 * level, a completed end, or a replay after a loss.
 */
using Fletchline.Engine;

namespace Fletchline.Game.Tests.Track.Level;

/// <summary>
/// Level selection over total level numbers 0 to 40, each level won and its end completed as the level
/// end does (a boss arena counts a boss level, a hex end a hex end, a bonus level neither), with the
/// scene rebuilt in between. Rows: number, pattern type, "boss" when the level is flagged as a boss
/// level, its pieces, then the stored counters after the result.
/// </summary>
public sealed class LevelSelectionTests
{
    /// <summary>
    /// Boss levels come every fourth number from 3 and bonus levels every eighth from 10. Normal
    /// levels play N0 to N5 once and then cycle through N2 to N5; boss and bonus levels do not
    /// advance that cycle, so N3 at 9 is followed by N4 at 12. Boss ends rotate E0, E1, E2, and H0
    /// is used only while no hex end has been completed.
    /// </summary>
    private static readonly string[] WithoutSeries =
    {
        "0 Normal N0+H0 | boss=0 hex=1",
        "1 Normal N1+H1 | boss=0 hex=2",
        "2 Normal N2+H1 | boss=0 hex=3",
        "3 Normal boss B0+E0 | boss=1 hex=3",
        "4 Normal N3+H1 | boss=1 hex=4",
        "5 Normal N4+H1 | boss=1 hex=5",
        "6 Normal N5+H1 | boss=1 hex=6",
        "7 Normal boss B1+E1 | boss=2 hex=6",
        "8 Normal N2+H1 | boss=2 hex=7",
        "9 Normal N3+H1 | boss=2 hex=8",
        "10 Normal boss X0 | boss=2 hex=8",
        "11 Normal boss B1+E2 | boss=3 hex=8",
        "12 Normal N4+H1 | boss=3 hex=9",
        "13 Normal N5+H1 | boss=3 hex=10",
        "14 Normal N2+H1 | boss=3 hex=11",
        "15 Normal boss B1+E0 | boss=4 hex=11",
        "16 Normal N3+H1 | boss=4 hex=12",
        "17 Normal N4+H1 | boss=4 hex=13",
        "18 Normal boss X0 | boss=4 hex=13",
        "19 Normal boss B1+E1 | boss=5 hex=13",
        "20 Normal N5+H1 | boss=5 hex=14",
        "21 Normal N2+H1 | boss=5 hex=15",
        "22 Normal N3+H1 | boss=5 hex=16",
        "23 Normal boss B1+E2 | boss=6 hex=16",
        "24 Normal N4+H1 | boss=6 hex=17",
        "25 Normal N5+H1 | boss=6 hex=18",
        "26 Normal boss X0 | boss=6 hex=18",
        "27 Normal boss B1+E0 | boss=7 hex=18",
        "28 Normal N2+H1 | boss=7 hex=19",
        "29 Normal N3+H1 | boss=7 hex=20",
        "30 Normal N4+H1 | boss=7 hex=21",
        "31 Normal boss B1+E1 | boss=8 hex=21",
        "32 Normal N5+H1 | boss=8 hex=22",
        "33 Normal N2+H1 | boss=8 hex=23",
        "34 Normal boss X0 | boss=8 hex=23",
        "35 Normal boss B1+E2 | boss=9 hex=23",
        "36 Normal N3+H1 | boss=9 hex=24",
        "37 Normal N4+H1 | boss=9 hex=25",
        "38 Normal N5+H1 | boss=9 hex=26",
        "39 Normal boss B1+E0 | boss=10 hex=26",
        "40 Normal N2+H1 | boss=10 hex=27",
    };

    // Saber from 5 every 7 (two levels, then its second again); RewardRoom from 12 every 10, which
    // loses 12 to the earlier series. Series levels end in a hex end of their own.
    private static readonly string[] WithSeries =
    {
        "0 Normal N0+H0 | s0=0 s1=0 boss=0 hex=1",
        "1 Normal N1+H1 | s0=0 s1=0 boss=0 hex=2",
        "2 Normal N2+H1 | s0=0 s1=0 boss=0 hex=3",
        "3 Normal boss B0+E0 | s0=0 s1=0 boss=1 hex=3",
        "4 Normal N3+H1 | s0=0 s1=0 boss=1 hex=4",
        "5 Saber S0 | s0=1 s1=0 boss=1 hex=5",
        "6 Normal N4+H1 | s0=1 s1=0 boss=1 hex=6",
        "7 Normal N5+H1 | s0=1 s1=0 boss=1 hex=7",
        "8 Normal boss B1+E1 | s0=1 s1=0 boss=2 hex=7",
        "9 Normal N2+H1 | s0=1 s1=0 boss=2 hex=8",
        "10 Normal N3+H1 | s0=1 s1=0 boss=2 hex=9",
        "11 Normal boss X0 | s0=1 s1=0 boss=2 hex=9",
        "12 Saber S1 | s0=2 s1=0 boss=2 hex=10",
        "13 Normal boss B1+E2 | s0=2 s1=0 boss=3 hex=10",
        "14 Normal N4+H1 | s0=2 s1=0 boss=3 hex=11",
        "15 Normal N5+H1 | s0=2 s1=0 boss=3 hex=12",
        "16 Normal N2+H1 | s0=2 s1=0 boss=3 hex=13",
        "17 Normal boss B1+E0 | s0=2 s1=0 boss=4 hex=13",
        "18 Normal N3+H1 | s0=2 s1=0 boss=4 hex=14",
        "19 Saber S1 | s0=3 s1=0 boss=4 hex=15",
        "20 Normal N4+H1 | s0=3 s1=0 boss=4 hex=16",
        "21 Normal boss X0 | s0=3 s1=0 boss=4 hex=16",
        "22 RewardRoom R0 | s0=3 s1=1 boss=4 hex=17",
        "23 Normal boss B1+E1 | s0=3 s1=1 boss=5 hex=17",
        "24 Normal N5+H1 | s0=3 s1=1 boss=5 hex=18",
        "25 Normal N2+H1 | s0=3 s1=1 boss=5 hex=19",
        "26 Saber S1 | s0=4 s1=1 boss=5 hex=20",
        "27 Normal N3+H1 | s0=4 s1=1 boss=5 hex=21",
        "28 Normal boss B1+E2 | s0=4 s1=1 boss=6 hex=21",
        "29 Normal N4+H1 | s0=4 s1=1 boss=6 hex=22",
        "30 Normal N5+H1 | s0=4 s1=1 boss=6 hex=23",
        "31 Normal boss X0 | s0=4 s1=1 boss=6 hex=23",
        "32 RewardRoom R0 | s0=4 s1=2 boss=6 hex=24",
        "33 Saber S1 | s0=5 s1=2 boss=6 hex=25",
        "34 Normal boss B1+E0 | s0=5 s1=2 boss=7 hex=25",
        "35 Normal N2+H1 | s0=5 s1=2 boss=7 hex=26",
        "36 Normal N3+H1 | s0=5 s1=2 boss=7 hex=27",
        "37 Normal N4+H1 | s0=5 s1=2 boss=7 hex=28",
        "38 Normal boss B1+E1 | s0=5 s1=2 boss=8 hex=28",
        "39 Normal N5+H1 | s0=5 s1=2 boss=8 hex=29",
        "40 Saber S1 | s0=6 s1=2 boss=8 hex=30",
    };

    /// <summary>
    /// With series, the matrix index is the level number less the series levels already won. Level
    /// 13 comes after two of them and so plays index 11, B1+E2, just as row 11 does without series.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void LevelsZeroToFortyFollowTheTableAndTheCountersOfEachResult(bool withSeries)
    {
        using var t = new LevelTableFixture();
        var rows = new List<string>();
        for (int n = 0; n <= 40; n++)
        {
            // The callback sets the series again for each scene, because each one is built anew.
            t.NewScene((_, provider) =>
            {
                if (withSeries)
                {
                    provider.levelPatterns = new()
                    {
                        LevelTableFixture.Series(LevelPatternType.Saber, 5, 7, new IntPair(1, 2), t.Level("S0"), t.Level("S1")),
                        LevelTableFixture.Series(LevelPatternType.RewardRoom, 12, 10, new IntPair(0, 1), t.Level("R0")),
                    };
                }
            });
            // Only the IncreaseLevelCount call of the previous round moves this number on.
            Assert.Equal(n, t.Levels.LevelIndex);
            // Read before the result is recorded, since the counters changed below decide which
            // level comes next.
            string pieces = t.Pieces();

            // The result is recorded, then the level end counts what it closed.
            t.Levels.IncreaseLevelCount();
            // The fixture's names tell the kinds apart: only boss ends contain E and only bonus
            // levels start with X. Normal and series levels are what remains, and both count a hex
            // end.
            if (pieces.Contains('E'))
            {
                t.Holder.BossLevelCompleted();
            }
            else if (!pieces.StartsWith('X'))
            {
                t.Holder.HexaEndCompleted();
            }

            string series = withSeries ? $"s0={Prefs.GetInt("levelPattern0", 0)} s1={Prefs.GetInt("levelPattern1", 0)} " : "";
            // The pattern type and boss flag are read after the count has gone up and must still
            // describe the level just played.
            rows.Add($"{n} {t.Levels.PatternType}{(t.Levels.isBossLevel ? " boss" : "")} {pieces} | {series}boss={Prefs.GetInt("completed_boss_level", 0)} hex={Prefs.GetInt("completed_hexa_end", 0)}");
        }

        Assert.Equal(withSeries ? WithSeries : WithoutSeries, rows);
    }

    /// <summary>
    /// The four numbers would otherwise give a normal, a boss, a series and a bonus level, so the
    /// test level has to take precedence over each kind of selection.
    /// </summary>
    [Fact]
    public void TheTestLevelReplacesEveryLevelAndTouchesNothingElse()
    {
        using var t = new LevelTableFixture();
        foreach (int n in new[] { 0, 3, 5, 10 })
        {
            Prefs.SetInt("LevelCount", n);
            t.NewScene((holder, provider) =>
            {
                holder.testLevelActive = true;
                holder.testLevel = new() { t.Level("T0") };
                provider.levelPatterns = new() { LevelTableFixture.Series(LevelPatternType.Saber, 5, 7, new IntPair(0, 1), t.Level("S0")) };
            });
            Assert.Equal("T0", t.Pieces());
            Assert.False(t.Levels.isBossLevel);
            Assert.Equal(LevelPatternType.Normal, t.Levels.PatternType);
        }
    }

    /// <summary>
    /// Nothing asks for a level between the scene's start and the completed end, so the count must
    /// come from storage at that moment; starting from zero would store 1 instead of 5. A negative
    /// count is treated as zero, so -3 becomes 1.
    /// </summary>
    [Theory]
    [InlineData("completed_boss_level", 4, 5)]
    [InlineData("completed_hexa_end", 2, 3)]
    [InlineData("completed_hexa_end", -3, 1)]
    public void ACompletedEndRaisesTheStoredCountEvenWhenThisSceneNeverReadIt(string key, int stored, int expected)
    {
        using var t = new LevelTableFixture();
        // Stored before the scene is made, as if left by an earlier session.
        Prefs.SetInt(key, stored);
        t.NewScene();
        if (key == "completed_boss_level")
        {
            t.Holder.BossLevelCompleted();
        }
        else
        {
            t.Holder.HexaEndCompleted();
        }

        Assert.Equal(expected, Prefs.GetInt(key, 0));
    }

    [Fact]
    public void ALevelReplayedAfterALossKeepsItsSeriesLevelAndTheMatrixSkipsNothing()
    {
        using var t = new LevelTableFixture();
        Prefs.SetInt("LevelCount", 5);
        // Each call rebuilds the scene with the same series but leaves the stored level count
        // alone, which is what a retry looks like.
        void Scene() => t.NewScene((_, p) => p.levelPatterns = new() { LevelTableFixture.Series(LevelPatternType.Saber, 5, 7, new IntPair(1, 2), t.Level("S0"), t.Level("S1")) });

        // Lost: no result recorded, so the same series level comes again.
        Scene();
        Assert.Equal("S0", t.Pieces());
        Scene();
        Assert.Equal("S0", t.Pieces());
        // Recording the win is what uses up the series level: it moves the level number to 6 and
        // the series on by one.
        t.Levels.IncreaseLevelCount();

        // Level 6 is matrix index 5, the one after the last matrix level played.
        Scene();
        // Level 6 less one series win is index 5, which holds N4 because index 3 is a boss level.
        // The end is H0, not the H1 of the long table, because no hex end was completed in this
        // test.
        Assert.Equal("N4+H0", t.Pieces());
    }
}
