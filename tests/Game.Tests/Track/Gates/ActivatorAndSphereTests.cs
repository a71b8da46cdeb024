/*
 * Tests how an activator volume switches a gate on, and how the fire-rate sphere goes from
 * counting arrows to flying at the runner and paying the bows. Each test builds its objects in
 * code, sets their public fields, then steps frames so that start-up, triggers and flight can run
 * before it asserts. The runner, the arrow table and the small helpers come from GateFixture.
 */
using System.Numerics;
using Fletchline.Engine;

namespace Fletchline.Game.Tests.Track.Gates;

/// <summary>The activator volume that wakes gates, and the fire-rate sphere that flies into the runner.</summary>
public sealed class ActivatorAndSphereTests : GateFixture
{
    private const int GateLayer = 9;

    [Theory]
    [InlineData(GateLayer, true)]
    [InlineData(GateLayer + 1, false)]
    public void TheActivatorWakesGatesOnItsLayersOnly(int gateLayer, bool woken)
    {
        var volume = new SceneObject("Activator");
        volume.AddComponent<RigidBody>().IsKinematic = true;
        var trigger = volume.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        // Centred on the origin, the box reaches 5 units each way: a gate at z 20 is outside it,
        // and the move to z 2 puts it inside.
        trigger.Size = new Vector3(10f, 10f, 10f);
        volume.AddComponent<GateActivator>().targetLayerMask = 1 << GateLayer;

        var gateObj = new SceneObject("Gate") { Layer = gateLayer };
        gateObj.Transform.Position = new Vector3(0f, 0f, 20f);
        gateObj.AddComponent<BoxCollider>().Size = Vector3.One;
        var gate = gateObj.AddComponent<PowerUpHitFireRateGate>();
        gate.randomStartCount = false;
        Frames(3);
        Assert.False(gate.canBeAffected);

        gateObj.Transform.Position = new Vector3(0f, 0f, 2f);
        Frames(5);
        Assert.Equal(woken, gate.canBeAffected);
    }

    [Fact]
    public void TheSphereCountsArrowsUntilItFliesThenPaysTheBowsAndGoes()
    {
        var guns = new SceneObject("Guns").AddComponent<GunChanger>();
        var bow = new SceneObject("Bow").AddComponent<PlayerGun>();
        bow.SetFireRatePercentage(0.5f);
        guns.guns.Add(bow);
        var obj = new SceneObject("Sphere");
        obj.Transform.Position = new Vector3(0f, 1f, 10f);
        var sphere = obj.AddComponent<PowerUpHitFireRateSphere>();
        sphere.randomStartCount = false;
        sphere.startCount = -2;
        sphere.shouldLookAtPlayer = false;
        var label = Label(obj);
        sphere.fireRateTexts.Add(label);
        Frames(1);

        // No activator needed; the arrow's tier counts.
        sphere.Hit(Arrow(2), Vector3.Zero, Vector3.UnitZ);
        // A level 2 arrow deals 5, so -2 becomes 3.
        Assert.Equal(3, sphere.CurrentCount);
        Assert.Equal("+3", label.Text);

        // This leaves 3 units along z between runner and sphere, near enough to start the flight.
        Runner.Transform.Position = new Vector3(0f, 0f, 7f);
        Frames(3);
        Assert.True(sphere.goingToPlayer);
        sphere.Hit(Arrow(2), Vector3.Zero, Vector3.UnitZ);
        Assert.Equal(3, sphere.CurrentCount);

        Frames(90);
        // The engine's == reports a destroyed object as null even though the variable still holds
        // a reference.
        Assert.True(obj == null);
        // A count of 3 pays 0.03. Had the arrow that struck in flight counted too, the result
        // would be 0.58.
        Assert.Equal(0.53f, bow.CurrentFireRatePercentage, 4);
    }
}
