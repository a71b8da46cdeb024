/*
 * Checks that a pool of three child effects is used in rotation, with a cool-down between uses.
 * CountEnables sits on each effect and counts how often it is switched on, which is how a restart
 * shows from outside.
 */
using System.Numerics;
using Fletchline.Engine;
using Fletchline.Testing;

namespace Fletchline.Game.Tests.Track.Darts;

public sealed class LocalParticlePoolTests
{
    [Fact]
    public void HitsRestartTheRingInTurnAndHandBackTheEffectTheyStarted()
    {
        using var rt = new RuntimeFixture();
        var pool = new SceneObject("Pool").AddComponent<LocalParticlePool>();
        var fx = new SceneObject[3];
        var enabled = new int[3];
        for (int k = 0; k < 3; k++)
        {
            fx[k] = new SceneObject("Fx" + k);
            fx[k].Transform.SetParent(pool.Transform, false);
            fx[k].AddComponent<CountEnables>().Count = i => enabled[i]++;
            fx[k].GetComponent<CountEnables>()!.Index = k;
        }

        pool.particleObjects = fx;
        rt.Frames(1);
        // Building the effects and the first frame may already have switched them on, so counting
        // begins here.
        Array.Clear(enabled);
        var returned = new List<Transform?>();
        for (int hit = 0; hit < 3; hit++)
        {
            // A pause of 0.1 s is longer than the cool-down, so each of the three calls is
            // accepted.
            rt.Seconds(0.1f);
            returned.Add(pool.UseParticle(new Vector3(hit, 0f, 0f)));
        }

        Assert.Equal(new[] { 1, 1, 1 }, enabled);
        Assert.Equal(new Transform?[] { fx[0].Transform, fx[1].Transform, fx[2].Transform }, returned);
        Assert.Equal(new Vector3(2f, 0f, 0f), fx[2].Transform.Position);

        // Two calls within the cool-down restart one effect only.
        rt.Seconds(0.1f);
        Assert.NotNull(pool.UseParticle());
        Assert.Null(pool.UseParticle());
        // The fourth accepted call wraps round to the first effect; the refused one must not move
        // the ring on.
        Assert.Equal(2, enabled[0]);
        Assert.Equal(1, enabled[1]);
    }

    private sealed class CountEnables : Component
    {
        public Action<int>? Count { get; set; }

        public int Index { get; set; }

        protected override void OnEnable() => Count?.Invoke(Index);
    }
}
