using Fletchline.Engine;

namespace Fletchline.Engine.Tests.Tweens;

/// <summary>A fresh runtime per test, stepped with a fixed delta; records warnings and errors.</summary>
public abstract class TweenTestBase : IDisposable
{
    /// <summary>A binary-exact frame time, so n frames are exactly n/64 seconds.</summary>
    protected const float Dt = 1f / 64f;

    protected TweenTestBase()
    {
        Log.LineWritten += Record;
        Runtime = new EngineRuntime(new EngineOptions { Seed = 1, LogToConsole = false });
    }

    protected EngineRuntime Runtime { get; }

    protected List<string> Problems { get; } = new();

    protected void Frames(int n, float dt = Dt)
    {
        for (int i = 0; i < n; i++)
        {
            Runtime.Frame(dt);
        }
    }

    protected static Transform NewTransform(string name = "t") => new SceneObject(name).Transform;

    private void Record(LogLevel level, string text)
    {
        if (level >= LogLevel.Warning)
        {
            Problems.Add(text);
        }
    }

    public void Dispose()
    {
        Runtime.Dispose();
        Log.LineWritten -= Record;
        GC.SuppressFinalize(this);
    }
}
