using Fletchline.Engine;
using Fletchline.Engine.Tests.Core;

namespace Fletchline.Engine.Tests.Effects;

public sealed class EffectsWorldTests : EngineFixture
{
    // A scene holding pooled effects that wait hidden, as a pool's copies do, and a trail.
    private sealed class PooledEffects(int hidden) : ISceneSource
    {
        public int SceneCount => 1;

        public string SceneName(int index) => "effects";

        public Action Prepare(int index) => () =>
        {
            var pool = new SceneObject("pool");
            for (int i = 0; i < hidden; i++)
            {
                var fx = new SceneObject("fx " + i);
                fx.SetActive(false);
                fx.Transform.SetParent(pool.Transform, false);
                fx.AddComponent<ParticleSystem>().PlayOnEnable = false;
            }

            new SceneObject("trail").AddComponent<TrailRenderer>();
        };
    }

    // Effects first shown in the middle of play join the enabled lists; the lists have room for every
    // effect the loaded scene holds, so showing them all at once grows none of them.
    [Theory]
    [InlineData(3)]
    [InlineData(40)]
    public void ASceneLoadGivesTheEnabledListsRoomForEveryEffectItHolds(int hidden)
    {
        Runtime.SceneSource = new PooledEffects(hidden);
        Runtime.LoadSceneNow(0);
        var world = Runtime.Systems.Get<EffectsWorld>()!;
        var pool = SceneObject.Find("pool")!;

        // The process's first look into such a list makes its comparer once; it is no part of the showing.
        world.Remove(pool.Transform.GetChild(0).SceneObject.GetComponent<ParticleSystem>()!);

        long bytes = Allocations.During(() =>
        {
            for (int i = 0; i < hidden; i++)
            {
                world.Add(pool.Transform.GetChild(i).SceneObject.GetComponent<ParticleSystem>()!);
            }
        });

        Assert.Equal(0, bytes);
        Assert.Equal(hidden, world.ParticleSystems.Count);
    }

    // A level's pieces are built after its scene loads, their effects hidden until the run: once they
    // are built, the lists are given room for them too.
    [Theory]
    [InlineData(5)]
    [InlineData(40)]
    public void EffectsBuiltAfterTheLoadAreShownWithoutGrowingTheListsOnceRoomIsReserved(int made)
    {
        Runtime.SceneSource = new PooledEffects(2);
        Runtime.LoadSceneNow(0);
        var world = Runtime.Systems.Get<EffectsWorld>()!;
        var piece = new SceneObject("piece");
        var systems = new List<ParticleSystem>();
        var trails = new List<TrailRenderer>();
        for (int i = 0; i < made; i++)
        {
            var fx = new SceneObject("fx " + i);
            fx.SetActive(false);
            fx.Transform.SetParent(piece.Transform, false);
            var system = fx.AddComponent<ParticleSystem>();
            system.PlayOnEnable = false;
            systems.Add(system);
            trails.Add(fx.AddComponent<TrailRenderer>());
        }

        EffectsWorld.ReserveRoomNow();

        // The process's first look into each list makes its comparer once.
        world.Remove(systems[0]);
        world.Remove(trails[0]);
        long bytes = Allocations.During(() =>
        {
            for (int i = 0; i < made; i++)
            {
                world.Add(systems[i]);
                world.Add(trails[i]);
            }
        });

        Assert.Equal(0, bytes);
        Assert.Equal(made + 1, world.Trails.Count);
    }
}
