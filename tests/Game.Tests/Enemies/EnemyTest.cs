/*
 * Gives a test its own seeded runtime with the timer and tunables already in it, and moves time
 * only when Frames is called.
 */
using Fletchline.Engine;

namespace Fletchline.Game.Tests.Enemies;

/// <summary>A fresh runtime with the shared timer and the enemy tunables, stepped at 60 frames per second.</summary>
public abstract class EnemyTest : IDisposable
{
    protected const float Dt = 1f / 60f;
    protected readonly EngineRuntime _rt;
    protected readonly EnemyController _tunables;

    protected EnemyTest()
    {
        _rt = new EngineRuntime(new EngineOptions { Seed = 1, LogToConsole = false });
        // The pools are static and outlive a runtime, so they are emptied before and after a test
        // to keep objects from leaking into the next.
        ObjectPooler.PoolDictionary.Clear();
        new SceneObject("Timers").AddComponent<UtilityRoutines>();
        _tunables = new SceneObject("Enemies").AddComponent<EnemyController>();
    }

    public void Dispose()
    {
        ObjectPooler.PoolDictionary.Clear();
        _rt.Dispose();
        GC.SuppressFinalize(this);
    }

    protected void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            _rt.Frame(Dt);
        }
    }
}
