/*
 * Tests the triple door that turns delivered arrows into a row of up to twelve big arrows and
 * opens one door for each four of them. A delivery enters through LoadArrows or LoadLessArrows, is
 * counted in over several steps, and the row, the fill and the doors follow. Riding through an
 * open door then spends a third of the row and folds up the whole piece. Other tests cover door
 * levels, which come from a stored value or a rewarded offer, holders with missing parts, and
 * repeated work that must not allocate. DartFixture sets a full stack to 50 arrows.
 */
using System.Numerics;
using Fletchline.Engine;
using Fletchline.Testing;
using PowerUpType = PowerUpSingle.PowerUpType;

namespace Fletchline.Game.Tests.Track.Darts;

public sealed class TripleDoorTests
{
    /// <summary>
    /// The frame lets the holder start; settings and stored values that it reads at its start must
    /// be in place before this call.
    /// </summary>
    private static ProgressedPowerupDoorHolder StartedDoor(DartFixture f)
    {
        var door = f.Door();
        f.Frames(1);
        return door;
    }

    private static bool Open(ProgressedPowerupDoorHolder door, int k) => door.doors2unlock[k]!.ActiveSelf;

    [Fact]
    public void ADeliveryOfTwentyLoadsFiveATimeAndOpensTheFirstDoorAtTheFourthBigArrow()
    {
        using var f = new DartFixture();
        f.FrameDelta = 0.02f;
        var door = StartedDoor(f);
        door.LoadArrows(20);
        // The first five are counted within the call itself; the other three steps of five follow
        // within 0.32 s, long before the big arrows catch up.
        Assert.Equal(5, door.currentArrowCount);
        f.Seconds(0.32f);
        Assert.Equal(20, door.currentArrowCount);

        var rows = new List<int>();
        bool openedBeforeFourth = false;
        f.Until(() =>
        {
            if (rows.Count == 0 || rows[^1] != door.bigArrowModels.Count)
            {
                rows.Add(door.bigArrowModels.Count);
            }

            // Checked in each stepped frame and never reset, so a door that opened too soon for
            // even one frame is caught.
            openedBeforeFourth |= Open(door, 0) && door.bigArrowModels.Count < 4;
            return Open(door, 0);
        }, 200);
        f.Seconds(0.5f);

        // 20 of 50 arrows on a row of 12 gives 4.8, and the fraction is dropped.
        Assert.Equal(4, door.bigArrowModels.Count);
        Assert.True(Open(door, 0));
        Assert.False(openedBeforeFourth);
        Assert.False(Open(door, 1));
        Assert.Equal(1, door.unlockedDoorCount);
        // The charge follows the big arrows in the row, not the raw count: 4 / 12 and not 20 / 50.
        Assert.Equal(4f / 12f, door.currentChargeRatio, 4);
        Assert.Equal(4f / 12f, door.completenessFillOnGates!.FillAmount, 4);
    }

    // 1 arrow (ratio 0.02, floor 0) still shows one big arrow; a second arrow adds none. Past 50 the row
    // stops at 12 and all three doors stand open.
    [Theory]
    [InlineData(new[] { 1 }, 1, 0)]
    [InlineData(new[] { 1, 1 }, 1, 0)]
    [InlineData(new[] { 60 }, 12, 3)]
    [InlineData(new[] { 40, 40 }, 12, 3)]
    public void TheRowOfBigArrowsFollowsTheStack(int[] deliveries, int bigArrows, int doorsOpen)
    {
        using var f = new DartFixture();
        var door = StartedDoor(f);
        foreach (int n in deliveries)
        {
            door.LoadArrows(n);
            f.Seconds(3f);
        }

        // Only the row stops at twelve; the arrow count goes on past the full stack, to 60 or 80.
        Assert.Equal(deliveries.Sum(), door.currentArrowCount);
        Assert.Equal(bigArrows, door.bigArrowModels.Count);
        Assert.Equal(doorsOpen, door.unlockedDoorCount);
    }

