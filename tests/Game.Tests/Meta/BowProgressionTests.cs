/*
 * Runs MergeGunController through a merge screen and checks which bow it ends up with. MakeBows
 * gives it one prefab per threshold, and a test then adds points and lets frames pass while the
 * counter climbs and the bows change. The minimum bow is read from Prefs, so a test that needs one
 * stores it before the controller is made. CanStart tells whether the counter has caught up with
 * the points.
 */
using Fletchline.Engine;

namespace Fletchline.Game.Tests.Meta;

/// <summary>The bow on the merge screen: the stored minimum bow, the counter and the bow changes it makes.</summary>
public sealed class BowProgressionTests : IDisposable
{
    private readonly RuntimeFixture _fixture;
    private readonly EngineRuntime _rt;

    public BowProgressionTests()
    {
        _fixture = new RuntimeFixture();
        _rt = _fixture.Runtime;
    }

    public void Dispose() => _fixture.Dispose();

    private MergeGunController MakeBows(params int[] thresholds)
    {
        var parent = new SceneObject("spawn").Transform;
        var merge = new SceneObject("bows").AddComponent<MergeGunController>();
        merge.spawnParent = parent;
        // The bows are created as templates, to be copied from, and named by index so that a test
        // can tell from the current bow's name which prefab it came from.
        using (_rt.BeginTemplateBuild())
        {
            for (int k = 0; k < thresholds.Length; k++)
            {
                merge.mergeGuns.Add(new MergeGunContainer { prefab = new SceneObject("Bow" + k), minLevelTotal = thresholds[k] });
            }
        }

        return merge;
    }

    private void Seconds(float s)
    {
        // The cast cuts off a part frame, so the time that passes is the whole number of 1/60 s
        // frames within s.
        for (int k = 0; k < (int)(s * 60f); k++)
        {
            _rt.Frame(1f / 60f);
        }
    }

    /// <summary>
    /// Points are added on top of the stored bow's threshold, and the last threshold reached
    /// decides. Row three: 10 + 20 + 45 + 30 = 105 passes 100 but not 150, so bow 4. Row four
    /// starts from 30, and 30 + 35 = 65 passes 60, so bow 3. Row five is at the last bow already
    /// and stays there. The run index is a separate number: 105 points give 4 and 3.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 10, 30, 60 }, 0, new[] { 35 }, 2, 1)]
    [InlineData(new[] { 0, 10, 30, 60 }, 0, new[] { 4, 5 }, 0, 0)]
    [InlineData(new[] { 0, 10, 30, 60, 100, 150 }, 0, new[] { 10, 20, 45, 30 }, 4, 3)]
    [InlineData(new[] { 0, 10, 30, 60, 100, 150 }, 2, new[] { 35 }, 3, 3)]
    [InlineData(new[] { 0, 10, 30, 60 }, 3, new[] { 500 }, 3, 0)]
    public void TheBowReachedForMergedArrows(int[] thresholds, int storedBase, int[] arrows, int bow, int runIndex)
    {
        Prefs.SetInt(MergeGunController.BaseGunIndexKey, storedBase);
        var merge = MakeBows(thresholds);
        _rt.Frame(1f / 60f);
        Assert.Equal(thresholds[storedBase], merge.totalLevelTotal);
        int total = 0;
        foreach (int points in arrows)
        {
            merge.AddLevel(points);
            total += points;
        }

        merge.CalculateMoveSpeed(total);
        Seconds(3f);
        Assert.True(merge.CanStart);
        Assert.Equal(bow, merge.currentIndex);
        Assert.Equal(runIndex, merge.currentIndexx);
        Assert.Equal("Bow" + bow, merge.currentGun!.Name.Replace("(Clone)", "").Trim());
        // A single child means that the bows passed on the way were taken out from under the
        // parent.
        Assert.Equal(1, merge.spawnParent!.ChildCount);
    }

    [Fact]
    public void TheCounterSpeedsUpForManyPointsAndHoldsTheHandOverUntilItHasCaughtUp()
    {
        var merge = MakeBows(0, 10, 30, 60);
        _rt.Frame(1f / 60f);
        merge.CalculateMoveSpeed(400);
        Assert.Equal(400f, merge.moveSpeed);
        // A smaller amount does not lower a speed that was already raised.
        merge.CalculateMoveSpeed(10);
        Assert.Equal(400f, merge.moveSpeed);

        // At 40 points a second, 20 points need half a second. One frame covers less than one
        // point, so the hand-over is still held; after a further second it is free.
        merge.moveSpeed = 40f;
        merge.AddLevel(20);
        _rt.Frame(1f / 60f);
        Assert.False(merge.CanStart);
        Seconds(1f);
        Assert.True(merge.CanStart);
        Assert.Equal(20, merge.currentLevelTotal);
    }

    [Fact]
    public void TheBarCountsFromZeroAtTheFirstBowAndTheStoredMinimumStopsAtTheLastEntry()
    {
        var image = new SceneObject("fill", rect: true).AddComponent<UiImage>();
        new SceneObject("bar").AddComponent<MergeProgressBarController>().fillImage = image;
        var merge = MakeBows(5, 10, 30, 60);
        _rt.Frame(1f / 60f);

        // 5 of the 10 points to the second bow: half the bar, mapped into 0.28..1.
        Assert.Equal(0.28f + 0.5f * 0.72f, image.FillAmount, 4);

        // Five increases on four bows: the index must stop at 3. The default of -1 in the check
        // below would reveal a key that was never written.
        for (int k = 0; k < 5; k++)
        {
            merge.IncreaseBaseGunIndex();
        }

        Assert.Equal(3, Prefs.GetInt(MergeGunController.BaseGunIndexKey, -1));
        Assert.Equal(3, merge.currentIndex);
        Assert.Equal(60, merge.totalLevelTotal);
    }
}
