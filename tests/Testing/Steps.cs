namespace Fletchline.Testing;

/// <summary>
/// Named steps of a test that runs its own frames: <c>Step("buy an arrow", ...)</c> does something,
/// <c>Until("merge screen shown", ...)</c> steps frames until a condition holds. A step fails with its
/// name in the message: when its action throws, when its condition does not come in time, or when an
/// error line it does not expect is logged during it (see <see cref="LogCapture"/>).
/// </summary>
public sealed class Steps
{
    private readonly LogCapture _log;
    private readonly Action _frame;
    private readonly List<string> _done = new();

    /// <param name="log">The capture whose error lines fail a step.</param>
    /// <param name="frame">Runs one frame (a host's step, or a scripted player's).</param>
    public Steps(LogCapture log, Action frame)
    {
        _log = log;
        _frame = frame;
    }

    /// <summary>The step running now, or null between steps.</summary>
    public string? Current { get; private set; }

    /// <summary>The names of the steps passed so far, in order.</summary>
    public IReadOnlyList<string> Done => _done;

    /// <summary>What a failure message adds after its reason (the state of the game, a trail), when set.</summary>
    public Func<string>? Context { get; set; }

    public void Step(string name, Action action) => Step(name, () =>
    {
        action();
        return true;
    });

    public T Step<T>(string name, Func<T> action)
    {
        string? outer = Current;
        Current = name;
        T result;
        try
        {
            result = action();
        }
        catch (StepFailedException)
        {
            // An inner step failed: its name is the one to show.
            throw;
        }
        catch (Exception ex)
        {
            throw Failed(name, ex.Message, ex);
        }
        finally
        {
            Current = outer;
        }

        CheckLog(name);
        _done.Add(name);
        return result;
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds (checked before each frame), at most <paramref name="maxFrames"/>.</summary>
    public void Until(string name, Func<bool> condition, int maxFrames = 600)
    {
        Step(name, () =>
        {
            for (int i = 0; i < maxFrames; i++)
            {
                if (condition())
                {
                    return;
                }

                _frame();
                CheckLog(name);
            }

            if (!condition())
            {
                throw Failed(name, $"it did not happen within {maxFrames} frames", null);
            }
        });
    }

    /// <summary>Runs a number of frames as one step.</summary>
    public void Frames(string name, int count) => Step(name, () =>
    {
        for (int i = 0; i < count; i++)
        {
            _frame();
            CheckLog(name);
        }
    });

    private void CheckLog(string name)
    {
        if (_log.Unexpected().Count > 0)
        {
            throw Failed(name, "an error line it does not expect was logged", null);
        }
    }

    private StepFailedException Failed(string name, string reason, Exception? inner) => StepFailedException.For(name, reason, _log, Context, _done, inner);
}