    [Fact]
    public void AnEmptyDeliveryShowsTheHeapAndTheNextBigArrowUsesAllOfIt()
    {
        using var f = new DartFixture();
        var door = StartedDoor(f);
        var heap = door.bigArrowHeap!;
        door.LoadArrows(0);
        Assert.All(heap.heapedArrowObjects, a => Assert.True(a!.ActiveSelf));

        // Nothing pending: the next big arrow measures its share against an empty delivery, which counts as used up.
        door.currentArrowCount = 3;
        door.CheckBigArrowCount();
        Assert.Equal(1f, heap.completedRate);
        Assert.All(heap.heapedArrowObjects, a => Assert.False(a!.ActiveSelf));
    }

    [Fact]
    public void AOneHitBoardShowsTwoHeapArrowsAndADeliveryWhileLoadingAddsToWhatIsPending()
    {
        using var f = new DartFixture();
        var door = StartedDoor(f);
        var heap = door.bigArrowHeap!;
        // The heap is cleared first, so the arrows seen afterwards come from this one delivery.
        foreach (var a in heap.heapedArrowObjects)
        {
            a!.SetActive(false);
        }

        door.LoadLessArrows(10);
        Assert.Equal(2, heap.heapedArrowObjects.Count(a => a!.ActiveSelf));
        Assert.Equal(5, door.currentArrowCount);

        // The load runs again in the steps and handle the holder keeps from delivery to delivery.
        long made = Allocations.During(() => door.LoadLessArrows(10));
        Assert.Equal(0, made);
        // Five of the first ten were in when the second ten came. The load starts over from 5, its
        // goal becomes 5 + 5 still pending + 10 = 20, and the first step of five is taken at once,
        // giving 10.
        Assert.Equal((5, 20, 10), (door.arrowsBeforeLoad, door.arrowsPostLoad, door.currentArrowCount));
        f.Seconds(0.5f);
        Assert.Equal(20, door.currentArrowCount);
        // Nothing is left pending, so a later delivery starts from its own amount alone.
        Assert.Equal(0, door.amount);
    }

    [Fact]
    public void ALevelBoostOfTwoTurnsTheX4DoorIntoHexaAndLeavesTheOthers()
    {
        using var f = new DartFixture();
        new SceneObject("DoorColours").AddComponent<TripleDoorUpgradeSettings>().fillGradientColor2Son = Color.Red;
        // Stored before the door is built, because the holder applies the boost as it starts.
        Prefs.SetInt(ProgressedPowerupDoorHolder.dartDoorLevelBoostData, 2);
        var door = StartedDoor(f);
        Assert.Equal(new[] { PowerUpType.X2, PowerUpType.X3, PowerUpType.X6 }, door.powerupSingles.Select(p => p.CurrentType));
        // The doors are still shut, so the search has to include inactive objects to find their
        // labels.
        Assert.Equal("HEXA", door.doors2unlock[2]!.GetComponentInChildren<WorldText>(true)!.Text);
        Assert.Equal("x2", door.doors2unlock[0]!.GetComponentInChildren<WorldText>(true)!.Text);

        // Level steps count per holder: two steps end on the second colour pair.
        Assert.Equal(2, door.doorLevel);
        Assert.Equal(Color.Red, door.fillGradient!.Color2);
    }

    /// <summary>
    /// X9 is the top, so five steps from X4 just reach it and a step from X9 does nothing. A type
    /// that is not an arrow count, such as FireRate, is left alone, and in both cases the label
    /// keeps its text.
    /// </summary>
    [Theory]
    [InlineData(PowerUpType.X4, 1, PowerUpType.X5, "PENTA")]
    [InlineData(PowerUpType.X6, 1, PowerUpType.X7, "HEPTA")]
    [InlineData(PowerUpType.X7, 1, PowerUpType.X8, "OKTA")]
    [InlineData(PowerUpType.X4, 5, PowerUpType.X9, "NONA")]
    [InlineData(PowerUpType.X9, 1, PowerUpType.X9, "x9")]
    [InlineData(PowerUpType.FireRate, 2, PowerUpType.FireRate, "x9")]
    public void ADoorLevelStepRaisesTheArrowCountAndItsLabel(PowerUpType from, int steps, PowerUpType to, string label)
    {
        using var rt = new RuntimeFixture();
        var pickup = new SceneObject("Pickup").AddComponent<PowerUpSingle>();
        var text = pickup.SceneObject.AddComponent<WorldText>();
        // A starting label that no raised case expects, so an untouched label can be told from a
        // rewritten one.
        text.Text = "x9";
        pickup.CurrentType = from;
        ProgressedPowerupDoorHolder.DoorLevelUp(pickup, text, steps);
        Assert.Equal(to, pickup.CurrentType);
        Assert.Equal(label, text.Text);
    }

