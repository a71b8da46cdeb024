/*
 * Covers three kinds of gate movement and one wall, all stepped through a shared TriggerFixture.
 * Plates and the wall trigger are pressed by calling TriggerEnter with a made-up collider, after
 * which frames are counted to check where things are on the way and at the end. SwitchPos works
 * without a press: it is called directly for its chances and left to run for its delay. Several
 * checks depend on whether a plate has had a frame to start before it is pressed.
 */
using System.Numerics;
using Fletchline.Engine;

namespace Fletchline.Game.Tests.Track.Triggers;

/// <summary>Gates rising from the road, gate pairs swapping, and the piece's shuffled pair.</summary>
public sealed class GateMotionTests : IDisposable
{
    private readonly TriggerFixture _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Makes an inactive gate with one GateBlocker child, so a test can see from the missing
    /// component that the popped gate has lost its blocker.
    /// </summary>
    private static SceneObject GateTemplate(string name)
    {
        var gate = new SceneObject(name);
        gate.SetActive(false);
        var blocker = new SceneObject("Blocker");
        blocker.Transform.SetParent(gate.Transform, false);
        blocker.AddComponent<GateBlocker>().explosionCenter = blocker.Transform;
        return gate;
    }

    /// <summary>
    /// The custom gate is used only if the flag is on and a prefab is set; either one missing falls
    /// back to the randomizer prefab.
    /// </summary>
    [Theory]
    [InlineData(true, true, "Custom")]
    [InlineData(false, true, "Randomizer")]
    [InlineData(true, false, "Randomizer")]
    public void APoppedGateRisesTwoUnitsToItsReferenceInThreeTenthsOfASecond(bool useCustom, bool withCustom, string expected)
    {
        var powerUps = new SceneObject("PowerUps").AddComponent<PowerUpController>();
        powerUps.powerUpRandomizerPrefab = GateTemplate("Randomizer");
        var t = _rig.Add<GroundPopupGateTrigger>();
        t.Transform.Position = new Vector3(0f, 0f, 20f);
        var reference = new SceneObject("Reference").Transform;
        reference.Position = new Vector3(1f, 0.5f, 28f);
        t.poppedGateReference = reference;
        t.useCustomGate = useCustom;
        t.customGatePrefab = withCustom ? GateTemplate("Custom") : null;

        t.TriggerEnter(TriggerFixture.Col());
        var gate = t.gate!;
        Assert.StartsWith(expected, gate.SceneObject.Name);
        Assert.Same(t.Transform, gate.Parent);
        float below = reference.Position.Y - gate.Position.Y;
        // The gate starts 2 units under its reference; the range leaves room for a first bit of
        // movement made by the press itself.
        Assert.InRange(below, 1.8f, 2f);

        // Frames 16 and 18 bracket the arrival: at 16 the gate is still more than 0.05 too low,
        // with its blocker already gone, and at 18 it has reached the reference.
        _rig.Frames(16);
        Assert.True(gate.Position.Y < reference.Position.Y - 0.05f);
        Assert.Null(gate.SceneObject.GetComponentInChildren<GateBlocker>(true));
        _rig.Frames(2);
        Assert.True(Vector3.Distance(reference.Position, gate.Position) < 1e-4f);
    }

