/*
 * Checks joints by playing small scenes and reading the result from transforms, the joint's broken
 * state and the calls a ContactProbe recorded. The drive tests start from Shoulder, a limb hung
 * beside a kinematic torso, and the rest place boxes through the fixture's helpers. Scenes advance
 * only through Steps, at 0.02 seconds a step, so a change to a joint is followed by steps before
 * anything is asserted. The probe's calls pile up over a whole test, so a check that a call is
 * absent covers the steps before a change as well as after it.
 */
using System.Numerics;

namespace Fletchline.Engine.Tests.Physics;

public sealed class JointTests : PhysicsFixture
{
    private static (RigidBody Torso, SceneObject Limb, ConfigurableJoint Joint) Shoulder()
    {
        var torso = Box("Torso", Vector3.Zero, new Vector3(0.4f, 0.6f, 0.2f), body: true).GetComponent<RigidBody>()!;
        // Kinematic, so the torso stays put as a fixed reference while the drive turns the limb.
        torso.IsKinematic = true;
        var limb = new SceneObject("Arm");
        limb.Transform.Position = new Vector3(0.5f, 0f, 0f);
        var capsule = limb.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.07f;
        capsule.Height = 0.5f;
        capsule.Direction = 0;
        var rb = limb.AddComponent<RigidBody>();
        rb.UseGravity = false;
        var joint = limb.AddComponent<ConfigurableJoint>();
        joint.ConnectedBody = torso;
        // Anchor in the limb's own space: from the limb's centre at x = 0.5 it lies at 0.5 - 0.25
        // = 0.25, just outside the torso's side at 0.2.
        joint.Anchor = new Vector3(-0.25f, 0f, 0f);
        return (torso, limb, joint);
    }

    [Fact]
    public void AngularDriveTurnsALimbToItsTargetRotation()
    {
        var (_, limb, joint) = Shoulder();
        joint.AngularDrive = new AngularDrive(200f, 10f);
        Steps(2);
        // The dot of two unit rotations is the cosine of half the angle between them, so 0.9999
        // allows about 1.6 degrees of drift while the target is still unset.
        Assert.True(MathF.Abs(Quaternion.Dot(limb.Transform.Rotation, Quaternion.Identity)) > 0.9999f);

        // Wanted: turned 60 degrees about Z from rest; the target is its inverse in the joint frame.
        var wanted = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 3f);
        joint.TargetRotation = Quaternion.Inverse(wanted);
        Steps(150);
        // Doubling the arc cosine gives the full angle in degrees. Abs is needed because q and -q
        // are the same rotation, and the clamp because rounding just above 1 would make Acos
        // return NaN.
        float angle = 2f * MathF.Acos(System.Math.Clamp(MathF.Abs(Quaternion.Dot(limb.Transform.Rotation, wanted)), 0f, 1f)) * 180f / MathF.PI;
        Assert.InRange(angle, 0f, 3f);

