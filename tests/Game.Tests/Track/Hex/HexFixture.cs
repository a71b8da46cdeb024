using System.Numerics;
using Fletchline.Engine;

namespace Fletchline.Game.Tests.Track.Hex;

/// <summary>A fresh runtime with the shared timer, the global tuning and the state machine, stepped at 60 frames per second.</summary>
public abstract class HexFixture : RuntimeFixture
{
    protected const float Dt = 1f / 60f;
    protected const int PlayerLayer = 8;
    protected readonly EngineRuntime _rt;
    protected readonly GameVariablesController _vars;
    protected readonly GameStatesController _states;

    protected HexFixture()
    {
        ObjectPooler.PoolDictionary.Clear();
        _rt = Runtime;
        new SceneObject("Timers").AddComponent<UtilityRoutines>();
        _vars = new SceneObject("Vars").AddComponent<GameVariablesController>();
        _vars.playerLayer = LayerMask.FromLayer(PlayerLayer);
        _states = new SceneObject("States").AddComponent<GameStatesController>();
    }

    protected override void Cleanup()
    {
        ObjectPooler.PoolDictionary.Clear();
    }

    /// <summary>A pooler holding one object of each type given; the objects are named after their type.</summary>
    protected static void Pools(params ObjectPooler.ObjectType[] types)
    {
        var obj = new SceneObject("Pooler");
        obj.SetActive(false);
        var pooler = obj.AddComponent<ObjectPooler>();
        using (EngineRuntime.Require().BeginTemplateBuild())
        {
            foreach (var type in types)
            {
                pooler.Pools.Add(new ObjectPooler.PoolObject { Type = type, Template = new SceneObject(type.ToString()), Size = 1 });
            }
        }

        obj.SetActive(true);
    }

    /// <summary>Whether the one pooled object of a type (see <see cref="Pools"/>) has been handed out.</summary>
    protected static bool Spawned(ObjectPooler.ObjectType type) => ObjectPooler.PoolDictionary[type][0].Peek().ActiveSelf;

    /// <summary>A dormant coin pickup with a body, a trigger sphere and one object shown on release.</summary>
    protected static PlayerCollectible Pickup(Vector3 position, SceneObject? parent = null)
    {
        var obj = new SceneObject("Pickup");
        if (parent != null)
        {
            obj.Transform.SetParent(parent.Transform, false);
        }

        obj.Transform.Position = position;
        var rb = obj.AddComponent<RigidBody>();
        var sphere = obj.AddComponent<SphereCollider>();
        sphere.IsTrigger = true;
        sphere.Radius = 0.3f;
        var pickup = obj.AddComponent<PlayerCollectible>();
        pickup.rb = rb;
        pickup.col = sphere;
        var glow = new SceneObject("Glow");
        glow.Transform.SetParent(obj.Transform, false);
        glow.SetActive(false);
        pickup.objsToOpenOnRelease.Add(glow);
        return pickup;
    }
}
