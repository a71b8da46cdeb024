/*
 * Checks emission, lifetime, looping and the play state of particle systems by counting live
 * particles after a number of frames of 1/60 s. The tests build their systems through one helper
 * that leaves a single burst at time zero and no steady emission, then change what they are about.
 * Long lifetimes of 10 s keep particles from dying during a test, so the count equals what has
 * been emitted.
 */
namespace Fletchline.Engine.Tests.UI;

public class ParticleSystemTests : UiFixture
{
    private static ParticleSystem Burst(int count, float lifetime = 1f, bool loop = false, int max = 1000)
    {
        var ps = new SceneObject("Sparks").AddComponent<ParticleSystem>();
        ps.EmissionRate = 0f;
        ps.Bursts.Add(new ParticleBurst(0f, count));
        ps.StartLifetime = lifetime;
        ps.Duration = 2f;
        ps.Loop = loop;
        ps.MaxParticles = max;
        // Restart comes last so that the cycle begins at time zero with the settings above, and
        // the burst goes out in the next frame.
        ps.Restart();
        return ps;
    }

    [Fact]
    public void ABurstEmitsItsCountAndTheParticlesDieAfterTheirLifetime()
    {
        var ps = Burst(30, lifetime: 0.5f);

        Frames(1);
        Assert.Equal(30, ps.ParticleCount);
        Frames(27); // 28 frames: 0.467 s
        Assert.Equal(30, ps.ParticleCount);
        Frames(3); // past 0.5 s
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void ANonLoopingSystemStopsPlayingOnceItsCycleAndParticlesAreDone()
    {
        var ps = Burst(5, lifetime: 1f);
        ps.Duration = 0.5f;

        // 40 frames are 0.67 s, past the 0.5 s cycle but short of the 1 s lifetime. IsEmitting
        // follows the cycle alone, while IsPlaying holds until the last particle is gone, here by
        // frame 70.
        Frames(40); // the cycle is over, the particles still fly
        Assert.True(ps.IsPlaying);
        Assert.False(ps.IsEmitting);
        Assert.Equal(5, ps.ParticleCount);
        Frames(30);
        Assert.False(ps.IsPlaying);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void ALoopingSystemBurstsEveryCycle()
    {
        var ps = Burst(4, lifetime: 10f, loop: true);

        Frames(1);
        Assert.Equal(4, ps.ParticleCount);
        // 251 frames are 4.18 s, so bursts have fired at 0, 2 and 4 s: 3 × 4 = 12.
        Frames(250); // two cycles of 2 s more, starting at 2 s and 4 s
        Assert.Equal(12, ps.ParticleCount);
    }

    // Bursts are marked fired as they go, however many a system has: each fires once a cycle, those past
    // the 64th too.
    [Theory]
    [InlineData(3)]
    [InlineData(64)]
    [InlineData(70)]
    public void EveryBurstFiresOnceEachCycle(int bursts)
    {
        var ps = Burst(1, lifetime: 10f, loop: true);
        for (int k = 1; k < bursts; k++)
        {
            ps.Bursts.Add(new ParticleBurst(k * 0.02f, 1));
        }

        // The helper has already started the system with one burst, so it is started again with
        // the full list. After 220 frames, or 3.67 s, the second cycle has passed its last burst
        // at 3.38 s and the third has not begun.
        ps.Restart();
        Frames(100); // the first cycle of 2 s, the last burst at 1.4 s at the most
        Assert.Equal(bursts, ps.ParticleCount);
        Frames(120); // one more cycle
        Assert.Equal(2 * bursts, ps.ParticleCount);
    }

    /// <summary>
    /// The cap of 20 must hold on three ways in: the burst of 50, the rate of 600 per second and a
    /// direct Emit.
    /// </summary>
    [Fact]
    public void EmissionNeverGoesOverMaxParticles()
    {
        var ps = Burst(50, lifetime: 10f, max: 20);
        ps.EmissionRate = 600f;
        ps.Loop = true;

        Frames(30);
        Assert.Equal(20, ps.ParticleCount);
        ps.Emit(100);
        Assert.Equal(20, ps.ParticleCount);
    }

    /// <summary>
    /// Each frame earns only half a particle, so rounding down per frame without a carry would emit
    /// none.
    /// </summary>
    [Fact]
    public void RateEmissionAddsUpOverFrames()
    {
        var ps = Burst(0, lifetime: 10f, loop: true);
        ps.EmissionRate = 30f;

        Frames(60); // 1 s at 30 per second; fractions carry across frames
        Assert.Equal(30, ps.ParticleCount);
    }

    [Fact]
    public void ReEnablingRestartsFromTheBeginning()
    {
        var ps = Burst(8, lifetime: 10f);
        // 130 frames pass the 2 s cycle. Deactivating then clears the particles, and the burst
        // fires afresh on activation, giving 8 and not 16.
        Frames(130);
        Assert.False(ps.IsEmitting);

        ps.SceneObject.SetActive(false);
        Assert.Equal(0, ps.ParticleCount);
        ps.SceneObject.SetActive(true);
        Frames(1);

        Assert.True(ps.IsEmitting);
        Assert.Equal(8, ps.ParticleCount);
    }

    [Fact]
    public void StopLetsParticlesLiveAndStopWithClearRemovesThem()
    {
        var ps = Burst(6, lifetime: 10f, loop: true);
        ps.EmissionRate = 10f;
        Frames(1);

        ps.Stop();
        int left = ps.ParticleCount;
        // At 10 per second these 30 frames would have added 5 particles, so an unchanged count
        // proves that emission has ended.
        Frames(30);
        Assert.Equal(left, ps.ParticleCount);
        Assert.True(ps.IsPlaying);
        ps.Stop(clear: true);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
    }

    [Fact]
    public void PlayAndStopReachChildSystems()
    {
        var parent = Burst(2, lifetime: 10f);
        var child = Burst(3, lifetime: 10f);
        child.Transform.SetParent(parent.Transform);
        // The child was started by the helper itself, so its stopping and its new burst can only
        // come from the calls on the parent.
        parent.Stop(clear: true);
        Assert.False(child.IsPlaying);

        parent.Play();
        Frames(1);

        Assert.Equal(3, child.ParticleCount);
    }

    [Fact]
    public void GravityPullsParticlesDown()
    {
        var ps = Burst(10, lifetime: 10f);
        // No start speed and no radius leave gravity as the only cause of motion. A fall of about
        // 5 units in 1.02 s fits Gravity as a multiple of roughly 9.8 units per second squared,
        // and the range leaves room for frame-wise integration.
        ps.StartSpeed = 0f;
        ps.ShapeRadius = 0f;
        ps.Gravity = 1f;
        ps.SimulationSpace = SimulationSpace.World;

        Frames(61);
        foreach (var p in ps.Particles.ToArray())
        {
            Assert.InRange(p.Position.Y, -5.5f, -4.5f);
        }
    }
}