    // A plate that has started holds copies of the placeholder and of the gates it may become: what
    // rises is what a clone made at the step would be, numbered then, and its gate is still chosen and
    // numbered when the placeholder starts, after what was made before (a twin plate's clones).
    [Fact]
    public void APlateThatStartedRaisesItsGateFromCopiesMadeAhead()
    {
        var powerUps = new SceneObject("PowerUps").AddComponent<PowerUpController>();
        SceneObject placeholder;
        // The placeholder is created inside a template build scope, which ends before the prefab
        // is assigned, so the objects made afterwards are ordinary scene objects.
        using (EngineRuntime.Require().BeginTemplateBuild())
        {
            placeholder = new SceneObject("Placeholder");
            placeholder.AddComponent<PowerUpGateRandomizer>();
        }

        powerUps.powerUpRandomizerPrefab = placeholder;
        foreach (var (type, name) in new[] { (PowerUpSingle.PowerUpType.X2, "GateX2"), (PowerUpSingle.PowerUpType.X3, "GateX3") })
        {
            // Both steps have chance 1, so either gate may come up and the name checks below
            // accept X2 as well as X3.
            powerUps.powerUpSteps.Add(new PowerUpController.PowerUpStep { type = type, chance = 1, prefab = GateTemplate(name) });
        }

        GroundPopupGateTrigger Plate()
        {
            var plate = _rig.Add<GroundPopupGateTrigger>();
            var reference = new SceneObject("Reference").Transform;
            reference.Position = new Vector3(1f, 0.5f, 28f);
            plate.poppedGateReference = reference;
            return plate;
        }

        var t = Plate();
        var runner = TriggerFixture.Col();
        // These frames let the first plate start and make its copies; pressing it earlier would
        // test the cloning path instead.
        _rig.Frames(2);

        // A twin made now has not started: it clones when stepped on, as every plate did before.
        var twin = Plate();
        // A new object's transform carries the latest id, so the next object gets that id plus
        // one. Nothing may be created between this line and the press, or the expected number
        // would be wrong.
        int next = new SceneObject("mark").Transform.InstanceId + 1;
        t.TriggerEnter(runner);
        var popped = t.gate!;
        Assert.Equal("Placeholder(Clone)", popped.SceneObject.Name);
        // The copy existed before the marker, yet it carries the next number: ids are given out
        // when the gate is raised.
        Assert.Equal(next, popped.SceneObject.InstanceId);
        // No gate hangs under the placeholder yet, since it chooses one only when it starts, in
        // the following frame.
        Assert.Equal(0, popped.ChildCount);

        twin.TriggerEnter(runner);
        Assert.Equal("Placeholder(Clone)", twin.gate!.SceneObject.Name);

        _rig.Frames(1);
        var gate = popped.GetChild(0);
        Assert.Matches("^GateX[23]\\(Clone\\)$", gate.SceneObject.Name);
        // The twin's placeholder was made after the first one, and the first plate's gate still
        // has a higher id. The gate was therefore numbered at the placeholder's start and not at
        // the press.
        Assert.True(gate.SceneObject.InstanceId > twin.gate.SceneObject.InstanceId);
        Assert.Matches("^GateX[23]\\(Clone\\)$", twin.gate.GetChild(0).SceneObject.Name);

        _rig.Frames(18);
        Assert.Null(gate.SceneObject.GetComponentInChildren<GateBlocker>(true));
        Assert.True(Vector3.Distance(t.poppedGateReference!.Position, popped.Position) < 1e-4f);
    }

    [Fact]
    public void ASwitchPlateSwapsTheGatesOnAnArcInThreeTenthsOfASecond()
    {
        var t = _rig.Add<SwitchGateTrigger>();
        var g1 = new SceneObject("Gate1").Transform;
        var g2 = new SceneObject("Gate2").Transform;
        var p1 = new Vector3(-3f, 1f, 30f);
        var p2 = new Vector3(3f, 1f, 30f);
        g1.Position = p1;
        g2.Position = p2;
        t.SetGates(g1, g2);
        // The plate needs its gates before this frame, in which it starts and prepares the swap.
        _rig.Frames(1);

        // Pressed in the run, the plate swaps in the steps and handle it made when it started. Another
        // plate is pressed first: the first press of a fixture sizes the runtime's own lists.
        var runner = TriggerFixture.Col();
        var other = _rig.Add<SwitchGateTrigger>();
        other.SetGates(new SceneObject("G3").Transform, new SceneObject("G4").Transform);
        _rig.Frames(1);
        other.TriggerEnter(runner);
        // Pressing a plate that has started must not allocate at all.
        Assert.Equal(0, Allocations.During(() => t.TriggerEnter(runner)));
        float forward = 0f, back = 0f;
        for (int k = 0; k < 20; k++)
        {
            // Only the extremes are kept, because the bulge exists in mid-swap and is gone again
            // at the end.
            forward = MathF.Max(forward, g1.Position.Z - 30f);
            back = MathF.Min(back, g2.Position.Z - 30f);
            _rig.Frames(1);
        }

        // One gate bends forward and the other back by 0.125, so they pass at different depths
        // instead of meeting halfway.
        Assert.Equal(0.125f, forward, 3);
        Assert.Equal(-0.125f, back, 3);
        Assert.True(Vector3.Distance(p2, g1.Position) < 1e-5f);
        Assert.True(Vector3.Distance(p1, g2.Position) < 1e-5f);
    }

