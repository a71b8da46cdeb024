/*
 * Checks what the merge screen shows once it has started, for different saved levels, saved cells
 * and column counts. Each case sets Prefs and grid fields in beforeStart, because the grid decides
 * on its first arrow, tutorial and position while the fixture's constructor runs.
 */
using System.Numerics;
using Fletchline.Engine;

namespace Fletchline.Game.Tests.Meta;

/// <summary>The merge screen's start: first arrow or tutorial, the rewarded spawn's level rule, centring.</summary>
public sealed class GridMergeTests
{
    /// <summary>
    /// The level is saved before the LevelManager is made, so it is there whenever that reads it.
    /// The hint starts hidden, so seeing it active proves the grid switched it on.
    /// </summary>
    private static GridMergeFixture AtLevel(int level, bool wrapper = false, int columns = 3, int used = 3) =>
        new(columns: columns, beforeStart: r =>
        {
            Prefs.SetInt("LevelCount", level);
            GridMergeFixture.Make<LevelManager>("levels");
            if (wrapper)
            {
                new SceneObject("ads").AddComponent<AdManagerBase>();
            }

            r.Grid.columnCount = used;
            r.Grid.playButton = new SceneObject("play", rect: true).AddComponent<UiButton>();
            r.Grid.tutorialObj = new SceneObject("hint");
            r.Grid.tutorialObj.SetActive(false);
        });

    /// <summary>
    /// The rewarded spawn is offered from level 1, or from level 2 when an AdManagerBase exists.
    /// </summary>
    [Theory]
    [InlineData(0, false, false)]
    [InlineData(1, false, true)]
    [InlineData(1, true, false)]
    [InlineData(2, true, true)]
    public void AnEmptyGridStartsWithTheTutorialOnlyAtTheFirstLevel(int level, bool wrapper, bool rewarded)
    {
        using var rig = AtLevel(level, wrapper);
        bool first = level == 0;
        // The first five characters of the layout are the first row of three cells.
        Assert.Equal(first ? "- - -" : "0 - -", rig.Layout()[..5]);
        Assert.Equal(first, rig.Grid.tutorialObj!.ActiveSelf);
        Assert.Equal(!first, rig.Grid.playButton!.SceneObject.ActiveSelf);
        Assert.Equal(rewarded, rig.Grid.rewardedSpawnAvailable);

        // The free first arrow is no purchase: nothing counted toward the spawn step.
        Assert.Equal(0, rig.Spawn.currentSpawnedCount);
        if (first)
        {
            // The first arrow ends the tutorial: the hint goes and Play appears.
            rig.Grid.SpawnArrowInLevel(0);
            Assert.True(rig.Grid.playButton.SceneObject.ActiveSelf);
            Assert.False(rig.Grid.tutorialObj.ActiveSelf);
        }
    }

    [Fact]
    public void AStoredGridComesBackInsteadOfAFreeArrow()
    {
        using var rig = new GridMergeFixture(beforeStart: r =>
        {
            Prefs.SetInt("LevelCount", 4);
            GridMergeFixture.Make<LevelManager>("levels");
            Prefs.SetInt(GridElement.SaveKey(1, 2), 3);
        });
        Assert.Equal("- - - / - - 3 / - - -", rig.Layout());
    }

    /// <summary>
    /// The scene X is 5 and two columns give 1.5; three columns lie halfway, 1.5 + 3.5 / 2 = 3.25,
    /// and all four leave the grid at 5.
    /// </summary>
    [Theory]
    [InlineData(4, 2, 1.5f)]
    [InlineData(4, 3, 3.25f)]
    [InlineData(4, 4, 5f)]
    public void TheGridSlidesFromTheMinimumOffsetToItsSceneXWithTheColumnsInUse(int columns, int used, float x)
    {
        using var rig = new GridMergeFixture(columns: columns, beforeStart: r =>
        {
            r.Grid.Transform.Position = new Vector3(5f, 0f, 0f);
            r.Grid.columnCount = used;
        });
        Assert.Equal(used, rig.Grid.activeColumns.Count);
        Assert.Equal(x, rig.Grid.Transform.Position.X, 4);
        for (int c = 0; c < columns; c++)
        {
            // Columns beyond the used count are switched off, not removed.
            Assert.Equal(c < used, rig.Grid.columns[c].SceneObject.ActiveSelf);
        }
    }
}
