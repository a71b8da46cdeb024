using System.Numerics;
using Fletchline.Engine;

namespace Fletchline.Game.Tests.Track.End;

/// <summary>
/// A headless shooting section built in code: state machine, shared timer, enemy tunables, level table,
/// arrow stats (level 0 deals 3), a runner and a scripted finger. Stepped at 60 frames per second.
/// </summary>
internal sealed class EndFixture : RuntimeFixture
{
    public const float Dt = 1f / 60f;

    public EndFixture()
        : base(input: new ScriptedInput())
    {
        // The stand-in level table holds no levels (nothing here builds one) and says so once.
        Logs.Expect("Level table 'Table':");
        ObjectPooler.PoolDictionary.Clear();
        States = new SceneObject("States").AddComponent<GameStatesController>();
        new SceneObject("Timers").AddComponent<UtilityRoutines>();
        Enemies = new SceneObject("Enemies").AddComponent<EnemyController>();
        Table = new SceneObject("Table").AddComponent<LevelMatrixHolder>();
        var stats = new SceneObject("Stats").AddComponent<BulletLevelController>();
        stats.bulletLevelContainers.Add(new BulletLevelContainer { level = 0, damageInt = 3 });
        stats.BuildTable();
        Runner = Build<PlayerMovementController>("Runner", _ => { });
        Frames(1);
    }

    public EngineRuntime Rt => Runtime;

    public ScriptedInput Input => Script!;

    public GameStatesController States { get; }

    public EnemyController Enemies { get; }

    public LevelMatrixHolder Table { get; }

    public PlayerMovementController Runner { get; }

    /// <summary>A component on a new object, set up before it is created (as content would be).</summary>
    public static T Build<T>(string name, Action<T> setup)
        where T : Component, new()
    {
        var obj = new SceneObject(name);
        obj.SetActive(false);
        var c = obj.AddComponent<T>();
        setup(c);
        obj.SetActive(true);
        return c;
    }

    /// <summary>A group wired on its first frame, with <paramref name="members"/> plain enemies.</summary>
    public static EnemyGroup Group(int members, float z = 20f)
    {
        return Build<EnemyGroup>("Group", g =>
        {
            g.initType = EnemyGroup.InitType.Start;
            g.spawnCollectible = false;
            g.Transform.Position = new Vector3(0f, 0f, z);
            for (int k = 0; k < members; k++)
            {
                var e = new SceneObject("Grunt").AddComponent<Grunt>();
                e.countActive = false;
                e.startAnimatorInactive = false;
                e.isScaleDownEnemy = true;
                e.Transform.Position = new Vector3(k, 0f, z);
                e.SceneObject.AddComponent<BoxCollider>();
                g.enemies.Add(e);
            }
        });
    }

    public static void KillAll(EnemyGroup group)
    {
        foreach (var e in group.enemies)
        {
            e.Die();
        }
    }

    protected override void Cleanup()
    {
        ObjectPooler.PoolDictionary.Clear();
    }

    private sealed class Grunt : EnemyBase
    {
    }
}
