/*
 * Tests a physics puppet whose muscles each track a target bone of an animated character, through
 * pinned, kinematic, dead, severed, knocked-down, misconfigured and walking cases. Each test gets
 * its own character from Build, changes the puppet, balance or controller, and lets Steps advance
 * the simulation before it checks the outcome. Event handlers are attached before the steps that
 * raise the events, so the lists hold the whole sequence in order. WorstPinError is the shared
 * measure of how far muscles stray from their bones.
 */
using System.Numerics;

namespace Fletchline.Engine.Tests.Ragdoll;

public sealed class PuppetTests : PuppetFixture
{
    [Fact]
    public void AnActivePuppetFollowsTheAnimatedPoseWithinAFewCentimetres()
    {
        var c = Build();
        c.Animator.SetFloat("Forward", 1f);
        c.Animator.Play("GetHit");
        Steps(10);
        float worst = 0f;
        for (int i = 0; i < 150; i++)
        {
            // Step 0 fades to Walk, step 50 to GetHit and step 100 back to Walk, so the loop ends
            // on 50 steps of walking. That settled stretch is why the bound after the loop is half
            // the one inside it.
            if (i % 50 == 0)
            {
                c.Animator.CrossFade(i % 100 == 0 ? "Walk" : "GetHit", 0.2f);
            }

            Steps(1);
            // Sampled after every step, so a brief stray in the middle of a fade counts too.
            worst = MathF.Max(worst, WorstPinError(c.Puppet));


        }

        // Within a flinch's snap the hands trail by a few centimetres; a settled walk is followed closely.
        Assert.True(worst < 0.1f, $"a muscle strayed {worst:F3} from its bone");
        Assert.True(WorstPinError(c.Puppet) < 0.05f);
        foreach (var m in c.Puppet.Muscles)
        {
            // A kinematic body could sit on its bone without any physics, so this check is what
            // makes the closeness meaningful.
            Assert.False(m.Body!.IsKinematic);
            float angle = Rotations.Angle(m.Transform.Rotation, m.Target!.Rotation);
            Assert.True(angle < 20f, $"{m.Name} is {angle:F1} degrees off its bone");
        }
    }

    [Fact]
    public void AKinematicPuppetSitsExactlyOnItsBonesAndADeadOneGoesLimp()
    {
        var c = Build();
        c.Puppet.Mode = PuppetMode.Kinematic;
        c.Animator.Play("KillPlayer");
        Steps(20);
        foreach (var m in c.Puppet.Muscles)
        {
            Assert.True(m.Body!.IsKinematic);
            // The bounds are near rounding error, because a kinematic muscle takes its bone's
            // pose, while an active one is allowed centimetres of play.
            Assert.True(Vector3.Distance(m.Transform.Position, m.Target!.Position) < 1e-5f, m.Name);
            Assert.True(Rotations.Angle(m.Transform.Rotation, m.Target.Rotation) < 0.01f, m.Name);
        }

        // Mode is still Kinematic, so the dead state has to override it. The hips must fall below
        // 0.45 while their target bone stays above 0.8, which shows that the body left the bone
        // and not that the animation lay down.
        c.Puppet.State = PuppetState.Dead;
        Steps(150);
        var hips = c.Muscle("Hips");
        Assert.False(hips.Body!.IsKinematic);
        Assert.True(hips.Transform.Position.Y < 0.45f, $"the hips hang at {hips.Transform.Position.Y:F2}");
        Assert.True(hips.Target!.Position.Y > 0.8f);
    }

