using System.Collections;
using Fletchline.Engine;

/// <summary>
/// The game scene's shared timer. Pending calls die with the component, so a call still waiting
/// when the scene reloads never fires.
/// </summary>
public sealed class UtilityRoutines : Singleton<UtilityRoutines>
{
    /// <summary>
    /// Calls back after <paramref name="delay"/> seconds of scaled game time. A zero delay calls at
    /// once, inside this call, and returns none.
    /// </summary>
    public Routine? DelayedCall(float delay, CustomDelegate? callback)
    {
        if (MathF.Abs(delay) <= float.Epsilon)
        {
            callback?.Invoke();
            return null;
        }

        return StartRoutine(TakeStep(delay, realtime: false, callback));
    }

    /// <summary>
    /// As <see cref="DelayedCall(float, CustomDelegate?)"/>, in <paramref name="reuse"/> when that is the
    /// caller's own last handle from this timer and its call is over (fired or stopped); else in a new
    /// handle. For a caller that keeps one handle for its calls and hands it to no one.
    /// </summary>
    public Routine? DelayedCall(float delay, CustomDelegate? callback, Routine? reuse)
    {
        if (MathF.Abs(delay) <= float.Epsilon)
        {
            callback?.Invoke();
            return null;
        }

        return StartRoutine(TakeStep(delay, realtime: false, callback), reuse);
    }

    /// <summary>
    /// As <see cref="DelayedCall(float, CustomDelegate?)"/>, for a caller that keeps no handle to stop the call by: the call runs
    /// in a handle of the timer's own, run again by later calls once this one is over. (Hits, deaths
    /// and vanishes make hundreds of calls a level; a handle each was garbage once it fired.)
    /// </summary>
    public void After(float delay, CustomDelegate? callback) => Schedule(delay, realtime: false, callback);

    /// <summary>As <see cref="After"/>, but the wait is in real time, whatever the time scale.</summary>
    public void AfterRealtime(float delay, CustomDelegate? callback) => Schedule(delay, realtime: true, callback);

    private void Schedule(float delay, bool realtime, CustomDelegate? callback)
    {
        if (MathF.Abs(delay) <= float.Epsilon)
        {
            callback?.Invoke();
            return;
        }

        var step = TakeStep(delay, realtime, callback);
        step.Handle = StartRoutine(step, step.Handle);
    }

    /// <summary>
    /// <see cref="DelayedCall(float, CustomDelegate?)"/> on the scene's shared timer; with no timer in the scene (a part tested
    /// on its own) the call runs at once rather than never.
    /// </summary>
    public static void DelayedCallOrNow(float delay, CustomDelegate call)
    {
        var timers = I;
        if (timers != null)
        {
            timers.After(delay, call);
        }
        else
        {
            call();
        }
    }

    /// <summary>As <see cref="DelayedCall(float, CustomDelegate?)"/>, but the wait is in real time, whatever the time scale.</summary>
    public Routine? DelayedCallRealtime(float delay, CustomDelegate? callback)
    {
        if (MathF.Abs(delay) <= float.Epsilon)
        {
            callback?.Invoke();
            return null;
        }

        return StartRoutine(TakeStep(delay, realtime: true, callback));
    }

    /// <summary>Tests the condition once per frame and calls back once it holds.</summary>
    public Routine WaitUntil(Func<bool> condition, CustomDelegate? callback) =>
        StartRoutine(WaitUntilRoutine(condition, callback));

    /// <summary>Drops every pending call.</summary>
    public void StopAll() => StopAllRoutines();

    // A step keeps the timer's own handle it last ran in (only After runs a step in it); a call whose
    // handle a caller holds always runs in a new one, so the caller's handle is never run again.
    private DelayedStep TakeStep(float delay, bool realtime, CustomDelegate? callback)
    {
        var step = _idleSteps.Count > 0 ? _idleSteps.Pop() : new DelayedStep(this);
        step.Begin(delay, realtime, callback);
        return step;
    }

    private readonly Stack<DelayedStep> _idleSteps = new(StepsAhead);

    // Delayed calls come by the dozen at once in a crowd's deaths; the timer is new with its scene, so
    // the steps those take (and their handles) are made with it rather than in the run.
    private const int StepsAhead = 96;

    protected override void OnCreate()
    {
        for (int k = _idleSteps.Count; k < StepsAhead; k++)
        {
            _idleSteps.Push(new DelayedStep(this) { Handle = PrepareRoutine() });
        }
    }

    /// <summary>
    /// The body of one delayed call: waits, then calls back, and goes back to be used by a later call.
    /// Delayed calls come by the hundred a level (a hit, a death, a vanish), and an iterator and a wait
    /// made for each were garbage once it fired. A call stopped before it fires is simply dropped.
    /// </summary>
    private sealed class DelayedStep : IEnumerator
    {
        private readonly UtilityRoutines _owner;
        private readonly WaitSeconds _scaled = new(0f);
        private readonly WaitRealSeconds _real = new(0f);
        private bool _realtime;
        private CustomDelegate? _callback;
        private int _state;

        public DelayedStep(UtilityRoutines owner)
        {
            _owner = owner;
        }

        /// <summary>The timer's own handle this step last ran in by <see cref="After"/>, if any.</summary>
        public Routine? Handle { get; set; }

        public object? Current => _state == 1 ? (_realtime ? _real : _scaled) : null;

        public void Begin(float delay, bool realtime, CustomDelegate? callback)
        {
            _realtime = realtime;
            _scaled.Seconds = delay;
            _real.Seconds = delay;
            _callback = callback;
            _state = 0;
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
            var callback = _callback;
            _callback = null;
            callback?.Invoke();
            _owner._idleSteps.Push(this);
            return false;
        }

        public void Reset() => throw new NotSupportedException();
    }

    private static IEnumerator WaitUntilRoutine(Func<bool> condition, CustomDelegate? callback)
    {
        yield return new Fletchline.Engine.WaitUntil(condition);
        callback?.Invoke();
    }
}