    [Fact]
    public void TheRewardedOfferRaisesEveryDoorOfEveryHolderOneStep()
    {
        using var f = new DartFixture();
        var settings = new SceneObject("DoorColours").AddComponent<TripleDoorUpgradeSettings>();
        settings.fillGradientColor1 = Color.Green;
        var first = f.Door(40f);
        var second = f.Door(120f);
        f.Frames(1);
        // Called on one holder only; the second must rise with it, so that a door further along
        // the track does not fall behind.
        first.UpgradeDoorsInLevel();
        Assert.Equal(PowerUpType.X5, first.powerupSingles[2].CurrentType);
        Assert.Equal(PowerUpType.X5, second.powerupSingles[2].CurrentType);
        Assert.Equal((1, 1), (first.doorLevel, second.doorLevel));
        Assert.Equal(Color.Green, second.fillGradient!.Color1);
        Assert.Same(first, ProgressedPowerupDoorHolder.Instance);
        // The search returns a holder ahead of the given point: from 50 the door at 40 is already
        // passed and the one at 120 is found, while beyond 120 there is none and the result is
        // null.
        Assert.Same(second, first.GetRelatedDoorHolder(new Vector3(0f, 0f, 50f)));
        Assert.Null(first.GetRelatedDoorHolder(new Vector3(0f, 0f, 200f)));
    }

    // Door 0 with 12 big arrows sends the four nearest the first end (list indices 8 to 11); door 1 with 8
    // sends indices 0 to 3.
    [Theory]
    [InlineData(60, 0, new[] { 8, 9, 10, 11 })]
    [InlineData(35, 1, new[] { 0, 1, 2, 3 })]
    public void RidingThroughADoorSendsItsThirdOfTheRowAndTheSetPieceCollapses(int arrows, int doorIndex, int[] taken)
    {
        using var f = new DartFixture();
        var shots = new SceneObject("Shots").AddComponent<MultipleShootController>();
        var door = StartedDoor(f);
        // 60 arrows fill the row of twelve; 35 give 35 / 50 * 12 = 8.4, so eight, just enough for
        // the second door.
        door.LoadArrows(arrows);
        f.Seconds(3f);
        door.powerupSingles[doorIndex].GetCollected();

        Assert.Equal(taken, door.takenBigArrowValues);
        // The doors here are X2 and X3, so the shot count shows which one was granted.
        Assert.Equal(doorIndex == 0 ? 2 : 3, shots.currentArrowCount);
        f.Seconds(1f);
        Assert.All(taken, i => Assert.False(door.bigArrowModels[i].SceneObject.ActiveSelf));
        // The big arrows that were not sent go too: the piece is spent as a whole once one door is
        // taken.
        Assert.All(door.bigArrowModels, t => Assert.False(t.SceneObject.ActiveSelf));
        Assert.False(door.completenessFillOnGates!.Transform.Parent!.SceneObject.ActiveSelf);

        // Another open door grants nothing now.
        int other = doorIndex == 0 ? 1 : 0;
        door.powerupSingles[other].GetCollected();
        Assert.Equal(doorIndex == 0 ? 2 : 3, shots.currentArrowCount);
    }

    [Fact]
    public void ABigArrowJoiningTheRowAndTheRowMovingAfterItMakeNothing()
    {
        using var f = new DartFixture();
        var door = StartedDoor(f);
        door.LoadArrows(20);
        f.Frames(1);

        // The row's first arrow joins: its punch, its end call that moves the row, and each move's end call.
        door.currentArrowCount = door.maxArrowStackCount;
        int row = door.bigArrowModels.Count;
        Assert.Equal(0, Allocations.During(() =>
        {
            door.CheckBigArrowCount();
            // Ending the punch at once runs its end call inside the measured block; otherwise the
            // row's movement would start later and go unmeasured.
            Tweens.Complete(door.bigArrowModels[^1]);
        }));
        Assert.Equal(row + 1, door.bigArrowModels.Count);
        Assert.True(Tweens.IsTweening(door.bigArrowModels[0]));
    }