    [Fact]
    public void SeveringAnUpperArmCutsItAndTheForearmOnceEachParentFirstAndTheyStayLooseUnderKinematic()
    {
        var c = Build();
        c.Puppet.Mode = PuppetMode.Kinematic;
        var cut = new List<string>();
        c.Puppet.MuscleDisconnected += m => cut.Add(m.Name);
        var removed = 0;
        c.Puppet.MuscleRemoved += _ => removed++;
        Steps(5);

        int upper = c.Muscle("LeftUpperArm").Index;
        // The call itself reports nothing; both events arrive during the next step, the parent's
        // before the child's.
        c.Puppet.SeverMuscleRecursive(upper);
        Assert.Empty(cut);
        Steps(1);
        Assert.Equal(["LeftUpperArm", "LeftLowerArm"], cut);

        // Cutting the same branch again, from its top and from its child, must add no third event.
        // The 80 steps also give the arm time to fall.
        c.Puppet.SeverMuscleRecursive(upper);
        c.Puppet.SeverMuscleRecursive(c.Muscle("LeftLowerArm").Index);
        Steps(80);
        Assert.Equal(2, cut.Count);
        Assert.Equal(0, removed);

        var forearm = c.Muscle("LeftLowerArm");
        Assert.True(forearm.IsDisconnected);
        // The puppet is still in Kinematic mode, so a dynamic forearm shows that severed muscles
        // are exempt from it, and the right forearm below shows that the others are not.
        Assert.False(forearm.Body!.IsKinematic);
        Assert.True(forearm.Transform.Position.Y < 0.3f, "the cut arm did not fall");
        Assert.True(c.Muscle("RightLowerArm").Body!.IsKinematic);
        Assert.True(WorstPinError(c.Puppet) < 1e-5f);
    }

    [Fact]
    public void AHardHitKnocksAnActivePuppetOverAndItGetsUpWhereItLies()
    {
        var c = Build();
        var events = new List<string>();
        c.Balance.LostBalance += () => events.Add("lost");
        c.Balance.RegainedBalance += () => events.Add("regained");
        c.Balance.GetUpDelay = 1f;
        Steps(20);
        Assert.Equal(BalanceState.Puppet, c.Balance.State);

        var torso = c.Muscle("Hips");
        torso.GetComponent<MuscleHitReceiver>()!.Hit(400f, new Vector3(0f, 0f, 6000f), torso.Transform.Position + new Vector3(0f, 0.4f, 0f));
        Steps(30);
        Assert.Equal(["lost"], events);
        Assert.Equal(BalanceState.Unpinned, c.Balance.State);
        var lying = torso.Transform.Position;
        // Ends at the second event; the cap of 400 turns a puppet that never rises into a failed
        // event check instead of an endless loop. The position is refreshed only while Unpinned,
        // so it ends as the last place the hips lay before getting up, after any sliding.
        for (int i = 0; i < 400 && events.Count < 2; i++)
        {
            if (c.Balance.State == BalanceState.Unpinned)
            {
                lying = torso.Transform.Position;
            }

            Steps(1);
        }

        Assert.Equal(["lost", "regained"], events);
        Assert.Equal(BalanceState.Puppet, c.Balance.State);
        Steps(25);
        Assert.True(WorstPinError(c.Puppet) < 0.1f);

        // It stood up where it lay, not back at its old place.
        var stands = c.Body.Transform.Position;
        // Height is left out, since the root of a standing character and the hips of a lying one
        // need not share it.
        Assert.True(new Vector2(stands.X - lying.X, stands.Z - lying.Z).Length() < 0.5f, $"stood at {stands}, lay at {lying}");
    }

    [Fact]
    public void AKinematicPuppetReportsTheCollisionsOfItsMusclesWithTheOtherCollider()
    {
        var c = Build();
        c.Puppet.Mode = PuppetMode.Kinematic;
        var hits = new List<(int Muscle, string Other, int Layer, bool HasBody)>();
        // Flattened to a tuple of plain values so that Contains can compare by equality; other
        // contacts may be in the list as well.
        c.Balance.MuscleCollided += h => hits.Add((h.MuscleIndex, h.Other.Name, h.OtherLayer, h.OtherBody != null));
        Steps(5);

        var ball = new SceneObject("Ball") { Layer = 8 };
        ball.Transform.Position = new Vector3(0f, 1.15f, 1.5f);
        ball.AddComponent<SphereCollider>().Radius = 0.1f;
        var rb = ball.AddComponent<RigidBody>();
        // Without gravity the ball keeps its height of 1.15 and flies straight along Z; continuous
        // detection keeps it from skipping past a collider between two steps.
        rb.UseGravity = false;
        rb.ContinuousDetection = true;
        rb.Velocity = new Vector3(0f, 0f, -6f);
        Steps(20);

        Assert.Contains((c.Muscle("Hips").Index, "Ball", 8, true), hits);
    }

