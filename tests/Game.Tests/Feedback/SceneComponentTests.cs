/*
 * Checks small scene components one at a time: extra gravity, random activation, recentring, belt
 * particles, fog and a one-time sound. A test builds its objects, sets the component's fields, and
 * then triggers the work with Steps, by activating the object or by a direct call. Expected values
 * are worked out by hand from the positions and speeds set in the test.
 */
using System.Numerics;
using Fletchline.Engine;

namespace Fletchline.Game.Tests.Feedback;

public sealed class SceneComponentTests : FeedbackFixture
{
    /// <summary>
    /// Falling bodies should feel 3 g (29.43) and rising ones 2.5 g (24.525), both totals including
    /// the engine's own gravity.
    /// </summary>
    [Theory]
    [InlineData(-1f, 3f)]
    [InlineData(1f, 2.5f)]
    public void GravityMultAddsToTheEnginesGravityByDirection(float direction, float gravities)
    {
        var obj = new SceneObject("Jumper");
        obj.Transform.Position = new Vector3(0f, 100f, 0f);
        obj.AddComponent<SphereCollider>();
        var body = obj.AddComponent<RigidBody>();
        var mult = obj.AddComponent<GravityMult>();
        Steps(1);
        // Ten steps last 0.2 s, so a rise at 50 loses about 4.9 and is still a rise at the end. A
        // much slower start could change direction midway and mix the two rates.
        body.Velocity = new Vector3(0f, 50f * direction, 0f);
        float before = body.Velocity.Y;
        Steps(10);

        float acceleration = (body.Velocity.Y - before) / (10 * Step);
        Assert.Equal(-gravities * 9.81f, acceleration, 1);
        Assert.Equal(direction < 0f, mult.isFalling);
    }

    [Fact]
    public void RandomActivatorShowsExactlyOnePresentEntryWithEvenOdds()
    {
        int firstWins = 0;
        for (int round = 0; round < 200; round++)
        {
            var a = new SceneObject("A");
            var b = new SceneObject("B");
            var gone = new SceneObject("Gone");
            var activator = new SceneObject("Activator").AddComponent<RandomActivator>();
            activator.randomizedChildObjects = new List<SceneObject?> { gone, a, b };
            // Destroyed before the step in which the activator chooses, so the list holds a dead
            // entry. Picking it would leave A and B in the same state and fail the exclusive-or
            // below.
            EngineObject.DestroyImmediate(gone);
            Steps(1);
            Assert.True(a.ActiveSelf ^ b.ActiveSelf);
            firstWins += a.ActiveSelf ? 1 : 0;
        }

        // With even odds 100 wins are expected and the standard deviation is about 7, so a correct
        // pick falls outside this range very rarely.
        Assert.InRange(firstWins, 70, 130);
    }

    [Fact]
    public void RealignCentresTheObjectOnItsActivePartsWithoutMovingThemAndFlattensThem()
    {
        var holder = new SceneObject("Holder");
        var left = new SceneObject("Left");
        left.Transform.SetParent(holder.Transform);
        var right = new SceneObject("Right");
        // Nested one level deeper than Left, so the test also shows that Realign lifts
        // grandchildren up to the holder.
        right.Transform.SetParent(left.Transform);
        right.Transform.Position = new Vector3(2f, 0f, 0f);
        var hidden = new SceneObject("Hidden");
        hidden.Transform.SetParent(holder.Transform);
        hidden.Transform.Position = new Vector3(50f, 0f, 0f);
        hidden.SetActive(false);
        var realign = holder.AddComponent<RealignCenterAccordingToChildren>();

        realign.Realign();

        // The centre of the active parts at x = 0 and x = 2 is 1. Counting the hidden one at 50
        // would give about 17.3.
        Assert.Equal(new Vector3(1f, 0f, 0f), holder.Transform.Position);
        Assert.Equal(Vector3.Zero, left.Transform.Position);
        Assert.Equal(new Vector3(2f, 0f, 0f), right.Transform.Position);
        Assert.Same(holder.Transform, right.Transform.Parent);
        // Left, Right and the inactive Hidden: a part left out of the centre still stays a child.
        Assert.Equal(3, holder.Transform.ChildCount);
    }

    /// <summary>
    /// The target is 11 away, which takes 2.2 s at speed 5, and 4.84 is 2.2 times that. The sign of
    /// the speed makes no difference, and at speed 0, where no travel time exists, the lifetime
    /// stays at 3.
    /// </summary>
    [Theory]
    [InlineData(5f, 4.84f)]
    [InlineData(-5f, 4.84f)]
    [InlineData(0f, 3f)]
    public void ABeltsParticlesLiveLongEnoughToReachItsTarget(float speed, float lifetime)
    {
        var target = new SceneObject("Target");
        target.Transform.Position = new Vector3(0f, 0f, 11f);
        var belt = new SceneObject("Belt");
        var particles = belt.AddComponent<ParticleSystem>();
        particles.StartSpeed = speed;
        particles.StartLifetime = 3f;
        var adjust = belt.AddComponent<ConveyorBeltParticleAutoAdjust>();
        adjust.beltParticle = particles;
        adjust.targetToReach = target.Transform;
        Steps(1);
        Assert.Equal(lifetime, particles.StartLifetime, 3);
    }

    [Fact]
    public void CloseOnAwakeHidesItsObjectAndFogFollowsTheApplier()
    {
        var closed = new SceneObject("Closed");
        closed.AddComponent<CloseOnAwake>();
        // No step has run yet, so the object must already be hidden when AddComponent returns.
        Assert.False(closed.ActiveSelf);

        RenderSettings.Fog = true;
        var obj = new SceneObject("Fog");
        // Kept inactive so that the flag is set before the applier wakes and copies it to the fog
        // setting, which was turned on above to make the change visible.
        obj.SetActive(false);
        obj.AddComponent<FogLODApplier>().active = false;
        obj.SetActive(true);
        Assert.False(RenderSettings.Fog);
        Assert.False(Singleton<FogLODApplier>.I!.active);
    }

    [Fact]
    public void TheClimaxStretchSoundStartsOnlyOnce()
    {
        var obj = new SceneObject("Stretch");
        var source = obj.AddComponent<AudioSource>();
        source.Clip = Clip("ClimaxStrechLoop", 1f);
        source.Loop = true;
        obj.AddComponent<ClimaxStrechSoundMaster>().source = source;
        var master = ClimaxStrechSoundMaster.Instance!;

        master.StartStrechingSound();
        master.StartStrechingSound();
        Assert.True(source.IsPlaying);
        master.EndStrechingSound();
        master.StartStrechingSound();
        // Ending the sound does not rearm it: started stays true, so the third start is refused
        // and one voice is logged in all.
        Assert.False(source.IsPlaying);
        Assert.True(master.started);
        Assert.Single(Audio.Played);
    }
}
