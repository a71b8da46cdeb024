using System.Collections;
using Fletchline.Engine;

/// <summary>
/// A routine body its owner keeps and starts again and again (a cooldown, a hit stop): waits the
/// seconds given in game time, then calls back, step for step as
/// <c>yield return new WaitSeconds(s); then();</c> would, without a new iterator and wait each time.
/// <see cref="Begin"/> readies it for the next run; a run that was stopped simply never calls back.
/// </summary>
public sealed class WaitThen : IEnumerator
{
    private readonly WaitSeconds _wait = new(0f);
    private readonly Action _then;
    private int _state = 2;

    public WaitThen(Action then)
    {
        _then = then ?? throw new ArgumentNullException(nameof(then));
    }

    public object? Current => _state == 1 ? _wait : null;

    /// <summary>Readies a run that waits <paramref name="seconds"/> (read when the wait is yielded).</summary>
    public WaitThen Begin(float seconds)
    {
        _wait.Seconds = seconds;
        _state = 0;
        return this;
    }

    public bool MoveNext()
    {
        if (_state == 0)
        {
            _state = 1;
            return true;
        }

        if (_state != 1)
        {
            return false;
        }

        _state = 2;
        _then();
        return false;
    }

    public void Reset() => throw new NotSupportedException();
}
