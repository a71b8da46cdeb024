using Fletchline.Engine;

namespace Fletchline.Game.Tests.Effects;

/// <summary>
/// A fresh runtime with the scene's shared timer, per test. <see cref="Steps"/> runs frames of
/// exactly one physics step (0.02 s), so step-measured effects can be counted step by step.
/// Warnings and errors logged during the test are collected.
/// </summary>
public abstract class EffectsFixture : RuntimeFixture
{
    protected const float Step = 0.02f;

    protected EffectsFixture()
    {
        new SceneObject("timer").AddComponent<UtilityRoutines>();
    }

    protected EngineRuntime Rt => Runtime;

    protected IReadOnlyList<string> Warnings => Logs.Warnings;

    protected void Steps(int count)
    {
        for (int k = 0; k < count; k++)
        {
            Rt.Frame(Step);
        }
    }

    protected static T On<T>(string name = "fx")
        where T : Component, new() => new SceneObject(name).AddComponent<T>();
}
