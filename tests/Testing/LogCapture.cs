using System.Runtime.ExceptionServices;
using Fletchline.Engine;
using Xunit.Sdk;

namespace Fletchline.Testing;

/// <summary>
/// Listens to the engine's log for the life of a test and fails the test on any error line it does not
/// expect: at the end of each named step (<see cref="Steps"/>), and when disposed. A test that means to
/// log an error says so first with <see cref="Expect"/>.
/// </summary>
/// <remarks>
/// Disposed at the end of a test, it throws when an unexpected error line is still unreported. When an
/// assertion had already failed in the test, that throw would hide it, so its message carries the
/// assertion's too.
/// </remarks>
public sealed class LogCapture : IDisposable
{
    private readonly object _gate = new();
    private readonly List<LogLine> _lines = new();
    private readonly List<string> _errors = new();
    private readonly List<string> _expected = new();
    private readonly int _thread = Environment.CurrentManagedThreadId;
    private int _reported;
    private Exception? _firstFailure;
    private bool _disposed;

    public LogCapture()
    {
        Log.LineWritten += OnLine;
        AppDomain.CurrentDomain.FirstChanceException += OnFirstChance;
    }

    /// <summary>Every line written since the capture began (or since <see cref="Clear"/>), in order.</summary>
    public IReadOnlyList<LogLine> Lines
    {
        get
        {
            lock (_gate)
            {
                return _lines.ToArray();
            }
        }
    }

    /// <summary>The text of every warning and error line.</summary>
    public IReadOnlyList<string> Warnings => Texts(LogLevel.Warning, orAbove: true);

    /// <summary>The text of every error line.</summary>
    public IReadOnlyList<string> Errors => Texts(LogLevel.Error, orAbove: true);

    /// <summary>The text of the lines of exactly one level.</summary>
    public IReadOnlyList<string> At(LogLevel level) => Texts(level, orAbove: false);

    /// <summary>
    /// Error lines that contain <paramref name="fragment"/> (ordinal) are part of what the test does and do
    /// not fail it; it may be said before or after the line is written, up to the next check.
    /// </summary>
    public LogCapture Expect(string fragment)
    {
        lock (_gate)
        {
            _expected.Add(fragment);
        }

        return this;
    }

    /// <summary>Forgets the lines recorded so far; unexpected errors among them are still reported.</summary>
    public void Clear()
    {
        lock (_gate)
        {
            _lines.Clear();
        }
    }

    /// <summary>
    /// Fails with every unexpected error line written since the last check, naming the step when one is
    /// given; each line is reported once.
    /// </summary>
    public void Check(string? step = null)
    {
        var unexpected = TakeUnexpected();
        if (unexpected.Count == 0)
        {
            return;
        }

        string lines = "unexpected error line" + (unexpected.Count == 1 ? "" : "s") + " in the log:\n  " + string.Join("\n  ", unexpected);
        if (step is not null)
        {
            throw new StepFailedException(step, lines);
        }

        throw new XunitException(lines + "\n(a test that means to log an error says so with Expect)");
    }

    /// <summary>The unexpected error lines not yet reported, as the next check would report them.</summary>
    public IReadOnlyList<string> Unexpected()
    {
        lock (_gate)
        {
            var list = new List<string>();
            for (int i = _reported; i < _errors.Count; i++)
            {
                if (!IsExpected(_errors[i]))
                {
                    list.Add(_errors[i]);
                }
            }

            return list;
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        Log.LineWritten -= OnLine;
        AppDomain.CurrentDomain.FirstChanceException -= OnFirstChance;
        try
        {
            Check();
        }
        catch (XunitException ex) when (_firstFailure is not null)
        {
            throw new XunitException(ex.Message + "\nthe test had already failed: " + _firstFailure.Message, _firstFailure);
        }
    }

    /// <summary>The unexpected error lines not yet reported, which count as reported from now on.</summary>
    public IReadOnlyList<string> TakeUnexpected()
    {
        lock (_gate)
        {
            var list = new List<string>();
            for (; _reported < _errors.Count; _reported++)
            {
                if (!IsExpected(_errors[_reported]))
                {
                    list.Add(_errors[_reported]);
                }
            }

            return list;
        }
    }

    private bool IsExpected(string text)
    {
        foreach (var fragment in _expected)
        {
            if (text.Contains(fragment, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Stops listening without a check (a fixture that failed to build).</summary>
    internal void Detach()
    {
        _disposed = true;
        Log.LineWritten -= OnLine;
        AppDomain.CurrentDomain.FirstChanceException -= OnFirstChance;
    }

    private IReadOnlyList<string> Texts(LogLevel level, bool orAbove)
    {
        lock (_gate)
        {
            var list = new List<string>();
            foreach (var line in _lines)
            {
                if (line.Level == level || (orAbove && line.Level > level))
                {
                    list.Add(line.Text);
                }
            }

            return list;
        }
    }

    private void OnLine(LogLevel level, string text)
    {
        lock (_gate)
        {
            _lines.Add(new LogLine(level, text));
            if (level >= LogLevel.Error)
            {
                _errors.Add(text);
            }
        }
    }

    // The first assertion to fail on the test's thread, so a throw from Dispose can carry it.
    private void OnFirstChance(object? sender, FirstChanceExceptionEventArgs e)
    {
        if (_firstFailure is null && e.Exception is XunitException && Environment.CurrentManagedThreadId == _thread)
        {
            _firstFailure = e.Exception;
        }
    }
}
