using System.Numerics;
using Fletchline.Engine;

namespace Fletchline.Engine.Tests.Paths;

/// <summary>A fresh runtime per test and helpers to lay paths out in world space.</summary>
public abstract class PathFixture : RuntimeFixture
{
    protected const float Dt = 1f / 64f;

    protected PathFixture()
    {
        FrameDelta = Dt;
    }

    protected static PathSpline NewPath(string name, bool smooth, params Vector3[] worldPoints)
    {
        var path = new SceneObject(name).AddComponent<PathSpline>();
        path.Smooth = smooth;
        path.SetPoints(worldPoints);
        return path;
    }

    protected static Vector3 Z(float z) => new(0f, 0f, z);
}
