/*
 * Tests the shipped templates for gates, the activator volume and the crate stack by instantiating
 * them from the content library and playing them as a track would. Each test places a template,
 * lets it start for a frame or two, then shoots it or moves the runner and reads the result from
 * labels, colours, active objects and parents. This covers the wiring inside the templates, which
 * the tests that build gates in code do not touch.
 */
using System.Numerics;
using Fletchline.Engine;
using Fletchline.Engine.Content;

namespace Fletchline.Game.Tests.Track.Gates;

/// <summary>The shipped gate, target and activator templates load cleanly and behave on the track.</summary>
public sealed class GateContentTests : GateFixture
{
    private readonly ContentLibrary _library = new(RepoPaths.Content, typeof(GameStatesController).Assembly);

    [Theory]
    [InlineData("FireRateGate")]
    [InlineData("MoneyGate")]
    public void AShippedCounterGateCountsShowsAndCloses(string template)
    {
        var obj = EngineObject.Instantiate(_library.GetTemplate(template), new Vector3(3f, 0f, 20f), Quaternion.Identity);
        var gate = obj.GetComponent<PowerUpHitCounterGate>()!;
        // The template's own values are replaced before the first frame, so the gate starts from
        // -2 and shows it.
        gate.randomStartCount = false;
        gate.startCount = -2;
        gate.canBeAffected = true;
        Frames(2);
        var label = gate.fireRateTexts[0];
        Assert.Equal("-2", label.Text);
        Assert.True(gate.negativeObjs[0].ActiveInHierarchy);

        gate.Hit(Arrow(0), obj.Transform.Position, -Vector3.UnitZ);
        gate.Hit(Arrow(0), obj.Transform.Position, -Vector3.UnitZ);
        // Two arrows of 1 bring -2 to 0, and landing on 0 adds the red-to-green boost of 20 under
        // the default tuning.
        Assert.Equal("+20", label.Text);
        Assert.True(gate.positiveObjs[0].ActiveInHierarchy);
        Assert.False(gate.negativeObjs[0].ActiveInHierarchy);

        gate.GetCollected();
        Assert.False(gate.positiveObjs[0].ActiveInHierarchy);
    }

    [Fact]
    public void AHitOnAShippedGatePopsItsCountAndFlashesItThroughTheShippedTweenGroups()
    {
        // The pop and the flash play through these shared tween groups, so they have to be in the
        // scene before the hit.
        EngineObject.Instantiate(_library.GetTemplate("TweenGroups"));
        var obj = EngineObject.Instantiate(_library.GetTemplate("FireRateGate"), new Vector3(3f, 0f, 20f), Quaternion.Identity);
        var gate = obj.GetComponent<PowerUpHitCounterGate>()!;
        gate.canBeAffected = true;
        Frames(2);
        var label = gate.fireRateTexts[0];
        // The resting height and colour are read after start-up and before the hit, to compare
        // with both the peak and the end.
        float restY = label.Transform.LocalPosition.Y;
        var rest = label.Color;

        gate.Hit(Arrow(0), obj.Transform.Position, -Vector3.UnitZ);
        Frames(4);
        Assert.True(label.Transform.LocalPosition.Y > restY + 0.05f);
        // The flash shows as a drop in the label's blue channel.
        Assert.True(label.Color.B < rest.B - 0.1f);

        // Back where it was once the pop and the flash are over.
        Frames(20);
        Assert.Equal(restY, label.Transform.LocalPosition.Y, 3);
        Assert.Equal(rest.B, label.Color.B, 3);
    }

    [Fact]
    public void TheActivatorVolumeWakesAShippedGateAheadOfTheRunner()
    {
        // As a child of the runner the volume travels along, so moving the runner is enough to
        // bring it to the gate.
        var volume = EngineObject.Instantiate(_library.GetTemplate("GateActivatorVolume"), Runner.Transform, false);
        var gate = EngineObject.Instantiate(_library.GetTemplate("FireRateGate"), new Vector3(-3f, 0f, 60f), Quaternion.Identity).GetComponent<PowerUpHitFireRateGate>()!;
        Frames(3);
        Assert.False(gate.canBeAffected);

        // The distance along z shrinks from 60 to 20, so the gate wakes while still ahead of the
        // runner.
        Runner.Transform.Position = new Vector3(0f, 0f, 40f);
        Frames(3);
        Assert.True(gate.canBeAffected);
        Assert.False(volume == null);
    }

    [Fact]
    public void AShippedStackSwitchesOffEachCrateAndFreesItsPickupAfterTheLast()
    {
        var stack = EngineObject.Instantiate(_library.GetTemplate("SmallBoxStack"), new Vector3(0f, 0f, 20f), Quaternion.Identity).GetComponent<BoxStack>()!;
        Frames(1);
        var pickup = stack.powerUpOnDestroyed!;
        Assert.Equal(3, stack.elements.Count);

        foreach (var crate in stack.elements)
        {
            // Checked before each hit, the last one included, so the pickup must stay attached
            // until the third crate is gone.
            Assert.False(pickup.Transform.Parent == null);
            crate.Hit(Arrow(0), crate.Transform.Position, -Vector3.UnitZ);
            Assert.False(crate.SceneObject.ActiveSelf);
        }

        Assert.True(stack.IsDestroyed);
        // A null parent means the pickup has been let go and does not disappear with the stack.
        Assert.True(pickup.Transform.Parent == null);
    }
}
