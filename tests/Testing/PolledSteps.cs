namespace Fletchline.Testing;

/// <summary>
/// Named steps for frames that someone else runs (a window's loop): the steps are waits queued in order,
/// and <see cref="Poll"/>, called once a frame, passes each as soon as its condition holds. An error line
/// the test does not expect fails the step waiting at that frame; a step still waiting when the frames end
/// fails <see cref="AssertDone"/>, named in either message.
/// </summary>
public sealed class PolledSteps
{
    private readonly LogCapture _log;
    private readonly List<(string Name, Func<bool> Condition)> _steps = new();
    private readonly List<string> _done = new();
    private int _next;

    public PolledSteps(LogCapture log)
    {
        _log = log;
    }

    /// <summary>The step waiting now, or null when every step has passed.</summary>
    public string? Current => _next < _steps.Count ? _steps[_next].Name : null;

    /// <summary>True once every queued step has passed.</summary>
    public bool AllDone => _next >= _steps.Count;

    /// <summary>What a failure message adds after its reason, when set.</summary>
    public Func<string>? Context { get; set; }

    /// <summary>Queues a step that passes once <paramref name="condition"/> holds, after the steps before it.</summary>
    public PolledSteps Until(string name, Func<bool> condition)
    {
        _steps.Add((name, condition));
        return this;
    }

    /// <summary>Checks the log and passes every step whose condition holds now; false once all have passed.</summary>
    public bool Poll()
    {
        if (_log.Unexpected().Count > 0)
        {
            throw Failed(Current ?? "after the last step", "an error line it does not expect was logged");
        }

        while (_next < _steps.Count && _steps[_next].Condition())
        {
            _done.Add(_steps[_next].Name);
            _next++;
        }

        return !AllDone;
    }

    /// <summary>Fails, naming the step still waiting, unless every step has passed; checks the log once more.</summary>
    public void AssertDone()
    {
        if (_log.Unexpected().Count > 0 || !AllDone)
        {
            throw Failed(Current ?? "after the last step", AllDone ? "an error line it does not expect was logged" : "it never happened");
        }
    }

    private StepFailedException Failed(string name, string reason) => StepFailedException.For(name, reason, _log, Context, _done);
}
