/*
 * Checks how logged errors become test failures, through LogCapture directly and through the named
 * steps of Steps and PolledSteps. The fixture supplies the main capture, and NewSteps ties a step
 * runner to it and to a pump of one frame. Some tests open a second capture so that they can watch
 * its Dispose throw. Both captures hear each line, so an error meant for the second must also be
 * expected on the fixture's, or the fixture would fail the test at its end.
 */
using Xunit.Sdk;

namespace Fletchline.Engine.Tests.Testing;

/// <summary>The shared log capture and named steps: what fails a test, and what its message names.</summary>
public sealed class LogCaptureTests : IDisposable
{
    private readonly RuntimeFixture _fixture = new();

    private LogCapture Logs => _fixture.Logs;

    public void Dispose() => _fixture.Dispose();

    /// <summary>
    /// The second argument is how Until lets time pass: each call runs one frame.
    /// </summary>
    private Steps NewSteps() => new(Logs, () => _fixture.Frames(1));

    [Fact]
    public void AnUnexpectedErrorLoggedInAStepFailsItWithTheStepsName()
    {
        var steps = NewSteps();
        steps.Step("open the shop", () => Log.Info("shop open"));

        // The earlier step passed, so the message must carry both the name of the failing step and
        // the list of those that passed.
        var failure = Assert.Throws<StepFailedException>(() => steps.Step("buy an arrow", () => Log.Error("the wallet went below zero")));

        Assert.Equal("buy an arrow", failure.Step);
        Assert.StartsWith("step \"buy an arrow\" failed", failure.Message, StringComparison.Ordinal);
        Assert.Contains("the wallet went below zero", failure.Message, StringComparison.Ordinal);
        Assert.Contains("steps passed: open the shop", failure.Message, StringComparison.Ordinal);

        // Reported once: the end of the test does not fail on it again.
        Assert.Empty(Logs.Unexpected());
    }

    [Fact]
    public void AnExpectedErrorPassesAndAnUnexpectedOneFailsTheTestAtItsEnd()
    {
        // The fixture's own capture hears these lines too.
        Logs.Expect("could not be read").Expect("a component threw");
        var capture = new LogCapture();
        // Only the first error is expected here, so Check passes after it and Dispose later fails
        // on the second one alone.
        capture.Expect("could not be read");
        Log.Error("prefs.json could not be read; starting fresh");
        capture.Check();
        Log.Warning("a warning never fails a test");
        Log.Error("a component threw");

        var failure = Assert.Throws<XunitException>(capture.Dispose);

        Assert.Contains("a component threw", failure.Message, StringComparison.Ordinal);
        Assert.DoesNotContain("could not be read", failure.Message, StringComparison.Ordinal);
        // Warnings keeps errors as well as warnings, expected or not, in the order they were
        // logged.
        Assert.Equal(["prefs.json could not be read; starting fresh", "a warning never fails a test", "a component threw"], capture.Warnings);
    }

    [Fact]
    public void AStepThatThrowsOrNeverComesIsNamedAndAnInnerStepsNameWins()
    {
        var steps = NewSteps();
        int frames = 0;
        steps.Context = () => "frame " + frames;

        // The condition counts its own calls. With five frames allowed it is tried six times,
        // before the first frame and after each one, so the context reads "frame 6" when the
        // failure message is built.
        var late = Assert.Throws<StepFailedException>(() => steps.Until("merge screen shown", () => ++frames > 100, maxFrames: 5));
        Assert.Equal("merge screen shown", late.Step);
        Assert.Contains("within 5 frames", late.Message, StringComparison.Ordinal);
        Assert.Contains("frame 6", late.Message, StringComparison.Ordinal);

        var wrong = Assert.Throws<StepFailedException>(() => steps.Step("press Play", () => Assert.Equal(1, 2)));
        Assert.Equal("press Play", wrong.Step);
        // The assertion's own exception is kept as the inner one, so its details are not lost in
        // the wrapping.
        Assert.IsType<EqualException>(wrong.InnerException);

        // The outer step must let the inner failure through under its own name, because the
        // innermost step tells best where things went wrong.
        var inner = Assert.Throws<StepFailedException>(() => steps.Step("play level 1", () => steps.Step("aim at the enemy", () => throw new InvalidOperationException("no camera"))));
        Assert.Equal("aim at the enemy", inner.Step);
        Assert.Contains("no camera", inner.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void PolledStepsNameTheStepThatWasWaiting()
    {
        bool shown = false;
        var steps = new PolledSteps(Logs)
            .Until("merge screen shown", () => shown)
            .Until("run started", () => false);

        // Poll returns true while a step is still waiting. Once the flag is set, the next call
        // moves on to the second step, whose condition never holds, so the result stays true.
        Assert.True(steps.Poll());
        Assert.Equal("merge screen shown", steps.Current);
        shown = true;
        Assert.True(steps.Poll());
        Assert.Equal("run started", steps.Current);

        var never = Assert.Throws<StepFailedException>(steps.AssertDone);
        Assert.Equal("run started", never.Step);
        Assert.Contains("steps passed: merge screen shown", never.Message, StringComparison.Ordinal);

        Log.Error("drawing a frame failed");
        // An error logged between polls is charged to the step that was waiting at the time.
        var error = Assert.Throws<StepFailedException>(() => steps.Poll());
        Assert.Equal("run started", error.Step);
        Assert.Contains("drawing a frame failed", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void AnErrorReportedAfterAFailedAssertionKeepsTheAssertionsMessage()
    {
        Logs.Expect("a routine threw");
        var capture = new LogCapture();
        try
        {
            // The capture is open when this assertion throws, and the exception is never handed to
            // it, yet its Dispose must mention both the assertion and the later error.
            Assert.Fail("the level never ended");
        }
        catch (FailException)
        {
            // As a test's failure would, on its way out past the capture's Dispose.
        }

        Log.Error("a routine threw");
        var failure = Assert.Throws<XunitException>(capture.Dispose);

        Assert.Contains("a routine threw", failure.Message, StringComparison.Ordinal);
        Assert.Contains("the level never ended", failure.Message, StringComparison.Ordinal);
    }
}
