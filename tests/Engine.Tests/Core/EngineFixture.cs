using Fletchline.Engine;

namespace Fletchline.Engine.Tests.Core;

/// <summary>A runtime with a recorded log at debug level, disposed after each test.</summary>
public abstract class EngineFixture : RuntimeFixture
{
    protected virtual string? DataDirectory => null;

    protected IReadOnlyList<LogLine> LogLines => Logs.Lines;

    protected override void Configure(EngineOptions options)
    {
        options.LogLevel = LogLevel.Debug;
        options.DataDirectory = DataDirectory;
    }
}
