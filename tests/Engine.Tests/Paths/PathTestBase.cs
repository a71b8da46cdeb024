/*
 * Gives path tests a running engine and steps it by hand. The constructor builds the runtime,
 * Frames advances it, and Dispose shuts it down; xUnit creates a new instance of the test class
 * for each test, so these run around each one.
 */
using System.Numerics;
using Fletchline.Engine;

namespace Fletchline.Engine.Tests.Paths;

/// <summary>A fresh runtime per test and helpers to lay paths out in world space.</summary>
public abstract class PathTestBase : IDisposable
{
    /// <summary>
    /// A power of two is exact in a float, so 64 steps add up to exactly one second.
    /// </summary>
    protected const float Dt = 1f / 64f;

    protected PathTestBase()
    {
        Runtime = new EngineRuntime(new EngineOptions { Seed = 1, LogToConsole = false });
    }

    protected EngineRuntime Runtime { get; }

    protected void Frames(int n, float dt = Dt)
    {
        for (int i = 0; i < n; i++)
        {
            Runtime.Frame(dt);
        }
    }

    protected static PathSpline NewPath(string name, bool smooth, params Vector3[] worldPoints)
    {
        var path = new SceneObject(name).AddComponent<PathSpline>();
        path.Smooth = smooth;
        path.SetPoints(worldPoints);
        return path;
    }

    protected static Vector3 Z(float z) => new(0f, 0f, z);

    public void Dispose()
    {
        Runtime.Dispose();
        GC.SuppressFinalize(this);
    }
}
