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

    /// <summary>
    /// The failure of <paramref name="step"/>: why, then the error lines nobody expected (taken from the
    /// log), what <paramref name="context"/> adds, and the steps that passed before it.
    /// </summary>
    internal static StepFailedException For(string step, string reason, LogCapture log, Func<string>? context, IReadOnlyList<string> done, Exception? inner = null)
    {
        var text = reason;
        var errors = log.TakeUnexpected();
        if (errors.Count > 0)
        {
            text += "\nunexpected error lines in the log:\n  " + string.Join("\n  ", errors);
        }

        if (context?.Invoke() is { Length: > 0 } more)
        {
            text += "\n" + more;
        }

        if (done.Count > 0)
        {
            text += "\nsteps passed: " + string.Join(" > ", done);
        }

        return new StepFailedException(step, text, inner);
    }
}
