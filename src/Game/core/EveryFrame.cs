using System.Collections;
using Fletchline.Engine;

/// <summary>
/// A driver routine body its owner keeps and starts again in its last handle: from the frame after
/// its start, calls the step once a frame until the routine is stopped (the owner's deactivation
/// stops it), step for step as <c>while (true) { yield return null; step(); }</c> would, without a
/// new iterator each time it is started.
/// </summary>
public sealed class EveryFrame : IEnumerator
{
    private readonly Action _step;
    private bool _started;

    public EveryFrame(Action step)
    {
        _step = step ?? throw new ArgumentNullException(nameof(step));
    }

    public object? Current => null;

    /// <summary>Readies a run whose first step comes a frame after it starts.</summary>
    public EveryFrame Begin()
    {
        _started = false;
        return this;
    }

    public bool MoveNext()
    {
        if (_started)
        {
            _step();
        }

        _started = true;
        return true;
    }

    public void Reset() => throw new NotSupportedException();
}
