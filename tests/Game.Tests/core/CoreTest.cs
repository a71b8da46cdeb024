/*
 * Builds one seeded EngineRuntime per test instance and advances it through Frames, where a
 * derived test may pass another step length. CoreHooks is cleared before the runtime is built and
 * again before it is disposed, so what one test leaves there does not reach the next.
 */
using Fletchline.Engine;

namespace Fletchline.Game.Tests.Core;

/// <summary>A fresh headless runtime per test, stepped at 60 frames per second.</summary>
public abstract class CoreTest : IDisposable
{
    protected const float Dt = 1f / 60f;

    protected CoreTest(ISceneSource? scenes = null)
    {
        CoreHooks.Clear();
        Rt = new EngineRuntime(new EngineOptions { Seed = 1, LogToConsole = false, SceneSource = scenes });
    }

    protected EngineRuntime Rt { get; }

    protected void Frames(int count, float dt = Dt)
    {
        for (int k = 0; k < count; k++)
        {
            Rt.Frame(dt);
        }
    }

    protected static T Make<T>(string name = "obj")
        where T : Component, new() => new SceneObject(name).AddComponent<T>();

    public void Dispose()
    {
        CoreHooks.Clear();
        Rt.Dispose();
        GC.SuppressFinalize(this);
    }
}
