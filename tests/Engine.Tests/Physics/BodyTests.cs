/*
 * Checks rigid bodies by their velocity, position and contacts after a counted number of physics
 * steps. FreeBody makes a box without gravity, so that what a test applies is what moves it; other
 * tests use boxes that fall, rest on the ground or are kinematic. Forces and settings are applied
 * between calls to Steps, whose default step is 0.02 seconds, so 50 steps make one second. Some
 * results are read without a step, which shows that they take effect at once.
 */
using System.Numerics;

namespace Fletchline.Engine.Tests.Physics;

public sealed class BodyTests : PhysicsFixture
{
    /// <summary>
    /// Gravity and angular drag are switched off so that they do not mix into the velocities a test
    /// compares.
    /// </summary>
    private static RigidBody FreeBody(string name, Vector3 position, float mass = 1f)
    {
        var obj = Box(name, position, new Vector3(0.5f), body: true);
        var rb = obj.GetComponent<RigidBody>()!;
        rb.UseGravity = false;
        rb.AngularDrag = 0f;
        rb.Mass = mass;
        return rb;
    }

    [Theory]
    [InlineData(0.02f)]
    [InlineData(0.01f)]
    public void DragSlowsABodyAlikeAtAnyStepLength(float dt)
    {
        var rb = FreeBody("Puck", Vector3.Zero);
        rb.Drag = 2f;
        rb.Velocity = new Vector3(10f, 0f, 0f);
        // This runs 50 or 100 steps, one second either way.
        Steps((int)MathF.Round(1f / dt), dt);

        // Close to e^-2 of the speed is left after one second: exactly (1 + 2 dt)^(-1/dt).
        float expected = 10f * MathF.Pow(1f + (2f * dt), -1f / dt);
        // Each step divides the speed by 1 + 2 dt: 1.04 fifty times leaves about 1.407, and 1.02 a
        // hundred times about 1.380. The range below holds both, so the step length hardly
        // matters.
        Assert.Equal(expected, rb.Velocity.X, 2);
        Assert.InRange(rb.Velocity.X, 1.35f, 1.41f);
    }

    /// <summary>
    /// With mass 2 and one step of 0.02 seconds, Force gives 10 / 2 * 0.02 = 0.1 and Acceleration
    /// skips the mass for 0.2. Impulse skips the time for 10 / 2 = 5, and VelocityChange skips
    /// both.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 0.1f)]
    [InlineData(ForceMode.Acceleration, 0.2f)]
    [InlineData(ForceMode.Impulse, 5f)]
    [InlineData(ForceMode.VelocityChange, 10f)]
    public void ForceModesChangeVelocityAsNamed(ForceMode mode, float expected)
    {
        var rb = FreeBody("Puck", Vector3.Zero, mass: 2f);
        Steps(1);
        rb.AddForce(new Vector3(10f, 0f, 0f), mode);
        Steps(1);
        Assert.Equal(expected, rb.Velocity.X, 3);
    }

    [Fact]
    public void ForceAtAPointAlsoTurnsTheBody()
    {
        var rb = FreeBody("Plank", Vector3.Zero);
        rb.AddForceAtPosition(new Vector3(0f, 0f, 1f), new Vector3(1f, 0f, 0f), ForceMode.Impulse);
        // A push along z, one unit out along x, turns the body about y. The absolute value leaves
        // the sense of the turn open. The full impulse still moves the centre, so the speed along
        // z is 1.
        Assert.True(MathF.Abs(rb.AngularVelocity.Y) > 1f);
        Assert.Equal(1f, rb.Velocity.Z, 3);
    }

    [Fact]
    public void ExplosionPushesBodiesInItsRadiusAwayAndLeavesOthers()
    {
        var near = FreeBody("Near", new Vector3(2f, 0f, 0f));
        var far = FreeBody("Far", new Vector3(-6f, 0f, 0f));
        var outside = FreeBody("Outside", new Vector3(0f, 0f, 12f));
        Steps(1);
        foreach (var rb in new[] { near, far, outside })
        {
            // With a radius of 10, the bodies at distances 2 and 6 are inside and the one at 12 is
            // outside. VelocityChange acts immediately, so the velocities can be read without
            // another step.
            rb.AddExplosionForce(10f, Vector3.Zero, 10f, 1f, ForceMode.VelocityChange);
        }

        Assert.True(near.Velocity.X > 0f && far.Velocity.X < 0f);
        Assert.True(near.Velocity.Length() > far.Velocity.Length(), "force falls off with distance");
        Assert.True(near.Velocity.Y > 0f, "the upwards modifier lifts");
        Assert.Equal(Vector3.Zero, outside.Velocity);
    }

    /// <summary>
    /// The arrow itself is not moved; its parent is, so the body has to take its pose from the
    /// transform hierarchy at each step. The parent's turn also swings the arrow around, because it
    /// sits one unit off the axis.
    /// </summary>
    [Fact]
    public void KinematicBodyUnderAMovingParentFollowsItAndPushes()
    {
        var parent = new SceneObject("Sack");
        var arrow = Box("Arrow", new Vector3(1f, 0f, 0f), new Vector3(0.2f, 0.2f, 1f));
        arrow.Transform.SetParent(parent.Transform);
        var rb = arrow.AddComponent<RigidBody>();
        rb.IsKinematic = true;
        var ball = FreeBody("Ball", new Vector3(1f, 0f, 3f));

        for (int i = 0; i < 40; i++)
        {
            // A move of 0.1 per 0.02 second step is a speed of 5, and the 4 units in total carry
            // the arrow into the ball at z = 3.
            parent.Transform.Position += new Vector3(0f, 0f, 0.1f);
            parent.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, i * 0.01f);
            Steps(1);
        }

