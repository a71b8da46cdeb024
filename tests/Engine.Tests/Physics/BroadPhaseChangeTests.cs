/*
 * Takes a unit box and the ground through one change of what may touch, from apart to resting in
 * one test and from resting to apart in the other. Each test sets the starting state, steps the
 * world so the pair settles in it, applies the change its case string picks, and steps again. The
 * outcome is read from the box's height and from the calls its ContactProbe kept.
 */
using System.Numerics;

namespace Fletchline.Engine.Tests.Physics;

/// <summary>
/// Pairs that can never touch are kept out of the broad phase, so a change that lets a pair touch (or
/// forbids it) must reach shapes that are already there, also ones that sit still while it happens.
/// </summary>
public sealed class BroadPhaseChangeTests : PhysicsFixture
{
    private const int GroundLayer = 8;
    private const int GhostLayer = 9;

    [Theory]
    [InlineData("kinematic turned dynamic")]
    [InlineData("trigger turned solid")]
    [InlineData("moved to a layer that meets the ground")]
    [InlineData("layer pair let in again")]
    [InlineData("layer matrix reset")]
    public void ABodyWaitingAboveTheGroundLandsOnItOnceItMayTouchIt(string change)
    {
        Engine.Physics.IgnoreLayerCollision(GroundLayer, GhostLayer);
        var ground = Ground();
        ground.Layer = GroundLayer;
        // The underside starts at 0.6 - 0.5 = 0.1, clear of the ground's top near 0, so no contact
        // exists before the change.
        var box = Box("Box", new Vector3(0f, 0.6f, 0f), Vector3.One, body: true);
        var rb = box.GetComponent<RigidBody>()!;
        var collider = box.GetComponent<BoxCollider>()!;
        var probe = box.AddComponent<ContactProbe>();
        // With gravity on, the box would drop during the waiting steps and no longer be a shape
        // that sat still.
        rb.UseGravity = false;
        switch (change)
        {
            case "kinematic turned dynamic":
                rb.IsKinematic = true;
                break;
            case "trigger turned solid":
                collider.IsTrigger = true;
                break;
            // The three layer cases share this start, on the layer the ground ignores, and differ
            // only in how that is undone.
            default:
                box.Layer = GhostLayer;
                break;
        }

        // Still and apart: nothing moves the box's shape in the tree before the change.
        Steps(10);
        switch (change)
        {
            case "kinematic turned dynamic":
                rb.IsKinematic = false;
                break;
            case "trigger turned solid":
                collider.IsTrigger = false;
                break;
            case "moved to a layer that meets the ground":
                box.Layer = 0;
                break;
            case "layer pair let in again":
                Engine.Physics.IgnoreLayerCollision(GroundLayer, GhostLayer, false);
                break;
            case "layer matrix reset":
                Engine.Physics.ResetSettings();
                break;
        }

        rb.UseGravity = true;
        Steps(60);
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.55f);
        Assert.Equal(1, probe.Count("CollisionEnter:Ground"));
    }

    [Theory]
    [InlineData("dynamic turned kinematic")]
    [InlineData("turned trigger")]
    [InlineData("moved to a layer the ground ignores")]
    [InlineData("layer pair switched off")]
    public void ABodyOnTheGroundLeavesItOnceItMayNoLongerTouchIt(string change)
    {
        Engine.Physics.IgnoreLayerCollision(GroundLayer, GhostLayer);
        var ground = Ground();
        ground.Layer = GroundLayer;
        var box = Box("Box", new Vector3(0f, 0.55f, 0f), Vector3.One, body: true);
        var rb = box.GetComponent<RigidBody>()!;
        var probe = box.AddComponent<ContactProbe>();
        Steps(10);
        Assert.Equal(1, probe.Count("CollisionEnter:Ground"));

        switch (change)
        {
            case "dynamic turned kinematic":
                rb.IsKinematic = true;
                break;
            case "turned trigger":
                box.GetComponent<BoxCollider>()!.IsTrigger = true;
                break;
            case "moved to a layer the ground ignores":
                box.Layer = GhostLayer;
                break;
            case "layer pair switched off":
                // The box keeps layer 0 in this case, so the pair to switch off is 8 with 0, not
                // the ghost pair.
                Engine.Physics.IgnoreLayerCollision(GroundLayer, 0);
                break;
        }

        Steps(40);
        Assert.Equal(1, probe.Count("CollisionExit:Ground"));
        // No collision enter or stay may follow the exit. The prefix filter passes over trigger
        // calls, which the box may get once it is a trigger.
        Assert.Equal("CollisionExit:Ground", probe.Calls.Last(c => c.StartsWith("Collision", StringComparison.Ordinal)));
        // Gravity does not pull a kinematic body, so it loses the contact yet keeps its height,
        // while the other cases must fall.
        if (change == "dynamic turned kinematic")
        {
            Assert.InRange(box.Transform.Position.Y, 0.45f, 0.55f);
        }
        else
        {
            Assert.True(box.Transform.Position.Y < -1f, $"the box should fall through the ground, at y {box.Transform.Position.Y}");
        }
    }
}