    /// <summary>
    /// Swapping alone happens in half of the runs, and disabling alone hides one object in every
    /// run. With both on, the swap stays at one half and a loss drops to one third.
    /// </summary>
    [Theory]
    [InlineData(false, false, 0.0, 0.0)]
    [InlineData(true, false, 0.5, 0.0)]
    [InlineData(false, true, 0.0, 1.0)]
    [InlineData(true, true, 0.5, 1.0 / 3.0)]
    public void ThePairSwapsAndLosesAnObjectWithItsChances(bool switchActive, bool disableActive, double swapChance, double loseChance)
    {
        // At 600 runs the standard error of a share is about 0.02, so the tolerance of 0.07 is
        // over three times that. Fewer runs would need a wider range.
        const int Runs = 600;
        int swapped = 0, lost = 0;
        for (int k = 0; k < Runs; k++)
        {
            var a = new SceneObject("A").Transform;
            var b = new SceneObject("B").Transform;
            a.Position = Vector3.UnitX;
            b.Position = -Vector3.UnitX;
            var s = new SceneObject("Switch").AddComponent<SwitchPos>();
            s.object1 = a;
            s.object2 = b;
            s.switchActive = switchActive;
            s.disableActive = disableActive;
            // Called directly, and no frame runs in this loop, so each pair is shuffled exactly
            // once and the result can be read at once.
            s.SwitchPositionsWithDelay();
            // Object A starts at X = 1, so a negative X means the two have changed places.
            swapped += a.Position.X < 0f ? 1 : 0;
            int hidden = (a.SceneObject.ActiveSelf ? 0 : 1) + (b.SceneObject.ActiveSelf ? 0 : 1);
            // At most one object may be hidden per run, which also makes the sum a count of runs
            // with a loss.
            Assert.True(hidden <= 1);
            lost += hidden;
        }

        Assert.InRange(swapped / (double)Runs, swapChance - 0.07, swapChance + 0.07);
        Assert.InRange(lost / (double)Runs, loseChance - 0.07, loseChance + 0.07);
    }

    [Fact]
    public void ThePairIsShuffledAfterItsDelay()
    {
        var a = new SceneObject("A");
        var b = new SceneObject("B");
        var s = _rig.Add<SwitchPos>("Switch");
        s.object1 = a.Transform;
        s.object2 = b.Transform;
        s.disableActive = true;
        // Both objects are still shown after 25 frames and one is hidden by frame 35, so the delay
        // must end between those checks.
        _rig.Frames(25);
        Assert.True(a.ActiveSelf && b.ActiveSelf);
        _rig.Frames(10);
        Assert.False(a.ActiveSelf && b.ActiveSelf);
    }

    [Fact]
    public void AWallTriggerMovesItsWallToTheTargetOnce()
    {
        var t = _rig.Add<TriggerMoveYWall>();
        t.targetLayerMask = TriggerFixture.RunnerMask;
        var wall = new SceneObject("Wall").Transform;
        wall.SetParent(t.Transform, false);
        t.wall = wall;
        t.wallLocalTargetPos = new Vector3(0f, 3f, 0f);

        // A collider on a layer outside the mask must neither move the wall nor use up the
        // trigger, since the next press still has to work.
        t.TriggerEnter(TriggerFixture.Col(TriggerFixture.OtherLayer));
        _rig.Frames(10);
        Assert.Equal(Vector3.Zero, wall.LocalPosition);

        t.TriggerEnter(TriggerFixture.Col());
        _rig.Frames(20);
        // Strictly between start and target after 20 frames, so the wall travels rather than
        // jumps; after 50 it stands at its local target.
        Assert.InRange(wall.LocalPosition.Y, 0.1f, 2.9f);
        _rig.Frames(30);
        Assert.True(Vector3.Distance(t.wallLocalTargetPos, wall.LocalPosition) < 1e-4f);
    }
}
