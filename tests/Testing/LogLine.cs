using Fletchline.Engine;

namespace Fletchline.Testing;

/// <summary>One line the engine's log wrote, with its level.</summary>
public readonly record struct LogLine(LogLevel Level, string Text)
{
    public override string ToString() => Level + ": " + Text;
}
