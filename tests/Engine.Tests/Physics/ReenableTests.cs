/*
 * Switches bodies and static colliders off, changes some of them while they are off, switches them
 * on again and then checks where they rest, what rays meet and which contacts are reported.
 * Expected heights are worked out from box sizes above a ground whose top is at 0, and times from
 * steps of 0.02. Changes made to a disabled object have to show after it is enabled, while its
 * body and compound stay the same objects. One test also holds the whole off-and-on cycle to zero
 * allocated bytes.
 */
using System.Numerics;

namespace Fletchline.Engine.Tests.Physics;

/// <summary>
/// Pooled objects are switched off and on all the time; the physics keeps their bodies and shapes while
/// they are off, so these check that what comes back is what went away, and what changed meanwhile.
/// </summary>
public sealed class ReenableTests : PhysicsFixture
{
    private const int CrateLayer = 5;

    /// <summary>
    /// The tolerance leaves room for a body sinking slightly into what it rests on, or for the
    /// first step of a fall.
    /// </summary>
    private static void Near(float expected, float actual, float tolerance = 0.03f) =>
        Assert.InRange(actual, expected - tolerance, expected + tolerance);

    [Fact]
    public void DisabledBodyLeavesTheWorldAndComesBackWithItsCompoundAndLayer()
    {
        var ground = Ground();
        var groundProbe = ground.AddComponent<ContactProbe>();
        var crate = Box("Crate", new Vector3(0f, 0.3f, 0f), new Vector3(0.5f), body: true);
        var lid = Box("Lid", Vector3.Zero, new Vector3(0.5f));
        lid.Transform.SetParent(crate.Transform, false);
        lid.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        crate.Layer = CrateLayer;
        lid.Layer = CrateLayer;
        var rb = crate.GetComponent<RigidBody>()!;
        Steps(20);
        Assert.Equal(1, groundProbe.Count("CollisionEnter:Crate"));

        // Switching off the parent takes the lid out too: the ray below must pass the place of
        // both and meet the ground. The contact has to end with an exit although the crate never
        // moved away.
        crate.SetActive(false);
        Steps(2);
        Assert.Equal(1, groundProbe.Count("CollisionExit:Crate"));
        Assert.True(Engine.Physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out var gone));
        Assert.Equal("Ground", gone.Collider.Name);

