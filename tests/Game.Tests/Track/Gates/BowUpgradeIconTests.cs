/*
 * Tests that the icon on a bow-upgrade gate follows the bow in use, that the gate disappears once
 * no better bow can be had, and that the shipped gate grants tiers correctly. Checked builds a
 * gate carrying a checker and a fetcher; the fetchers share one static Instance, which holds the
 * checkers of both gates and passes new bow indexes on to them. Tests set the tier through the
 * merge index of BowFixture, then start the run, raise the bow or shoot the gate.
 */
using Fletchline.Engine;
using Fletchline.Engine.Content;
using Fletchline.Game.Tests.Combat;

namespace Fletchline.Game.Tests.Track.Gates;

/// <summary>The bow-upgrade gates' icons and checker against real bows (four tiers, the last usable is tier 2), and the shipped gate's grant.</summary>
public sealed class BowUpgradeIconTests : IDisposable
{
    private readonly BowFixture _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// The gate is kept inactive until the checker has its icons and the fetcher its checker, then
    /// activated and given one frame to start.
    /// </summary>
    private (BowLevelFetcher Fetcher, FillerBowUpgradeGateChecker Checker, SceneObject Gate) Checked(string name)
    {
        var gate = new SceneObject(name);
        gate.SetActive(false);
        var checker = gate.AddComponent<FillerBowUpgradeGateChecker>();
        checker.gate2destroy = gate;
        checker.bowIconImages = new SceneObject?[4];
        // One icon for each of the four bow tiers, so an icon's position in the array is the tier
        // it stands for.
        for (int k = 0; k < 4; k++)
        {
            checker.bowIconImages[k] = new SceneObject("Icon" + k);
            checker.bowIconImages[k]!.Transform.SetParent(gate.Transform, false);
        }

        var fetcher = gate.AddComponent<BowLevelFetcher>();
        fetcher.upgradeChecker = checker;
        gate.SetActive(true);
        _rig.Frames(1);
        return (fetcher, checker, gate);
    }

    /// <summary>
    /// Gives the position of the first active icon, or -1 when none is active.
    /// </summary>
    private static int ShownIcon(FillerBowUpgradeGateChecker checker) =>
        Array.FindIndex(checker.bowIconImages, i => i!.ActiveSelf);

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void AtTheRunsStartTheCheckerShowsTheBowOrTakesTheGateAwayAtTheLastUsableBow(int tier, bool removed)
    {
        // The tier is set before the gate is built and the run started, because the checker reads
        // it at the start of the run.
        _rig.Merge.currentIndexx = tier;
        var (_, checker, gate) = Checked("BowGate");
        _rig.States.CollectToInGameStart();
        _rig.Frames(1);
        Assert.Equal(removed, gate.IsDestroyed);
        if (!removed)
        {
            Assert.Equal(tier, ShownIcon(checker));
        }
    }

    [Fact]
    public void EveryCheckerOfTheLevelFollowsTheRebuiltBows()
    {
        var (first, one, _) = Checked("First");
        var (_, two, secondGate) = Checked("Second");
        // The fetcher built first stays the Instance, and the second gate's checker joins its
        // list, which makes the count 2.
        Assert.Same(first, BowLevelFetcher.Instance);
        Assert.Equal(2, first.fillerBowCheckers.Count);

        _rig.EquipRunBow();
        _rig.Merge.currentIndexx = 0;
        // Raises the bow from tier 0 to 1, and both gates must move to icon 1.
        _rig.Changer.Increment(true);
        Assert.Equal(1, ShownIcon(one));
        Assert.Equal(1, ShownIcon(two));

        // An index below the icon shown keeps the higher one; the last usable bow takes the gates away.
        first.SetNewBowIndexes(0);
        Assert.Equal(1, ShownIcon(one));
        // This raise reaches tier 2, the last usable one. The frame after it lets the gates be
        // removed.
        _rig.Changer.Increment(true);
        _rig.Frames(1);
        Assert.True(secondGate.IsDestroyed);
    }

    [Fact]
    public void TheShippedBowGateRaisesTheBowOneTierForEveryFullSegment()
    {
        var library = new ContentLibrary(RepoPaths.Content, typeof(GameStatesController).Assembly);
        _rig.EquipRunBow();
        _rig.Merge.currentIndexx = 0;
        var group = EngineObject.Instantiate(library.GetTemplate("BowUpgradeGate"));
        _rig.Frames(1);
        var gate = group.GetComponentInChildren<PowerUpProgressiveBowUpgrade>()!;
        gate.canBeAffected = true;
        for (int k = 0; k < 10; k++)
        {
            gate.Hit(new BulletInMagazine(0, BulletTags.None), gate.Transform.Position, System.Numerics.Vector3.UnitZ);
        }

        // Ten arrows fill two segments, so collecting lifts the bow from tier 0 to 2.
        Assert.Equal(2, gate.ReachedSteps);
        gate.GetCollected();
        Assert.Equal(2, _rig.Merge.currentIndexx);

        // Past the last usable bow nothing more is granted.
        _rig.Merge.currentIndexx = 1;
        var again = EngineObject.Instantiate(library.GetTemplate("BowUpgradeGate")).GetComponentInChildren<PowerUpProgressiveBowUpgrade>()!;
        _rig.Frames(1);
        again.canBeAffected = true;
        // Five more arrows than before, starting from tier 1: even two steps would pass tier 2,
        // yet the bow must stop there.
        for (int k = 0; k < 15; k++)
        {
            again.Hit(new BulletInMagazine(0, BulletTags.None), again.Transform.Position, System.Numerics.Vector3.UnitZ);
        }

        again.GetCollected();
        Assert.Equal(2, _rig.Merge.currentIndexx);
    }
}