    [Fact]
    public void TheHeapPunchedAgainBeforeItsPunchEndsMakesNoNewPunch()
    {
        using var f = new DartFixture();
        var heap = StartedDoor(f).bigArrowHeap!;
        var ride = new SceneObject("Ride").Transform;
        long made = 0;
        for (int k = 0; k < 4; k++)
        {
            // Deliveries come at the end of a board's ride, inside the tweens' pass, a few frames apart.
            Tweens.Move(ride, Vector3.One * k, 0.01f).OnComplete(() =>
            {
                // The sum covers all four punches, the first included, so the heap must have its
                // punch ready before the first delivery.
                made += Allocations.During(heap.SpawnAllArrows);
            });
            f.Frames(2);
            // The punch must still be running when the next one comes, or the loop would not test
            // a punch that is interrupted.
            Assert.True(Tweens.IsTweening(heap.Transform));
        }

        Assert.Equal(0, made);
        f.Seconds(1f);
        Assert.False(Tweens.IsTweening(heap.Transform));
        // Punches that cut each other short must not build up: the heap has to come back to the
        // scale it started with.
        Assert.True(Vector3.Distance(heap.scale0, heap.Transform.LocalScale) < 1e-5f);
    }

    [Fact]
    public void TheFillBoolIsOnWhileBigArrowsAreBeingAdded()
    {
        using var f = new DartFixture();
        var door = f.Door();
        // The animator is attached before the first frame, so the holder already has it when it
        // starts.
        door.fillerHandAnimator = door.SceneObject.AddComponent<Animator>();
        f.Frames(1);
        door.LoadArrows(20);
        f.Seconds(0.15f);
        Assert.True(door.fillerHandAnimator.GetBool("fill"));
        f.Seconds(1f);
        Assert.False(door.fillerHandAnimator.GetBool("fill"));
    }

    /// <summary>
    /// Each row names the part to cut and the text the error must contain.
    /// </summary>
    public static TheoryData<string, string> BrokenDoors => new()
    {
        { "Doors/Door2", "field 'doors2unlock': 2 doors, 3 needed" },
        { "Lamps", "field 'objectSwitcher': 3 switcher pairs, 4 needed" },
    };

    [Theory]
    [MemberData(nameof(BrokenDoors))]
    public void AHolderWithTooFewDoorsOrSwitcherPairsIsOneErrorAndStaysInert(string cut, string fault)
    {
        using var f = new DartFixture();
        var parent = new SceneObject("Piece");
        // Under an inactive parent the holder does not start when it is instantiated, which leaves
        // time to damage it before its own check runs.
        parent.SetActive(false);
        var holder = EngineObject.Instantiate(f.Library.GetTemplate("TripleDoor"), parent.Transform).GetComponent<ProgressedPowerupDoorHolder>()!;
        if (cut == "Lamps")
        {
            // Removes the fourth pair, leaving three.
            holder.objectSwitcher!.objects2switch.RemoveAt(3);
        }
        else
        {
            holder.doors2unlock = holder.doors2unlock[..2];
        }

        f.Logs.Expect(fault);
        parent.SetActive(true);
        var broken = holder;
        f.Frames(1);
        // An inert holder ignores a delivery: even a full stack of 50 must leave the count at zero
        // and the row empty.
        broken.LoadArrows(50);
        f.Seconds(2f);

        Assert.True(broken.IsInert);
        Assert.Equal(0, broken.currentArrowCount);
        Assert.Empty(broken.bigArrowModels);
        // One error has to carry both the fault and the name of the template, so that the broken
        // piece can be found from the log alone.
        Assert.Single(f.Logs.Errors, e => e.Contains(fault, StringComparison.Ordinal) && e.Contains("TripleDoor", StringComparison.Ordinal));
    }
}
