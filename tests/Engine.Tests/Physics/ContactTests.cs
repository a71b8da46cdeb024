/*
 * Checks trigger and collision callbacks through whole scenes: boxes are placed, Steps advances
 * the world, and ContactProbe components show which calls arrived, in what order and how often. A
 * probe must be attached before the shapes meet if the test expects an enter, since one added
 * later hears only what follows. The last test uses no probe and measures the bytes allocated by
 * the steps instead.
 */
using System.Numerics;

namespace Fletchline.Engine.Tests.Physics;

public sealed class ContactTests : PhysicsFixture
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TriggerCrossedByMovedObjectFiresEnterStayExitOnceEachOnBothSides(bool kinematicBody)
    {
        var gate = Box("Gate", Vector3.Zero, new Vector3(2f, 2f, 0.5f), trigger: true);
        var gateProbe = gate.AddComponent<ContactProbe>();
        var runner = Box("Runner", new Vector3(0f, 0f, -3f), new Vector3(0.5f, 0.5f, 0.5f));
        // Without the body the runner is a bare collider moved by its transform alone, and it must
        // be reported just the same.
        if (kinematicBody)
        {
            runner.AddComponent<RigidBody>().IsKinematic = true;
        }

        var runnerProbe = runner.AddComponent<ContactProbe>();

        // 0.1 per step through a 0.5 gate: overlapping for several steps, then clear.
        for (int i = 0; i < 60; i++)
        {
            runner.Transform.Position += new Vector3(0f, 0f, 0.1f);
            Steps(1);
        }

        foreach (var (probe, other) in new[] { (gateProbe, "Runner"), (runnerProbe, "Gate") })
        {
            Assert.Equal(1, probe.Count("TriggerEnter:" + other));
            Assert.Equal(1, probe.Count("TriggerExit:" + other));
            // The boxes overlap while the runner's z is within 0.25 + 0.25 = 0.5 of the gate,
            // about ten steps at 0.1 each; the range leaves slack for the edges.
            Assert.InRange(probe.Count("TriggerStay:" + other), 3, 12);
            Assert.Equal("TriggerEnter:" + other, probe.Calls[0]);
            Assert.Equal("TriggerExit:" + other, probe.Calls[^1]);
        }
    }

    [Fact]
    public void StaticTriggerOnStaticGroundStaysSilent()
    {
        Ground();
        // The zone reaches from y -0.5 to 1.5 and so does overlap the ground's top; the silence
        // comes from neither shape having a body or moving, not from a gap.
        var zone = Box("Zone", new Vector3(0f, 0.5f, 0f), new Vector3(2f, 2f, 2f), trigger: true);
        var probe = zone.AddComponent<ContactProbe>();
        Steps(5);
        Assert.Empty(probe.Calls);
    }

    [Fact]
    public void FallingBoxReportsOneEnterPerStepPairThenStaysThenExitsWithPointAndNormal()
    {
        var ground = Ground();
        var groundProbe = ground.AddComponent<ContactProbe>();
        var crate = Box("Crate", new Vector3(0f, 1f, 0f), Vector3.One, body: true);
        var crateProbe = crate.AddComponent<ContactProbe>();

        Steps(60);
        Assert.Equal(1, crateProbe.Count("CollisionEnter:Ground"));
        Assert.Equal(1, groundProbe.Count("CollisionEnter:Crate"));
        Assert.True(crateProbe.Count("CollisionStay:Ground") > 10);

        // The normal points out of the other collider toward the receiver.
        var (point, normal) = crateProbe.EnterContacts[0];
        Assert.InRange(point.Y, -0.1f, 0.1f);
        Assert.InRange(normal.Y, 0.95f, 1.01f);
        // The ground receives the same contact with the normal reversed, pointing down from the
        // crate toward the ground.
        Assert.InRange(groundProbe.EnterContacts[0].Normal.Y, -1.01f, -0.95f);

        // Never more than one call per pair per step.
        int staysBefore = crateProbe.Count("CollisionStay:Ground");
        Steps(1);
        Assert.InRange(crateProbe.Count("CollisionStay:Ground") - staysBefore, 0, 1);

        // Lifting the body far off the ground ends the contact without any bounce or slide that
        // could start a second one.
        crate.GetComponent<RigidBody>()!.Position = new Vector3(0f, 10f, 0f);
        Steps(2);
        Assert.Equal(1, crateProbe.Count("CollisionExit:Ground"));
        Assert.Equal(1, groundProbe.Count("CollisionExit:Crate"));
    }

    [Fact]
    public void AListenerAddedWhileTouchingGetsStaysAndTheExitButNoEnter()
    {
        Ground();
        var crate = Box("Crate", new Vector3(0f, 1f, 0f), Vector3.One, body: true);
        Steps(60);

        // Nobody listened when the crate landed; the contact was still tracked.
        var late = crate.AddComponent<ContactProbe>();
        Steps(3);
        Assert.Equal(0, late.Count("CollisionEnter:Ground"));
        Assert.True(late.Count("CollisionStay:Ground") >= 2);

        // A listener removed again leaves the pair heard by nobody; one added then hears the exit.
        EngineObject.Destroy(late);
        // One step passes with the pair still touching and no listener, so the exit heard below
        // depends on tracking that goes on unheard.
        Steps(1);
        var again = crate.AddComponent<ContactProbe>();
        crate.GetComponent<RigidBody>()!.Position = new Vector3(0f, 10f, 0f);
        Steps(2);
        Assert.Equal(1, again.Count("CollisionExit:Ground"));
        Assert.Equal(0, again.Count("CollisionEnter:Ground"));
    }

    [Fact]
    public void ChildColliderContactsReachTheColliderAndTheBodyObjectOnce()
    {
        Ground();
        var root = new SceneObject("Body");
        root.Transform.Position = new Vector3(0f, 1f, 0f);
        root.AddComponent<RigidBody>();
        var rootProbe = root.AddComponent<ContactProbe>();
        var child = Box("Foot", new Vector3(0f, 0.6f, 0f), new Vector3(0.5f, 0.2f, 0.5f));
        child.Transform.SetParent(root.Transform);
        var childProbe = child.AddComponent<ContactProbe>();

        Steps(60);
        // The root has no collider of its own, so its probe hears the landing only through the
        // body it shares with the foot, and still just once.
        Assert.Equal(1, rootProbe.Count("CollisionEnter:Ground"));
        Assert.Equal(1, childProbe.Count("CollisionEnter:Ground"));
        Assert.Same(root.GetComponent<RigidBody>(), child.GetComponent<BoxCollider>()!.AttachedBody);
    }

    [Fact]
    public void DisablingAColliderEndsItsContactsWithAnExit()
    {
        var gate = Box("Gate", Vector3.Zero, new Vector3(2f, 2f, 2f), trigger: true);
        var probe = gate.AddComponent<ContactProbe>();
        var runner = Box("Runner", Vector3.Zero, new Vector3(0.5f, 0.5f, 0.5f));
        // The runner starts inside the gate, and being kinematic it stays there, so only the
        // collider's Enabled switch can end or start the contact.
        runner.AddComponent<RigidBody>().IsKinematic = true;
        Steps(3);
        Assert.Equal(1, probe.Count("TriggerEnter:Runner"));

        runner.GetComponent<BoxCollider>()!.Enabled = false;
        Steps(3);
        Assert.Equal(1, probe.Count("TriggerExit:Runner"));

        runner.GetComponent<BoxCollider>()!.Enabled = true;
        Steps(2);
        // Switching the collider on again counts as a new contact, which brings the total to two
        // enters.
        Assert.Equal(2, probe.Count("TriggerEnter:Runner"));
    }

    [Fact]
    public void FastThinArrowDoesNotPassThroughAThinWall()
    {
        var wall = Box("Wall", new Vector3(0f, 0f, 5f), new Vector3(4f, 4f, 0.1f));
        var wallProbe = wall.AddComponent<ContactProbe>();
        var arrow = new SceneObject("Arrow");
        var capsule = arrow.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.05f;
        capsule.Height = 0.8f;
        // Direction 2 lays the capsule along Z, its line of flight, so it meets the wall with its
        // thin end.
        capsule.Direction = 2;
        var rb = arrow.AddComponent<RigidBody>();
        rb.UseGravity = false;
        rb.Mass = 0.1f;
        rb.ContinuousDetection = true;
        // At 50 units a second, a step longer than 0.002 s carries the arrow further than the
        // wall's 0.1 thickness, so checking only end positions could miss the wall.
        rb.Velocity = new Vector3(0f, 0f, 50f);

        Steps(25);
        Assert.True(arrow.Transform.Position.Z < 5f, $"arrow at z {arrow.Transform.Position.Z} passed the wall");
        Assert.Equal(1, wallProbe.Count("CollisionEnter:Arrow"));
    }

    // A continuously detected body is also met through its sweeps, which ask the tree about shapes it never paired.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void LayersSwitchedOffInTheMatrixNeverTouch(bool continuous)
    {
        Layers.Set(8, "Ground");
        Layers.Set(9, "Ghost");
        Engine.Physics.IgnoreLayerCollision(8, 9);
        var ground = Ground();
        ground.Layer = 8;
        // The trigger shares the ground's layer, so the same ignored pair has to silence trigger
        // calls as well as collisions.
        var zone = Box("Zone", new Vector3(0f, -2f, 0f), new Vector3(2f, 2f, 2f), trigger: true);
        zone.Layer = 8;
        var zoneProbe = zone.AddComponent<ContactProbe>();
        var ghost = Box("Ghost", new Vector3(0f, 1f, 0f), Vector3.One, body: true);
        ghost.Layer = Layers.NameToLayer("Ghost");
        ghost.GetComponent<RigidBody>()!.ContinuousDetection = continuous;
        var probe = ghost.AddComponent<ContactProbe>();

        Steps(50);
        Assert.Empty(probe.Calls);
        Assert.Empty(zoneProbe.Calls);
        // The zone's underside is at y -3, so a centre below that has passed through both shapes.
        Assert.True(ghost.Transform.Position.Y < -3f, "the ghost should fall through the ground and the zone");
        // Asked in the opposite order to the call that set it, since the ignored pair has no
        // direction.
        Assert.True(Engine.Physics.GetIgnoreLayerCollision(9, 8));
    }

    [Fact]
    public void AWideTriggerSweepingACrowdOfShapesAllocatesNothing()
    {
        // The first world runs the paths once; the second counts only what its steps keep.
        SweepBytes();
        Restart();
        Assert.Equal(0L, SweepBytes());
        Assert.Empty(Warnings);
    }

    /// <summary>
    /// A trigger as wide as a road on a kinematic body, driven over three hundred small colliders (more
    /// shapes in its box at once than a few dozen): the bytes its steps allocated once it is built.
    /// </summary>
    private long SweepBytes()
    {
        for (int i = 0; i < 300; i++)
        {
            // Lays fifteen rows of twenty studs: x runs from -10 to 9 and z from -7 to 7, one unit
            // apart.
            Box("Stud", new Vector3((i % 20) - 10f, 0.1f, (i / 20) - 7f), new Vector3(0.2f));
        }

        // No probe is attached here, as the strings it builds would be counted as allocations. The
        // trigger starts clear of the studs, its front edge at z -40 + 9 = -31.
        var sweeper = Box("Sweeper", new Vector3(0f, 0.5f, -40f), new Vector3(24f, 2f, 18f), trigger: true);
        sweeper.AddComponent<RigidBody>().IsKinematic = true;
        // These steps take in the new shapes before counting starts, so the cost of building them
        // is left out.
        Steps(2);

        return Allocations.During(() =>
        {
            for (int i = 0; i < 40; i++)
            {
                // After 40 moves the trigger is centred at z 0 and spans -9 to 9, covering the
                // whole grid; the rows enter one per step, from about the 24th step to the 38th.
                sweeper.Transform.Position += new Vector3(0f, 0f, 1f);
                Steps(1);
            }
        });
    }
}