        // Moved while it is off, so the new place has to be read on return. The lid's top is then
        // at 3 + 0.5 + 0.25 = 3.75, and one step of falling takes off only about 0.004.
        crate.Transform.Position = new Vector3(0f, 3f, 0f);
        crate.SetActive(true);
        Steps(1);
        Assert.Same(rb, crate.GetComponent<BoxCollider>()!.AttachedBody);
        Assert.Same(rb, lid.GetComponent<BoxCollider>()!.AttachedBody);
        Assert.True(Engine.Physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out var back));
        Assert.Equal("Lid", back.Collider.Name);
        Near(3.75f, back.Point.Y);
        // The mask is every layer but the crate's. The ray reaches the ground only if both the
        // crate and the lid came back on their own layer.
        Assert.True(Engine.Physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out var masked, layerMask: ~(1 << CrateLayer)));
        Assert.Equal("Ground", masked.Collider.Name);

        // It falls as one compound and lands again with a fresh enter.
        Steps(100);
        Near(0.25f, crate.Transform.Position.Y);
        Near(0.75f, lid.Transform.Position.Y);
        Assert.Equal(2, groundProbe.Count("CollisionEnter:Crate"));
        Assert.Empty(Warnings);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ReenabledBodyKeepsItsMotionTypeAndMovesFromItsFirstStep(bool kinematic)
    {
        var block = Box("Block", new Vector3(0f, 2f, 0f), new Vector3(0.5f), body: true);
        var rb = block.GetComponent<RigidBody>()!;
        rb.IsKinematic = kinematic;
        rb.AngularDrag = 0f;
        Steps(5);
        block.SetActive(false);
        Steps(5);
        // The first five steps let a dynamic block fall, so it is put back at 2 to give both cases
        // the same start.
        block.Transform.Position = new Vector3(0f, 2f, 0f);
        block.SetActive(true);
        Assert.False(rb.IsSleeping);
        Assert.Equal(kinematic, rb.IsKinematic);

        // Like a new body: at rest, and gravity acts in the very first step.
        Steps(1);
        // One step of gravity from rest gives -0.196. Speed kept from the five steps before the
        // disable would make it about -1.18.
        Assert.Equal(kinematic ? 0f : -9.81f * 0.02f, rb.Velocity.Y, 3);
        Steps(24);
        if (kinematic)
        {
            Assert.Equal(2f, block.Transform.Position.Y, 3);
        }
        else
        {
            // 25 steps are 0.5 seconds, in which a free fall covers about 1.25, so the block
            // should be near 0.75. There is no ground in this test to stop it.
            Assert.InRange(block.Transform.Position.Y, 0.6f, 1f);
        }
    }

    [Fact]
    public void SizeAndLayerChangedWhileDisabledApplyOnReturn()
    {
        Ground();
        var crate = Box("Crate", new Vector3(0f, 1f, 0f), new Vector3(0.5f), body: true);
        var box = crate.GetComponent<BoxCollider>()!;
        Steps(60);
        Near(0.25f, crate.Transform.Position.Y);

        crate.SetActive(false);
        // The crate returns at 0.25 with a half size of 0.5, so it starts partly inside the ground
        // and has to be pushed up until its centre rests at 0.5.
        box.Size = new Vector3(1f);
        Steps(1);
        crate.SetActive(true);
        Steps(60);
        Near(0.5f, crate.Transform.Position.Y);

        // The crate is still on its old layer here and rests on the ground. The ignored pair
        // concerns it only after the layer changes below, while it is off.
        Engine.Physics.IgnoreLayerCollision(0, CrateLayer);
        crate.SetActive(false);
        crate.Layer = CrateLayer;
        crate.SetActive(true);
        Steps(30);
        Assert.True(crate.Transform.Position.Y < 0f, $"the crate on an ignored layer should fall through, at {crate.Transform.Position.Y}");
    }

    [Fact]
    public void StaticColliderSwitchedOffAndOnStillStopsBodies()
    {
        Ground();
        var shelf = Box("Shelf", new Vector3(0f, 1f, 0f), new Vector3(2f, 0.2f, 2f));
        var crate = Box("Crate", new Vector3(0f, 1.5f, 0f), new Vector3(0.5f), body: true);
        Steps(40);
        // The shelf's top is at 1 + 0.1 = 1.1, and the crate's half size of 0.25 puts its centre
        // at 1.35.
        Near(1.35f, crate.Transform.Position.Y);

        // The crate is at rest on the shelf, so taking the shelf away must also set it moving
        // again; otherwise it would hang at 1.35.
        shelf.SetActive(false);
        Steps(40);
        Near(0.25f, crate.Transform.Position.Y);

        // The shelf now spans 0 to 0.2, so a crate stopped by it rests at 0.45. A height of 0.25
        // would mean that it fell through to the ground.
        shelf.Transform.Position = new Vector3(0f, 0.1f, 0f);
        crate.Transform.Position = new Vector3(0f, 1.5f, 0f);
        shelf.SetActive(true);
        Steps(60);
        Near(0.45f, crate.Transform.Position.Y);
    }

    [Fact]
    public void DisableEnableCycleAllocatesNothingOnceWarm()
    {
        Ground();
        var arrow = Box("Arrow", new Vector3(0f, 1f, 0f), new Vector3(0.1f, 0.1f, 0.8f), body: true);
        var gate = Box("Gate", new Vector3(0f, 1f, 5f), new Vector3(3f, 3f, 0.2f), trigger: true);
        var rb = arrow.GetComponent<RigidBody>()!;
        rb.UseGravity = false;
        rb.ContinuousDetection = true;

        // One cycle covers disabling, moving, enabling, a change of motion type and a flight
        // through the trigger: 20 steps at 20 per second carry the arrow 8 units, past the gate at
        // 5. The velocity is set after the kinematic switch, so the body is dynamic again when it
        // gets its speed.
        void Cycle()
        {
            arrow.SetActive(false);
            gate.SetActive(false);
            Steps(1);
            arrow.Transform.Position = new Vector3(0f, 1f, 0f);
            arrow.SetActive(true);
            gate.SetActive(true);
            rb.IsKinematic = true;
            rb.IsKinematic = false;
            rb.Velocity = new Vector3(0f, 0f, 20f);
            Steps(20);
        }

        // These unmeasured cycles let buffers grow and code compile first, so that the measured
        // rounds show only what a cycle costs each time.
        for (int i = 0; i < 5; i++)
        {
            Cycle();
        }

        // A cycle that allocates does so every round; the runtime's own one-off work (a method moving to
        // its optimised code, say) lands in one round at most, so one clean round of three is the bar.
        var rounds = new long[3];
        for (int round = 0; round < rounds.Length; round++)
        {
            rounds[round] = Allocations.During(() =>
            {
                for (int i = 0; i < 20; i++)
                {
                    Cycle();
                }
            });
        }

        Assert.True(rounds.Min() == 0L, "bytes per round of 20 cycles: " + string.Join(", ", rounds));
    }

    [Fact]
    public void APooledChildPlacedOnItsBodysOriginAndMovedOffAgainGetsItsWrapperBack()
    {
        // The holder stays at the world origin and is kinematic, so the hand's local positions are
        // also its world positions.
        var root = new SceneObject("Holder");
        var rb = root.AddComponent<RigidBody>();
        rb.IsKinematic = true;
        var hand = new SceneObject("Hand");
        hand.Transform.SetParent(root.Transform, false);
        hand.Transform.LocalPosition = new Vector3(2f, 0f, 0f);
        var box = hand.AddComponent<BoxCollider>();
        Steps(1);
        var wrapper = box.Shape;

        // Put away, taken out again at the body's origin (bare shape), then moved off it.
        hand.SetActive(false);
        Steps(1);
        hand.Transform.LocalPosition = Vector3.Zero;
        hand.SetActive(true);
        Steps(1);
        Assert.NotSame(wrapper, box.Shape);
        // This move happens while the hand is active, so the change from the bare shape back to
        // the wrapper is made without another disable.
        hand.Transform.LocalPosition = new Vector3(-3f, 0f, 0f);
        Steps(1);
        Assert.Same(wrapper, box.Shape);
        Assert.True(Engine.Physics.Raycast(new Vector3(-3f, 5f, 0f), -Vector3.UnitY, out var hit));
        Assert.Same(box, hit.Collider);
        Assert.Equal(4.5f, hit.Distance, 2);
        // Nothing may remain at the first offset of 2. The hit above is at 5 - 0.5 = 4.5, the top
        // of the unit box at its new place.
        Assert.False(Engine.Physics.Raycast(new Vector3(2f, 5f, 0f), -Vector3.UnitY, out _));
        Assert.Empty(Warnings);
    }
}
