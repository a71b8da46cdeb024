/*
 * Each test fills a grid, presses Play and steps frames until the state machine reaches
 * CollectToRunner, then inspects what was handed over. The damage event fires while the magazine
 * is still empty, so subscribers and settings have to be in place before PlayButton is called. The
 * tests own the rig they get and dispose of it with using.
 */
using Fletchline.Engine;
using State = GameStatesController.State;

namespace Fletchline.Game.Tests.Meta;

/// <summary>Play's hand-over: commit order, average damage, the magazine, the bow and the way into the run.</summary>
public sealed class HandOverTests
{
    // Spawn order is row by row; commit order is column by column.
    private static GridMergeFixture RigWith(params int[] levels)
    {
        var rig = new GridMergeFixture();
        int placed = 0;
        foreach (int level in levels)
        {
            // A spawn that finds no place returns false and is not counted, so a grid too small
            // for the levels shows up as a mismatch below.
            placed += rig.Grid.SpawnArrowInLevel(level) ? 1 : 0;
        }

        rig.Frames(1);
        if (placed != levels.Length)
        {
            string layout = rig.Layout();
            // The caller never receives this rig, so its using cannot dispose of it; that has to
            // happen before Assert.Fail throws.
            rig.Dispose();
            Assert.Fail($"placed {placed} of {levels.Length}: {layout} unlocks {UnlockStatesManager.Instance?.Name} rows {rig.Grid.rowCount} cols {rig.Grid.columnCount} scene cols {rig.Grid.columns.Count}");
        }

        return rig;
    }

    /// <summary>
    /// With three columns, spawning 0, 1, 3, 2 gives row 0 as 0 1 3 and row 1 as 2. Reading down
    /// the columns gives 0 2 1 3. Levels 0 to 3 do 1, 2, 4 and 8 damage here, so the average is (1
    /// + 4 + 2 + 8) / 4 = 3.75.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 1, 3, 2 }, new[] { 0, 2, 1, 3 }, 3.75f, 2)]
    [InlineData(new[] { 1 }, new[] { 1 }, 2f, 0)]
    [InlineData(new[] { 3, 3, 3 }, new[] { 3, 3, 3 }, 8f, 3)]
    [InlineData(new[] { 0, 0, 0, 0, 0, 0, 1 }, new[] { 0, 0, 1, 0, 0, 0, 0 }, 8f / 7f, 1)]
    public void TheHandOverCommitsColumnByColumnAndReachesTheBowOfTheArrowsPoints(int[] spawned, int[] magazine, float average, int bow)
    {
        using var rig = RigWith(spawned);
        var events = new List<string>();
        // Records the magazine count and state at the moment of the event, which shows that the
        // average is settled before the first arrow leaves and while the state is still Merge.
        rig.Grid.onDamageRegistered += () =>
            events.Add($"damage {rig.Grid.averageDamage} magazine {rig.Magazine.bullets.Count} {rig.States.CurrentState}");
        rig.Grid.PlayButton();
        // No count equals -1, so the first poll after the damage event logs the count even when it
        // is still 0.
        int seen = -1;
        var state = rig.States.CurrentState;
        // The condition doubles as a recorder that logs changes as it is polled. Arguments are
        // evaluated left to right, so the joined message is built after the stepping and holds the
        // whole log.
        Assert.True(rig.StepUntil(() =>
        {
            if (rig.Magazine.bullets.Count != seen && events.Count > 0)
            {
                seen = rig.Magazine.bullets.Count;
                events.Add("magazine " + seen);
            }

            if (rig.States.CurrentState != state)
            {
                state = rig.States.CurrentState;
                events.Add(state.ToString());
            }

            // Compares the copy updated just above, so CollectToRunner is in the log before the
            // stepping stops.
            return state == State.CollectToRunner;
        }, 20f), string.Join(", ", events));

        Assert.Equal($"damage {average} magazine 0 Merge", events[0]);
        AssertFillsOneByOneThenRuns(events, magazine.Length);
        Assert.Equal(magazine, rig.Magazine.bullets.Select(b => b.bulletLevel).ToArray());
        Assert.Equal(average, rig.Grid.averageDamage, 4);
        Assert.Equal(bow, rig.Bows.currentIndex);
        Assert.True(rig.States.IsInGame);

        // The run's pools hold looks exactly for the levels committed (the top level has its own rule).
        for (int level = 0; level < 3; level++)
        {
            // Checks both directions: with only level 1 committed, its pool must hold something
            // and those of levels 0 and 2 must be empty.
            Assert.Equal(magazine.Contains(level), ObjectPoolerBullet.PoolDictionary[level][0].Count > 0);
        }
    }

    // After the damage event the magazine fills one arrow at a time; MergeToCollect comes in between
    // (after the progress-bar delay) and the run starts last.
    private static void AssertFillsOneByOneThenRuns(List<string> events, int arrows)
    {
        // Starts at 0 because the damage entry, skipped below, was logged with an empty magazine.
        int last = 0;
        foreach (var e in events.Skip(1))
        {
            if (e.StartsWith("magazine ", StringComparison.Ordinal))
            {
                int n = int.Parse(e["magazine ".Length..], System.Globalization.CultureInfo.InvariantCulture);
                // Counts are logged only when they change, so n equals last only for an opening
                // "magazine 0". After that each entry must be one higher; a jump from 1 to 3
                // fails.
                Assert.True(n == last || n == last + 1, string.Join(", ", events));
                last = n;
            }
        }

        Assert.Equal(arrows, last);
        Assert.Contains("MergeToCollect", events);
        Assert.Equal("CollectToRunner", events[^1]);
    }