        Assert.True(Vector3.Distance(rb.Position, arrow.Transform.Position) < 1e-3f);
        // The absolute value accepts either sign of the quaternion, since both mean the same
        // rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(rb.Rotation, arrow.Transform.Rotation)) > 0.9999f);
        Assert.True(ball.Velocity.Z > 1f, "a kinematic body moving into a dynamic one pushes it");
    }

    [Fact]
    public void KinematicPartsGoLimpWhenSwitchedDynamic()
    {
        Ground();
        var part = Box("Limb", new Vector3(0f, 2f, 0f), new Vector3(0.3f, 0.8f, 0.3f), body: true);
        var rb = part.GetComponent<RigidBody>()!;
        rb.IsKinematic = true;
        Steps(20);
        // While kinematic the limb ignores gravity and stays at its height.
        Assert.Equal(2f, part.Transform.Position.Y, 3);

        rb.IsKinematic = false;
        Steps(60);
        // Standing on the ground its centre would be at 0.4, so below 1 means it has fallen,
        // however it comes to lie.
        Assert.True(part.Transform.Position.Y < 1f);
    }

    [Fact]
    public void TeleportMovesBodyAndTransformAndKeepsVelocity()
    {
        var rb = FreeBody("Puck", Vector3.Zero);
        rb.Velocity = new Vector3(1f, 0f, 0f);
        Steps(1);
        rb.Position = new Vector3(0f, 5f, 0f);
        // Writing the body's position updates the transform at once. The step that follows must
        // neither pull it back nor clear its velocity.
        Assert.Equal(new Vector3(0f, 5f, 0f), rb.Transform.Position);
        Steps(1);
        Assert.Equal(5f, rb.Transform.Position.Y, 3);
        Assert.Equal(1f, rb.Velocity.X, 3);

        // Moving the transform of a dynamic body teleports it too.
        rb.Transform.Position = new Vector3(0f, -5f, 0f);
        // In this direction the step carries the new transform position over to the body, so the
        // body is read after it.
        Steps(1);
        Assert.Equal(-5f, rb.Position.Y, 3);
    }

    [Fact]
    public void GravitySwitchAndGlobalGravity()
    {
        var falling = Box("Falling", Vector3.Zero, Vector3.One, body: true).GetComponent<RigidBody>()!;
        var floating = FreeBody("Floating", new Vector3(5f, 0f, 0f));
        Steps(50);
        // One second of falling at 9.81 gives that speed, to one decimal.
        Assert.Equal(-9.81f, falling.Velocity.Y, 1);
        Assert.Equal(0f, floating.Velocity.Y);

        Engine.Physics.Gravity = new Vector3(0f, 0f, 0f);
        var before = falling.Velocity;
        Steps(10);
        // Without gravity the body stops accelerating but keeps falling at the speed it had.
        Assert.Equal(before.Y, falling.Velocity.Y, 3);
    }


    [Fact]
    public void BodyAtRestFallsAsleepUnderGravityAndAPushWakesIt()
    {
        Ground();
        // The crate starts 0.01 above its resting height of 0.25, half its size, so it settles
        // quickly. The 300 steps are 6 seconds, time enough to fall asleep.
        var rb = Box("Crate", new Vector3(0f, 0.26f, 0f), new Vector3(0.5f), body: true).GetComponent<RigidBody>()!;
        Steps(300);
        Assert.True(rb.IsSleeping);
        Assert.Equal(0.25f, rb.Position.Y, 2);

        rb.AddForce(new Vector3(0f, 5f, 0f), ForceMode.VelocityChange);
        Steps(1);
        Assert.False(rb.IsSleeping);
        // One step at speed 5 lifts it by about 0.1, to near 0.35. A body that stayed asleep would
        // remain at 0.25.
        Assert.True(rb.Position.Y > 0.3f);
    }
    /// <summary>
    /// The enemy's near side is at x = 0.7, out of reach for radius 0.3 but inside radius 1. The
    /// collider has already been through steps when the radius changes, so the new size must reach
    /// the running simulation. Both bodies are kinematic, and the trigger still reports the
    /// contact, once.
    /// </summary>
    [Fact]
    public void CapsuleRadiusSetAtRunTimeWidensItsTrigger()
    {
        var player = new SceneObject("Player");
        player.AddComponent<RigidBody>().IsKinematic = true;
        var capsule = player.AddComponent<CapsuleCollider>();
        capsule.IsTrigger = true;
        capsule.Radius = 0.3f;
        var probe = player.AddComponent<ContactProbe>();
        Box("Enemy", new Vector3(0.8f, 0f, 0f), new Vector3(0.2f, 0.2f, 0.2f), body: true).GetComponent<RigidBody>()!.IsKinematic = true;
        Steps(3);
        Assert.Empty(probe.Calls);

        capsule.Radius = 1f;
        Steps(1);
        Assert.Equal("TriggerEnter:Enemy", Assert.Single(probe.Calls));
    }
}
