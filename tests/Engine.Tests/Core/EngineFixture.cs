using Fletchline.Engine;

namespace Fletchline.Engine.Tests.Core;

/// <summary>A runtime with a recorded log, disposed after each test.</summary>
public abstract class EngineFixture : IDisposable
{
    protected EngineFixture()
    {
        Log.LineWritten += Record;
        Runtime = new EngineRuntime(new EngineOptions { Seed = 1, LogToConsole = false, LogLevel = LogLevel.Debug, DataDirectory = DataDirectory });
    }

    protected virtual string? DataDirectory => null;

    protected EngineRuntime Runtime { get; set; }

    protected List<(LogLevel Level, string Text)> LogLines { get; } = new();

    protected void Frames(int n, float dt = 1f / 60f)
    {
        for (int i = 0; i < n; i++)
        {
            Runtime.Frame(dt);
        }
    }

    private void Record(LogLevel level, string text) => LogLines.Add((level, text));

    public virtual void Dispose()
    {
        Runtime.Dispose();
        Log.LineWritten -= Record;
        GC.SuppressFinalize(this);
    }
}
