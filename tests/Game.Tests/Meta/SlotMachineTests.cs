/*
 * Drives slot machine heads through simulated frames and checks what the grid, the column
 * modifiers and the rotors show afterwards. Tests get a rig from Rig, or build a BuffFixture with
 * their own machine when the rotor count must differ from the column count. A spin is set off
 * through the controller or the grid, frames are then stepped by hand, and the outcome is read
 * from the grid's waiting flags, the icon parents or the rotor angles. SpinEnds turns those angles
 * into stop times for the two timing tests. The face tests call the head or a rotor directly and
 * step no frames.
 */
using System.Numerics;
using Fletchline.Engine;

namespace Fletchline.Game.Tests.Meta;

/// <summary>The slot machine: its spin's timing, its faces, the re-spin and the report to the grid.</summary>
public sealed class SlotMachineTests
{
    private const float Dt = GridMergeFixture.Dt;

    /// <summary>
    /// With no kinds given, X2 is the only one on offer, so tests can name the buff they expect.
    /// Both jackpot chances are set to 1 before any spin starts, which takes chance out of that
    /// draw.
    /// </summary>
    private static BuffFixture Rig(int columns = 3, params ColumnModifierType[] kinds)
    {
        var rig = new BuffFixture(columns, kinds.Length > 0 ? kinds : new[] { ColumnModifierType.X2 }, machines: true);
        rig.Place(0, 0, 0);
        rig.Controller.jackpotChance = 1f;
        rig.Controller.jackpotChancesByLevel = new[] { 1f };
        return rig;
    }

    /// <summary>
    /// Steps until the machine has reported (or the time is up) and returns, per rotor, the time after the
    /// start at which it left its full-speed spin.
    /// </summary>
    private static float[] SpinEnds(BuffFixture rig, LuckModifierHead head, float seconds, Action<float>? each = null)
    {
        // The loop runs for the whole of the given seconds, so they must reach past the last
        // rotor's stop. An entry still at -1 means that rotor never reached full speed or never
        // left it.
        int n = head.slotCount;
        var ends = Enumerable.Repeat(-1f, n).ToArray();
        var last = new float[n];
        var fast = new bool[n];
        // Degrees turned in one frame at full speed. A frame within 5 % of this counts as full
        // speed.
        float full = head.rotateSpeed * Dt;
        for (float t = 0f; t < seconds; t += Dt)
        {
            for (int k = 0; k < n; k++)
            {
                last[k] = SlotMachineFixture.AngleOf(head.rotors[k]);
            }

            rig.Frames(1);
            each?.Invoke(t + Dt);
            for (int k = 0; k < n; k++)
            {
                float now = SlotMachineFixture.AngleOf(head.rotors[k]);
                // Takes the signed turn since the last frame across the 0/360 seam: from 350 to 10
                // degrees gives (-340 + 540) % 360 - 180 = 20, not -340. This holds only while a
                // rotor turns less than half a circle per frame.
                float step = ((now - last[k] + 540f) % 360f) - 180f;
                if (MathF.Abs(step - full) < full * 0.05f)
                {
                    fast[k] = true;
                }
                else if (fast[k] && ends[k] < 0f)
                {
                    // Only the first slower frame after full speed is recorded, and t is the time
                    // at which that frame began. Slow frames before full speed, in the wait and
                    // the wind-up, are passed over because fast is still false.
                    ends[k] = t;
                }
            }
        }

        return ends;
    }

    [Fact]
    public void ThreeRotorsStopLeftToRightFourTenthsApartAfterTheCommonSpin()
    {
        using var rig = Rig();
        rig.Controller.LevelGenerated();
        var head = rig.Controller.slotMachineHead!;
        Assert.True(head.SceneObject.ActiveSelf);
        Assert.Equal(3, head.slotCount);
        var ends = SpinEnds(rig, head, 5f);

        // Wait 0.5 s, wind up 0.3 s, spin 2 s, then 0.4 s more per rotor.
        Assert.Equal(2.8f, ends[0], 0.05f);
        Assert.Equal(0.4f, ends[1] - ends[0], 0.05f);
        Assert.Equal(0.4f, ends[2] - ends[1], 0.05f);
    }