    [Fact]
    public void AThrowingDamageSubscriberDoesNotStopTheOthersOrTheRun()
    {
        using var rig = RigWith(2, 2);
        rig.Logs.Expect("broken blocker");
        int heard = 0;
        // The throwing subscriber comes first on purpose. A plain delegate call would stop at its
        // exception, and heard would stay 0.
        rig.Grid.onDamageRegistered += () => throw new InvalidOperationException("broken blocker");
        rig.Grid.onDamageRegistered += () => heard++;
        rig.Grid.PlayButton();
        Assert.True(rig.StepUntil(() => rig.States.CurrentState == State.CollectToRunner, 20f));
        Assert.Equal(1, heard);
        Assert.Equal(4f, rig.Grid.averageDamage);
        Assert.Equal(2, rig.Magazine.bullets.Count);
    }

    [Fact]
    public void FireAndFrostBecomeMagazineTagsAndTheFlightsArePacedToTheCap()
    {
        using var rig = RigWith(1, 1, 1, 1);
        rig.Cell(0, 0).currentBullet!.IsOnFire = true;
        rig.Cell(0, 0).currentBullet!.IsOnFrost = true;
        rig.Cell(0, 1).currentBullet!.IsOnFrost = true;
        // Four arrows share the 0.2 s cap, which gives the 0.05 s cooldown checked below.
        rig.Grid.maxToGunTime = 0.2f;
        rig.Grid.PlayButton();
        Assert.True(rig.StepUntil(() => rig.States.CurrentState == State.CollectToRunner, 20f));
        Assert.Equal(0.05f, rig.Grid.toGunCooldown, 5);
        // The four arrows lie in (0,0), (0,1), (0,2) and (1,0), and are committed as (0,0), (1,0),
        // (0,1), (0,2). The frost-only arrow of cell (0,1) is therefore third in the magazine.
        Assert.Equal(
            new[] { BulletTags.Ice | BulletTags.Fire, BulletTags.None, BulletTags.Ice, BulletTags.None },
            rig.Magazine.bullets.Select(b => b.tags).ToArray());
    }

    [Fact]
    public void TheFastDeveloperHandOverRunsAtTenTimesSpeedAndRestoresItBeforeThePools()
    {
        using var rig = RigWith(1, 2, 3);
        rig.Grid.isPassingArrowMerge = true;
        float atCommit = 0f;
        rig.Grid.onDamageRegistered += () => atCommit = GameTime.TimeScale;
        rig.Grid.PlayButton();
        // The pools must be ready at this point, or the wait below for isReady to turn false would
        // end at once and prove nothing about the order.
        Assert.True(rig.Pools.isReady);

        // The pools start building again when the hand-over sizes them: normal speed is back by then.
        Assert.True(rig.StepUntil(() => !rig.Pools.isReady, 20f));
        // atCommit starts at 0, so this also fails if the event never fired.
        Assert.Equal(10f, atCommit);
        Assert.Equal(1f, GameTime.TimeScale);
        Assert.True(rig.StepUntil(() => rig.States.CurrentState == State.CollectToRunner, 20f));
        Assert.Equal(3, rig.Magazine.bullets.Count);
    }

    [Fact]
    public void PlayNeedsAnArrowAndASecondPressIsIgnored()
    {
        using var rig = new GridMergeFixture();
        int starts = 0;
        rig.Grid.onButtonPressedFirst += () => starts++;
        rig.Grid.PlayButton();
        // The refused press must leave the button usable, since the same grid is played a few
        // lines below.
        Assert.True(rig.Grid.canPlayButton);
        Assert.Equal(0, starts);

        rig.Grid.SpawnArrowInLevel(0);
        rig.Grid.PlayButton();
        // No frame runs between the two presses, so the first must close the button within its own
        // call.
        rig.Grid.PlayButton();
        Assert.Equal(1, starts);
        Assert.False(rig.Grid.canPlayButton);
        Assert.True(rig.Grid.IsTransition);
    }

    [Fact]
    public void AFreshPlayerBuysMergesAndStartsTheRunWithTheMergedArrowInTheMagazine()
    {
        using var rig = new GridMergeFixture(coins: 300);
        for (int k = 0; k < 3; k++)
        {
            rig.Grid.SpawnOneOrdered();
        }

        rig.Frames(2);
        // The first five characters are the three cells of row 0, with "-" for an empty one.
        Assert.Equal("0 0 0", rig.Layout()[..5]);
        rig.Drop(rig.Cell(0, 0), rig.Cell(0, 1));
        Assert.Equal("- 1 0", rig.Layout()[..5]);
        rig.Grid.PlayButton();
        Assert.True(rig.StepUntil(() => rig.States.CurrentState == State.CollectToRunner, 20f));
        // Column 0 is empty after the merge, so the merged arrow in column 1 comes first, then the
        // level 0 arrow in column 2.
        Assert.Equal(new[] { 1, 0 }, rig.Magazine.bullets.Select(b => b.bulletLevel).ToArray());

        // The grid is stored as arranged before Play, for the next level.
        Assert.Equal(-1, Prefs.GetInt(GridElement.SaveKey(0, 0), -5));
        Assert.Equal(1, Prefs.GetInt(GridElement.SaveKey(0, 1), -5));
        Assert.Equal(0, Prefs.GetInt(GridElement.SaveKey(0, 2), -5));
    }
}
