using Xunit.Sdk;

namespace Fletchline.Testing;

/// <summary>A named step of a test failed: its name leads the message, then why.</summary>
public sealed class StepFailedException : XunitException
{
    public StepFailedException(string step, string reason, Exception? inner = null)
        : base($"step \"{step}\" failed: {reason}", inner)
    {
        Step = step;
    }

    /// <summary>The name of the step that failed.</summary>
    public string Step { get; }
}