    [Theory]
    [InlineData("bone", "field 'Bone': the rig has no bone 'LeftWing'")]
    [InlineData("limit", "field 'ConfigurableJoint.AngularXLimit -200..0")]
    [InlineData("joint", "has no ConfigurableJoint to 'LeftUpperLeg'")]
    [InlineData("body", "'LeftLowerLeg' has no RigidBody")]
    public void APuppetWithBrokenDataLogsOneErrorNamingItsCharacterAndTheFieldAndStaysOff(string fault, string expected)
    {
        // Registered before Build, so the error is already expected if it is logged while the
        // character is being built.
        Logs.Expect("Puppet of 'Brute'");
        var c = Build("Brute", muscles =>
        {
            var shin = muscles["LeftLowerLeg"];
            switch (fault)
            {
                case "bone":
                    shin.GetComponent<Muscle>()!.Bone = "LeftWing";
                    break;
                case "limit":
                    shin.GetComponent<ConfigurableJoint>()!.AngularXLimit = new JointLimit(-200f, 0f);
                    break;
                case "joint":
                    EngineObject.DestroyImmediate(shin.GetComponent<ConfigurableJoint>()!);
                    break;
                case "body":
                    // Joint and body are both gone here, yet the expected message names the body,
                    // and the single-error check leaves no room for a second one about the joint.
                    EngineObject.DestroyImmediate(shin.GetComponent<ConfigurableJoint>()!);
                    EngineObject.DestroyImmediate(shin.GetComponent<RigidBody>()!);
                    break;
            }
        });

        Steps(30);
        var errors = Logs.Errors;
        // One error after 30 steps also shows that the fault is not logged again on each step.
        Assert.Single(errors);
        Assert.Contains("'Brute'", errors[0]);
        Assert.Contains(expected, errors[0]);
        Assert.False(c.Puppet.IsValid);
        Assert.All(c.Root.GetComponentsInChildren<RigidBody>(true), rb => Assert.False(rb.Enabled));
    }

    [Fact]
    public void ACharacterWalksByItsRootMotionAndAKnockBackKeepsTheVelocityItWasGiven()
    {
        var c = Build();
        var body = c.Body.AddComponent<RigidBody>();
        body.UseGravity = false;
        // With gravity off and these locks the body can only slide in the horizontal plane and
        // turn about Y.
        body.Locks = RigidBodyLocks.PositionY | RigidBodyLocks.RotationX | RigidBodyLocks.RotationZ;
        var walker = c.Body.AddComponent<StraightWalker>();
        var controller = c.Body.AddComponent<CharacterController>();
        c.Body.AddComponent<CharacterAnimationController>();
        controller.Input = walker;
        controller.Body = body;
        c.Animator.Play("Walk");
        walker.State.Move = new Vector3(0f, 0f, 0.8f);
        Steps(100);
        float z = c.Body.Transform.Position.Z;
        Assert.InRange(z, 0.8f, 2.5f);
        Assert.InRange(c.Animator.GetFloat("Forward"), 0.79f, 0.81f);

        controller.FullRootMotion = true;
        walker.State.IsKnockBack = true;
        walker.State.Move = Vector3.Zero;
        // No movement input is given, so this velocity must survive ten steps almost unchanged. At
        // 4 units a second, the 0.6 required below takes 0.15 seconds.
        body.Velocity = new Vector3(0f, 0f, -4f);
        Steps(10);
        Assert.True(body.Velocity.Z < -3.9f);
        Assert.True(c.Body.Transform.Position.Z < z - 0.6f);

        // Back on the walk, the puppet still follows.
        walker.State.IsKnockBack = false;
        controller.FullRootMotion = false;
        walker.State.Move = new Vector3(0f, 0f, 0.8f);
        Steps(50);
        Assert.True(body.Velocity.Z > 0.5f);
        Assert.True(WorstPinError(c.Puppet) < 0.1f);
    }

    /// <summary>
    /// Adds no input logic of its own; the test writes State directly.
    /// </summary>
    private sealed class StraightWalker : WalkerInput
    {
    }
}