        // The socket holds: the anchor stays at the torso's side.
        Assert.True(Vector3.Distance(limb.Transform.TransformPoint(joint.Anchor), new Vector3(0.25f, 0f, 0f)) < 0.02f);
    }

    /// <summary>
    /// These strings must match the case labels below exactly: an unmatched one would make no
    /// change to the joint, and the test could still pass.
    /// </summary>
    [Theory]
    [InlineData("drive turned on after the joint was built")]
    [InlineData("joint disabled and enabled again")]
    [InlineData("joint connected again")]
    [InlineData("drive turned off and on again")]
    public void ADriveFollowsItsTargetAfterTheJointIsBuiltAgain(string change)
    {
        var (torso, limb, joint) = Shoulder();
        if (change != "drive turned on after the joint was built")
        {
            joint.AngularDrive = new AngularDrive(200f, 10f);
        }

        Steps(2);
        switch (change)
        {
            case "drive turned on after the joint was built":
                joint.AngularDrive = new AngularDrive(200f, 10f);
                break;
            case "joint disabled and enabled again":
                joint.Enabled = false;
                // A step runs while the joint is off, so the simulation passes through that state
                // before the joint comes back.
                Steps(1);
                joint.Enabled = true;
                break;
            case "joint connected again":
                joint.ConnectedBody = torso;
                break;
            case "drive turned off and on again":
                joint.AngularDrive = new AngularDrive(0f, 0f);
                Steps(1);
                joint.AngularDrive = new AngularDrive(200f, 10f);
                break;
        }

        // The target is set only after the change has been stepped, so the limb has to turn
        // through the joint as it stands after that change.
        Steps(1);
        var wanted = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 3f);
        joint.TargetRotation = Quaternion.Inverse(wanted);
        Steps(150);
        float angle = 2f * MathF.Acos(System.Math.Clamp(MathF.Abs(Quaternion.Dot(limb.Transform.Rotation, wanted)), 0f, 1f)) * 180f / MathF.PI;
        Assert.InRange(angle, 0f, 3f);
    }

    [Fact]
    public void FixedJointHoldsABodyToTheWorldAndBreaksWhenTheConnectedBodyGoes()
    {
        var hanging = Box("Sign", new Vector3(0f, 3f, 0f), Vector3.One, body: true);
        // With no ConnectedBody set the joint holds the box to the world. One second of free fall
        // would drop it about 4.9 units.
        var fixedToWorld = hanging.AddComponent<FixedJoint>();
        Steps(50);
        Assert.Equal(3f, hanging.Transform.Position.Y, 1);

        var post = Box("Post", new Vector3(3f, 3f, 0f), Vector3.One, body: true);
        post.GetComponent<RigidBody>()!.IsKinematic = true;
        var plank = Box("Plank", new Vector3(4f, 3f, 0f), Vector3.One, body: true);
        var joint = plank.AddComponent<FixedJoint>();
        joint.ConnectedBody = post.GetComponent<RigidBody>();
        Steps(20);
        Assert.Equal(3f, plank.Transform.Position.Y, 1);

        // Without the post the plank falls for 30 steps, 0.6 seconds or about 1.8 units, well past
        // the 2.5 limit. The sign's joint does not involve the post and must stay whole.
        EngineObject.Destroy(post);
        Steps(30);
        Assert.True(joint.IsBroken);
        Assert.True(plank.Transform.Position.Y < 2.5f);
        Assert.False(fixedToWorld.IsBroken);
    }

    [Fact]
    public void JointedBodiesDoNotCollideWithEachOther()
    {
        var (_, limb, _) = Shoulder();
        var probe = limb.AddComponent<ContactProbe>();
        // Moves the limb's centre onto the torso's side face, so the shapes overlap and would
        // report a collision if the joint did not keep the pair apart.
        limb.Transform.Position = new Vector3(0.2f, 0f, 0f);
        Steps(10);
        Assert.DoesNotContain(probe.Calls, c => c.StartsWith("Collision", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("joint disabled")]
    [InlineData("joint destroyed")]
    [InlineData("collision let in")]
    [InlineData("connected to the world instead")]
    public void OverlappingBodiesTiedOnTheGroundMeetOnlyOnceUntied(string change)
    {
        // Two boxes on the ground, overlapping and at rest: nothing moves their shapes in the broad phase, so
        // tying and untying them must reach the pair themselves, and the shapes taken out and put back for it
        // must keep their contacts with the ground.
        World.AllowSleeping = false;
        Ground();
        var a = Box("A", new Vector3(0f, 0.5f, 0f), Vector3.One, body: true);
        // Centres 0.96 apart with a width of 1 give an overlap of 0.04, and a height of 0.5 rests
        // the boxes on the ground's top at y = 0.
        var b = Box("B", new Vector3(0.96f, 0.5f, 0f), Vector3.One, body: true);
        var probe = b.AddComponent<ContactProbe>();
        var joint = b.AddComponent<ConfigurableJoint>();
        joint.ConnectedBody = a.GetComponent<RigidBody>();
        Steps(30);
        Assert.DoesNotContain("CollisionEnter:A", probe.Calls);
        Assert.DoesNotContain("CollisionExit:Ground", probe.Calls);
        Assert.InRange(b.Transform.Position.Y, 0.45f, 0.55f);
        Assert.InRange(a.Transform.Position.Y, 0.45f, 0.55f);

        switch (change)
        {
            case "joint disabled":
                joint.Enabled = false;
                break;
            case "joint destroyed":
                EngineObject.Destroy(joint);
                break;
            case "collision let in":
                joint.EnableCollision = true;
                break;
            case "connected to the world instead":
                joint.ConnectedBody = null;
                break;
        }

        Steps(30);
        // Exactly one enter: none came while the boxes were tied, and the pair must not be
        // reported twice once freed.
        Assert.Equal(1, probe.Count("CollisionEnter:A"));
        Assert.DoesNotContain("CollisionExit:Ground", probe.Calls);
        Assert.InRange(b.Transform.Position.Y, 0.4f, 0.6f);
    }

    [Fact]
    public void AJointThatLetsCollisionInLeavesAnotherJointsRuleAloneWhenItGoes()
    {
        World.AllowSleeping = false;
        Ground();
        var a = Box("A", new Vector3(0f, 0.5f, 0f), Vector3.One, body: true);
        var b = Box("B", new Vector3(0.96f, 0.5f, 0f), Vector3.One, body: true);
        var probe = b.AddComponent<ContactProbe>();
        var apart = b.AddComponent<ConfigurableJoint>();
        apart.ConnectedBody = a.GetComponent<RigidBody>();
        // A second joint on the same pair, this one allowing collision. The first still forbids
        // it, so no contact may appear while both exist or after this one is destroyed.
        var touching = b.AddComponent<ConfigurableJoint>();
        touching.EnableCollision = true;
        touching.ConnectedBody = a.GetComponent<RigidBody>();
        Steps(10);
        EngineObject.Destroy(touching);
        Steps(30);
        Assert.DoesNotContain("CollisionEnter:A", probe.Calls);
    }
}