    /// <summary>
    /// The common spin grows from 2 s to 4.5 s, so the first rotor ends at 0.5 + 0.3 + 4.5 = 5.3 s.
    /// The stagger stays 0.4 s per rotor, which puts the third one at 6.1 s, inside the 7 s that
    /// are stepped.
    /// </summary>
    [Fact]
    public void WhenTheLuckButtonsComeUpTheCommonSpinStretchesToFourAndAHalfSeconds()
    {
        using var rig = Rig();
        rig.Controller.LevelGenerated();
        var head = rig.Controller.slotMachineHead!;
        var ends = SpinEnds(rig, head, 7f, t =>
        {
            // t is a running sum of floats and may miss 1 exactly; half a frame either way picks
            // the frame nearest to it.
            if (MathF.Abs(t - 1f) < Dt / 2f)
            {
                rig.Grid.LuckReady();
            }
        });
        Assert.Equal(0.8f + 4.5f, ends[0], 0.05f);
        Assert.Equal(0.8f, ends[2] - ends[0], 0.05f);
    }

    /// <summary>
    /// The report is seen as waitingForBuff falling. By then the first icons are up, the second
    /// ones are still hidden and the machine has put itself away.
    /// </summary>
    [Fact]
    public void TheFirstMachineReportsBuffCompletedAndRevealsTheFirstIcons()
    {
        using var rig = Rig();
        rig.Controller.LevelGenerated();
        Assert.True(rig.Grid.waitingForBuff);
        Assert.True(rig.StepUntil(() => !rig.Grid.waitingForBuff, 15f));
        Assert.True(rig.Modifier(0).iconParent!.ActiveSelf);
        Assert.False(rig.Modifier(0).adIconParent!.ActiveSelf);
        Assert.False(rig.Controller.slotMachineHead!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void TheExtraMachineOfTheSecondSpinReportsSecondBuffCompletedAndRevealsTheSecondIcons()
    {
        using var rig = Rig();
        rig.Grid.SecondBuffActivated();
        Assert.True(rig.Grid.waitingForSecondBuff);
        Assert.True(rig.Controller.adSlotMachineHead!.SceneObject.ActiveSelf);
        Assert.False(rig.Controller.slotMachineHead!.SceneObject.ActiveSelf);
        Assert.True(rig.StepUntil(() => !rig.Grid.waitingForSecondBuff, 15f));
        // The second report clears only its own flag: the grid goes on waiting for the first buff,
        // and the first icons stay hidden.
        Assert.True(rig.Grid.waitingForBuff);
        Assert.True(rig.Modifier(0).adIconParent!.ActiveSelf);
        Assert.False(rig.Modifier(0).iconParent!.ActiveSelf);
        Assert.Equal(ColumnModifierType.X2, rig.Modifier(0).CurrentSecondType);
    }

    /// <summary>
    /// RankDown has no mesh in the face table, so the end of the spin has nothing to lift. The
    /// report must not hang on a mesh having risen.
    /// </summary>
    [Fact]
    public void ASpinThatRaisesNoMeshStillReports()
    {
        using var rig = Rig(3, ColumnModifierType.RankDown);
        rig.Controller.LevelGenerated();
        Assert.True(rig.StepUntil(() => !rig.Grid.waitingForBuff, 15f));
        Assert.True(rig.Modifier(1).iconParent!.ActiveSelf);
    }

    /// <summary>
    /// Column 2 has no rotor above it, yet it must still receive its X3, and the count of stopped
    /// rotors must be complete at two, not three.
    /// </summary>
    [Fact]
    public void AMachineWithFewerRotorsThanColumnsStillReports()
    {
        // The machine has to be swapped in beforeStart, ahead of the fixture's own start.
        using var rig = new BuffFixture(3, new[] { ColumnModifierType.X3 }, beforeStart: r =>
            r.Controller.slotMachineHead = SlotMachineFixture.Build("short", rotors: 2, extra: false));
        rig.Controller.jackpotChancesByLevel = new[] { 1f };
        rig.Controller.LevelGenerated();
        Assert.Equal(2, rig.Controller.slotMachineHead!.slotCount);
        Assert.True(rig.StepUntil(() => !rig.Grid.waitingForBuff, 15f));
        Assert.Equal(ColumnModifierType.X3, rig.Modifier(2).CurrentType);
    }

    [Fact]
    public void AGridWithFewerColumnsHidesTheExtraRotorsAndPullsTheFrameIn()
    {
        using var rig = new BuffFixture(3, new[] { ColumnModifierType.X2 }, beforeStart: r =>
            r.Controller.slotMachineHead = SlotMachineFixture.Build("wide", rotors: 5, extra: false));
        var head = rig.Controller.slotMachineHead!;
        // Read before LevelGenerated, which does the moving. Two of five rotors are surplus and
        // slidePerRotor is 1, so the edge moves in by 2 and the token, which sits at the middle,
        // by half of that.
        var edge0 = head.rightEdge!.Position;
        var token0 = head.luckTokenTrf!.Position;
        rig.Controller.LevelGenerated();
        Assert.Equal(new[] { true, true, true, false, false }, head.rotors.Select(r => r.SceneObject.ActiveSelf).ToArray());
        Assert.Equal(edge0 - new Vector3(2f, 0f, 0f), head.rightEdge.Position);
        Assert.Equal(token0 - new Vector3(1f, 0f, 0f), head.luckTokenTrf.Position);
        Assert.False(head.luckTokenTrf.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// A dash stands for a null mesh. RankUp is the odd row: it has a mesh as a target but none as
    /// a filler, and no column colour. Only the presence of a colour is checked, not which one it
    /// is.
    /// </summary>
    [Theory]
    [InlineData(ColumnModifierType.None, "-", "-", false)]
    [InlineData(ColumnModifierType.X2, "mesh X2", "mesh X2", true)]
    [InlineData(ColumnModifierType.X3, "mesh X3", "mesh X3", true)]
    [InlineData(ColumnModifierType.RankDown, "-", "-", false)]
    [InlineData(ColumnModifierType.Fire, "mesh Fire", "mesh Fire", true)]
    [InlineData(ColumnModifierType.Frost, "mesh Frost", "mesh Frost", true)]
    [InlineData(ColumnModifierType.Grow, "-", "-", false)]
    [InlineData(ColumnModifierType.RankUp, "mesh RankUp", "-", false)]
    public void TheFaceTablesGiveRankUpOnlyOnASpinsTargetFace(ColumnModifierType kind, string target, string filler, bool colour)
    {
        using var rig = Rig();
        var head = rig.Controller.slotMachineHead!;
        Assert.Equal(target, head.TargetFaceMesh(kind)?.Name ?? "-");
        Assert.Equal(filler, head.FillerFaceMesh(kind)?.Name ?? "-");
        head.columnColorsByModifierType = new List<Color> { Color.Red, Color.Green, Color.Blue, Color.White };
        Assert.Equal(colour, head.ColumnColor(kind).HasValue);
    }

    [Fact]
    public void AboutThreeFillerFacesInTenAreEmptyAndTheTargetFaceShowsItsKind()
    {
        using var rig = Rig();
        var head = rig.Controller.slotMachineHead!;
        var rotor = head.rotorBehaviours[0];
        // Fire is left out of the unlocked kinds, so a Fire mesh on any face but the target would
        // fail the check on the fillers.
        var unlocked = new List<ColumnModifierType> { ColumnModifierType.X2, ColumnModifierType.Frost };
        int fillers = 0;
        int empty = 0;
        for (int k = 0; k < 400; k++)
        {
            rotor.SetSlotRandomly(ColumnModifierType.Fire, unlocked, head);
            var faces = SlotMachineFixture.Faces(rotor).Split(" | ");
            Assert.Equal("mesh Fire", faces[rotor.index2come]);
            for (int f = 0; f < faces.Length; f++)
            {
                if (f != rotor.index2come)
                {
                    fillers++;
                    empty += faces[f] == "-" ? 1 : 0;
                    Assert.Contains(faces[f], new[] { "-", "mesh X2", "mesh Frost" });
                }
            }
        }

        // 400 rounds with three fillers each give 1200 samples. For independent draws at 0.3 the
        // standard deviation is about 0.013, so the tolerance of 0.04 is roughly three of them.
        Assert.Equal(0.3, (double)empty / fillers, 0.04);
    }

    [Fact]
    public void ALuckTokenReSpinStartsTheCountAgainAndTheMeshesRiseOnlyWhenEveryRotorHasStoppedAgain()
    {
        using var rig = Rig();
        rig.Controller.LevelGenerated();
        var head = rig.Controller.slotMachineHead!;
        // Stops with one rotor down and the others still turning, so that the re-spin has a count
        // to throw away.
        Assert.True(rig.StepUntil(() => head.completedSlots == 1, 12f));
        // Changed before the token is used, so that Frost on column 0 at the end can only come
        // from the second draw; the first one had just X2 to offer.
        rig.Controller.modifierChanceContainers[0].modifierType = ColumnModifierType.Frost;
        rig.Grid.LuckTokenActivated();
        Assert.Equal(0, head.completedSlots);
        Assert.True(head.luckTokenTrf!.SceneObject.ActiveSelf);

        // The re-spin: wait 0.5 s, spin 6 s and the stagger, so nothing rises before about 7 s.
        rig.Seconds(6.5f);
        Assert.Equal(0, head.completedSlots);
        Assert.True(rig.Grid.waitingForBuff);
        Assert.True(head.SceneObject.ActiveSelf);
        Assert.True(rig.StepUntil(() => !rig.Grid.waitingForBuff, 15f));
        Assert.Equal(ColumnModifierType.Frost, rig.Modifier(0).CurrentType);
    }

    /// <summary>
    /// firstUse must be set before LevelGenerated. The marks are checked hidden at the start and
    /// again once all three rotors have stopped, not at each single stop.
    /// </summary>
    [Fact]
    public void OnAFirstUseEveryRotorShowsItsNewMarkWhenItStops()
    {
        using var rig = Rig();
        rig.Controller.firstUse = true;
        rig.Controller.LevelGenerated();
        var head = rig.Controller.slotMachineHead!;
        Assert.All(head.rotorBehaviours, r => Assert.False(r.newBubbleObject!.ActiveSelf));
        Assert.True(rig.StepUntil(() => head.completedSlots == 3, 12f));
        Assert.All(head.rotorBehaviours, r => Assert.True(r.newBubbleObject!.ActiveSelf));
    }

    [Fact]
    public void RotorsTurnOnlyForwardOntoTheirFaces()
    {
        using var rig = Rig();
        rig.Controller.LevelGenerated();
        var head = rig.Controller.slotMachineHead!;
        // With both periods at zero the wind-up and the settling take no time, leaving the spin
        // itself to be judged for backward steps.
        head.anticipationPeriod = 0f;
        head.stopRotatePeriod = 0f;
        var last = head.rotors.Select(SlotMachineFixture.AngleOf).ToArray();
        for (int frame = 0; frame < 60 * 12; frame++)
        {
            rig.Frames(1);
            for (int k = 0; k < 3; k++)
            {
                float now = SlotMachineFixture.AngleOf(head.rotors[k]);
                float step = ((now - last[k] + 540f) % 360f) - 180f;
                // The small negative margin absorbs rounding, as the angle is read back from a
                // quaternion.
                Assert.True(step >= -0.001f, $"rotor {k} turned back by {step} at frame {frame}");
                last[k] = now;
            }
        }

        for (int k = 0; k < 3; k++)
        {
            // Face f sits on a pivot turned by -90 degrees times f, so the rotor must stand at +90
            // times f to bring it to the front: index 3 ends at 270 degrees.
            Assert.Equal(head.rotorBehaviours[k].index2come * 90f % 360f, SlotMachineFixture.AngleOf(head.rotors[k]), 0.01f);
        }
    }

    /// <summary>
    /// Runs once with the first machine and once with the extra one. The grid's own limit of 3 s
    /// must end the wait, let the game go on to CollectToRunner and leave a warning that names the
    /// limit.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void PlayNeverWaitsForEverForASpinThatDoesNotReport(bool second)
    {
        using var rig = Rig();
        rig.Grid.buffWaitLimit = 3f;
        rig.Grid.PlayButton();
        rig.Seconds(0.3f);
        var head = rig.Controller.slotMachineHead!;
        if (second)
        {
            rig.Grid.SecondBuffActivated();
            head = rig.Controller.adSlotMachineHead!;
        }

        // The machine is taken away mid-spin: its rotors stop and it never reports.
        head.SceneObject.SetActive(false);
        Assert.True(rig.StepUntil(() => rig.Inner.States.CurrentState == GameStatesController.State.CollectToRunner, 20f));
        Assert.Contains(rig.Warnings, w => w.Contains("did not report within 3 s", StringComparison.Ordinal));
    }
}
