using Fletchline.Engine;

namespace Fletchline.Game.Tests.Core;

/// <summary>A fresh headless runtime per test, stepped at 60 frames per second.</summary>
public abstract class CoreFixture : RuntimeFixture
{
    protected const float Dt = 1f / 60f;

    protected CoreFixture(ISceneSource? scenes = null)
        : base(o => o.SceneSource = scenes)
    {
    }

    protected EngineRuntime Rt => Runtime;

    protected static T Make<T>(string name = "obj")
        where T : Component, new() => new SceneObject(name).AddComponent<T>();
}
