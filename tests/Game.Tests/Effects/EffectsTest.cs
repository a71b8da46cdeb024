using Fletchline.Engine;

namespace Fletchline.Game.Tests.Effects;

/// <summary>
/// A fresh runtime with the scene's shared timer, per test. <see cref="Steps"/> runs frames of
/// exactly one physics step (0.02 s), so step-measured effects can be counted step by step.
/// Warnings and errors logged during the test are collected.
/// </summary>
public abstract class EffectsTest : IDisposable
{
    protected const float Step = 0.02f;

    protected EffectsTest()
    {
        CoreHooks.Clear();
        Rt = new EngineRuntime(new EngineOptions { Seed = 1, LogToConsole = false });
        new SceneObject("timer").AddComponent<UtilityRoutines>();
        Log.LineWritten += OnLine;
    }

    protected EngineRuntime Rt { get; }

    protected List<string> Warnings { get; } = new();

    protected void Steps(int count)
    {
        for (int k = 0; k < count; k++)
        {
            Rt.Frame(Step);
        }
    }

    protected static T On<T>(string name = "fx")
        where T : Component, new() => new SceneObject(name).AddComponent<T>();

    private void OnLine(LogLevel level, string text)
    {
        if (level >= LogLevel.Warning)
        {
            Warnings.Add(text);
        }
    }

    public void Dispose()
    {
        Log.LineWritten -= OnLine;
        CoreHooks.Clear();
        Rt.Dispose();
        GC.SuppressFinalize(this);
    }
}
