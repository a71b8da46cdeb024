using Fletchline.Engine;

namespace Fletchline.Game.Tests.Enemies;

/// <summary>A fresh runtime with the shared timer and the enemy tunables, stepped at 60 frames per second.</summary>
public abstract class EnemyFixture : RuntimeFixture
{
    protected const float Dt = 1f / 60f;
    protected readonly EngineRuntime _rt;
    protected readonly EnemyController _tunables;

    protected EnemyFixture()
    {
        _rt = Runtime;
        ObjectPooler.PoolDictionary.Clear();
        new SceneObject("Timers").AddComponent<UtilityRoutines>();
        _tunables = new SceneObject("Enemies").AddComponent<EnemyController>();
    }

    protected override void Cleanup() => ObjectPooler.PoolDictionary.Clear();
}
