using System.Numerics;
using Fletchline.Engine;
using Fletchline.Game.Tests.Track.Triggers;

namespace Fletchline.Game.Tests.Track.Gates;

/// <summary>
/// The trigger fixture (a runner riding in the run phase, soft fails pushing it back) plus what guarded
/// gates and their blockers talk to: an effect pooler with a small pool per effect, an arrow table
/// (level 0 deals 1, 1 deals 3, 2 deals 5, 3 deals 25, 4 deals 30, 5 deals 40), the enemy tunables and
/// the merge grid. Gates are built as the content builds them: a group object holding the gate and,
/// in front of it, its blocker.
/// </summary>
public sealed class GuardedGateFixture : IDisposable
{
    public GuardedGateFixture()
    {
        Trigger = new TriggerFixture();
        var poolObj = new SceneObject("Pooler");
        poolObj.SetActive(false);
        Pooler = poolObj.AddComponent<ObjectPooler>();
        using (Trigger.Runner.Runtime.BeginTemplateBuild())
        {
            foreach (var type in Enum.GetValues<ObjectPooler.ObjectType>())
            {
                Pooler.Pools.Add(new ObjectPooler.PoolObject { Type = type, Template = new SceneObject(type.ToString()), Size = 4 });
            }
        }

        poolObj.SetActive(true);
        var table = new SceneObject("Arrows").AddComponent<BulletLevelController>();
        int[] damages = { 1, 3, 5, 25, 30, 40 };
        for (int k = 0; k < damages.Length; k++)
        {
            table.bulletLevelContainers.Add(new BulletLevelContainer { level = k, damageInt = damages[k] });
        }

        table.BuildTable();
        Enemies = new SceneObject("Enemies").AddComponent<EnemyController>();
        Grid = new SceneObject("Grid").AddComponent<GridMerge>();
        Trigger.Levels.CurrentLevel!.Player = Runner.Transform;
        Frames(1);
    }

    public TriggerFixture Trigger { get; }

    public ObjectPooler Pooler { get; }

    public EnemyController Enemies { get; }

    public GridMerge Grid { get; }

    public PlayerMovementController Runner => Trigger.Movement;

    public GameStatesController States => Trigger.States;

    /// <summary>What the runtime's log wrote; an error line the test does not expect fails it.</summary>
    public LogCapture Logs => Trigger.Runner.Logs;

    public static BulletInMagazine Arrow(int level = 0) => new(level, BulletTags.None);

    /// <summary>How many objects of an effect pool are out and showing.</summary>
    public static int Shown(ObjectPooler.ObjectType type)
    {
        int n = 0;
        foreach (var queue in ObjectPooler.PoolDictionary[type])
        {
            foreach (var obj in queue)
            {
                n += obj.ActiveSelf ? 1 : 0;
            }
        }

        return n;
    }

    public void Frames(int n) => Trigger.Frames(n);

    public void Seconds(float seconds) => Trigger.Runner.Seconds(seconds);

    /// <summary>
    /// A gate group at <paramref name="z"/> under the level root: "Gate" with the gate component (set up by
    /// <paramref name="setUp"/> while the group is still inactive) and, with <paramref name="blockerHealth"/>,
    /// a fixed-health blocker in front of it. The group comes alive with the next frame's start.
    /// </summary>
    public T Gate<T>(float z = 30f, int? blockerHealth = null, Action<T>? setUp = null, bool affectable = true)
        where T : PowerUpHitGuardedGate, new()
    {
        var group = new SceneObject(typeof(T).Name + "Group");
        group.SetActive(false);
        group.Transform.SetParent(Trigger.LevelRoot, false);
        group.Transform.Position = new Vector3(0f, 0f, z);
        var gateObj = Child(group, "Gate");
        var gate = gateObj.AddComponent<T>();
        gate.shouldLookAtPlayer = false;
        gate.canBeAffected = affectable;
        setUp?.Invoke(gate);
        if (blockerHealth is int health)
        {
            AddBlocker(group, health, new[] { 0.5f, 0f });
        }

        group.SetActive(true);
        return gate;
    }

    /// <summary>A fixed-health blocker of two bricks per stage, placed in front of the gate in <paramref name="group"/>.</summary>
    public static GateBlocker AddBlocker(SceneObject group, int health, float[] thresholds, bool initOnStart = true)
    {
        var obj = Child(group, "Blocker", new Vector3(0f, 0f, -0.8f));
        var blocker = obj.AddComponent<GateBlocker>();
        blocker.startHealth = health;
        blocker.initOnStart = initOnStart;
        blocker.explosionCenter = Child(obj, "Centre", new Vector3(0f, 0.5f, 1f)).Transform;
        for (int s = 0; s < thresholds.Length; s++)
        {
            var stage = new GateBlockerPartSingle { healthThreshold = thresholds[s] };
            for (int p = 0; p < 2; p++)
            {
                var brick = Child(obj, $"Brick{s}{p}", new Vector3(p - 0.5f, 0.4f + s, 0f));
                brick.AddComponent<MeshRenderer>();
                var rb = brick.AddComponent<RigidBody>();
                rb.IsKinematic = true;
                brick.AddComponent<BoxCollider>();
                brick.AddComponent<ScaleDown>().scaleDur = 0.2f;
                stage.parts.Add(brick.AddComponent<GateBlockerPart>());
            }

            blocker.gateBlockerParts.Add(stage);
        }

        return blocker;
    }

    /// <summary>A pickup object below <paramref name="parent"/>.</summary>
    public static PowerUpSingle Pickup(SceneObject parent, PowerUpSingle.PowerUpType type, int amount = 0)
    {
        var pickup = Child(parent, "Pickup " + type).AddComponent<PowerUpSingle>();
        pickup.CurrentType = type;
        pickup.intField = amount;
        return pickup;
    }

    public static UiImage Image(SceneObject parent, string name, bool active = true)
    {
        var obj = Child(parent, name);
        obj.SetActive(active);
        return obj.AddComponent<UiImage>();
    }

    public static SceneObject Child(SceneObject parent, string name, Vector3 local = default)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform, false);
        obj.Transform.LocalPosition = local;
        return obj;
    }

    public void Dispose()
    {
        ObjectPooler.PoolDictionary.Clear();
        Trigger.Dispose();
    }
}
