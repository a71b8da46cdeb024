using System.Collections;
using Fletchline.Engine;

/// <summary>
/// A blend stepped once a frame at the frame's end, kept by its owner and begun again for each run (a
/// hit flash, a speed ramp, a count-up, a bump), so a run makes no iterator: the first step comes at
/// once with no time gone, each later one after the frame's scaled time has been added.
/// </summary>
internal abstract class FrameEndSteps : IEnumerator
{
    private float _t;

    // 0: begun, its first step not taken; 1: under way; 2: over.
    private int _state = 2;

    public object? Current => _state == 1 ? Wait.EndOfFrame : null;

    /// <summary>Starts a new run from its first step; for a routine of the owner's.</summary>
    public IEnumerator Begin()
    {
        _state = 0;
        return this;
    }

    public bool MoveNext()
    {
        if (_state == 0)
        {
            OnBegin();
            _t = 0f;
            _state = 1;
        }
        else if (_state == 1)
        {
            _t += GameTime.DeltaTime;
        }
        else
        {
            return false;
        }

        if (Step(_t))
        {
            return true;
        }

        _state = 2;
        return false;
    }

    public void Reset() => throw new NotSupportedException();

    /// <summary>Reads what the run goes by, just before its first step.</summary>
    protected virtual void OnBegin()
    {
    }

    /// <summary>Shows the blend <paramref name="t"/> seconds in and returns true; or, past its end, shows the end and returns false.</summary>
    protected abstract bool Step(float t);
}
