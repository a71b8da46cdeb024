using System.Collections;

namespace Fletchline.Engine;

/// <summary>
/// Advances routines at their wait points: frame waits after the frame steps, physics waits right
/// after each physics step, end-of-frame waits after drawing. A routine starts synchronously: its
/// first step runs inside <see cref="Start"/>.
/// </summary>
internal sealed class RoutineScheduler
{
    private readonly EngineRuntime _runtime;
    // With room for the routines a level has going at once (a crowd's deaths schedule a few calls
    // each), so the list does not grow in the middle of play.
    private readonly List<Routine> _routines = new(RoutinesAhead);
    private const int RoutinesAhead = 256;

    // The stacks of nested steps of routines that are over, for the next routines that nest.
    private readonly Stack<Stack<IEnumerator>> _spareSteps = new();
    private long _physicsPhase;
    private long _endOfFramePhase;

    public RoutineScheduler(EngineRuntime runtime)
    {
        _runtime = runtime;
    }

    public int Count => _routines.Count;

    public Routine Start(Component owner, IEnumerator body) => Begin(new Routine(owner), owner, body);

    /// <summary>
    /// As <see cref="Start"/>, in the handle <paramref name="previous"/> when it is this owner's and its
    /// run is over (done or stopped, even this frame): it then resumes after every routine started
    /// before it, as a new one would. A handle that is running, whose step is under way, or that some
    /// routine waits on, is left alone and a new one is made.
    /// </summary>
    public Routine Restart(Routine? previous, Component owner, IEnumerator body)
    {
        if (previous is null || previous.IsRunning || previous.Advancing > 0 || previous.Awaited || !ReferenceEquals(previous.Owner, owner))
        {
            return Start(owner, body);
        }

        if (previous.Listed)
        {
            // Still in the run list until the next compaction: its place is left to a handle that never
            // runs, and it joins the end of the list as a new handle would.
            // Found by reference from the end (a recent handle sits near it).
            for (int at = _routines.Count - 1; at >= 0; at--)
            {
                if (ReferenceEquals(_routines[at], previous))
                {
                    _routines[at] = _vacated;
                    break;
                }
            }

            previous.Listed = false;
        }

        previous.Clear();
        return Begin(previous, owner, body);
    }

    // Stands in the run list where a handle was taken out to run again; never running and owned by no
    // component (so it keeps no scene alive), so every pass skips it and the next compaction drops it.
    // Made with the scheduler: the first handle run again over a stopped run is in the middle of play.
    private readonly Routine _vacated = new(null!);

    private Routine Begin(Routine routine, Component owner, IEnumerator body)
    {
        if (body is null || owner.IsDestroyed || !owner.SceneObject.ActiveInHierarchy)
        {
            if (body is not null)
            {
                Log.Warning($"Routine not started: '{owner.Name}' ({owner.GetType().Name}) is inactive or destroyed");
            }

            return routine;
        }

        routine.IsRunning = true;
        routine.PushStep(body, _spareSteps);
        routine.Listed = true;
        _routines.Add(routine);
        Advance(routine);
        return routine;
    }

    public void StopAllOf(Component owner)
    {
        for (int i = 0; i < _routines.Count; i++)
        {
            if (ReferenceEquals(_routines[i].Owner, owner))
            {
                _routines[i].Stop();
            }
        }
    }

    public void StopAllOfObject(SceneObject obj)
    {
        for (int i = 0; i < _routines.Count; i++)
        {
            var owner = _routines[i].Owner;
            if (owner is not null && ReferenceEquals(owner.SceneObjectOrNull, obj))
            {
                _routines[i].Stop();
            }
        }
    }

    public void StopAll()
    {
        for (int i = 0; i < _routines.Count; i++)
        {
            _routines[i].Stop();
            _routines[i].Listed = false;
        }

        _routines.Clear();
    }

    /// <summary>Resumes routines whose frame, time, condition or routine wait is over.</summary>
    public void ResumeFrameWaits()
    {
        var clock = _runtime.Clock;
        long frame = clock.FrameCount;
        int count = _routines.Count;
        for (int i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (!r.IsRunning || r.WaitStamp >= frame)
            {
                continue;
            }

            bool ready;
            switch (r.WaitingOn)
            {
                case WaitKind.NextFrame:
                    ready = true;
                    break;
                case WaitKind.ScaledSeconds:
                    ready = clock.TimeAsDouble >= r.WaitTarget - 1e-6;
                    break;
                case WaitKind.RealSeconds:
                    ready = clock.UnscaledTimeAsDouble >= r.WaitTarget - 1e-6;
                    break;
                case WaitKind.Condition:
                    ready = Test(r, (Func<bool>)r.WaitObject!);
                    break;
                case WaitKind.Custom:
                    ready = TestCustom(r, (CustomWait)r.WaitObject!);
                    break;
                case WaitKind.Routine:
                    ready = !((Routine)r.WaitObject!).IsRunning;
                    break;
                default:
                    ready = false;
                    break;
            }

            if (ready && r.IsRunning)
            {
                Advance(r);
            }
        }

        Compact();
    }

    public void ResumePhysicsWaits()
    {
        long phase = ++_physicsPhase;
        int count = _routines.Count;
        for (int i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (r.IsRunning && r.WaitingOn == WaitKind.PhysicsStep && r.WaitStamp < phase)
            {
                Advance(r);
            }
        }
    }

    public void ResumeEndOfFrameWaits()
    {
        long phase = ++_endOfFramePhase;
        int count = _routines.Count;
        for (int i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (r.IsRunning && r.WaitingOn == WaitKind.EndOfFrame && r.WaitStamp < phase)
            {
                Advance(r);
            }
        }
    }

    private static bool Test(Routine r, Func<bool> condition)
    {
        try
        {
            return condition();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"routine condition of '{r.Owner.Name}' ({r.Owner.GetType().Name})");
            r.Stop();
            return false;
        }
    }

    // Not a lambda over the routine: the captured variable would be allocated for every routine on
    // every frame, whatever it waits on.
    private static bool TestCustom(Routine r, CustomWait wait)
    {
        try
        {
            return !wait.KeepWaiting;
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"routine condition of '{r.Owner.Name}' ({r.Owner.GetType().Name})");
            r.Stop();
            return false;
        }
    }

    private void Advance(Routine r)
    {
        r.Advancing++;
        try
        {
            Step(r);
        }
        finally
        {
            r.Advancing--;
        }
    }

    private void Step(Routine r)
    {
        while (r.IsRunning && r.Top is { } e)
        {
            bool moved;
            try
            {
                moved = e.MoveNext();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"routine of '{r.Owner.Name}' ({r.Owner.GetType().Name})");
                r.Stop();
                return;
            }

            if (!r.IsRunning)
            {
                return;
            }

            if (!moved)
            {
                r.PopStep();
                continue;
            }

            var current = e.Current;
            if (current is IEnumerator nested)
            {
                r.PushStep(nested, _spareSteps);
                continue;
            }

            SetWait(r, current);
            return;
        }

        r.IsRunning = false;
    }

    private void SetWait(Routine r, object? wait)
    {
        var clock = _runtime.Clock;
        r.WaitObject = null;
        r.WaitStamp = clock.FrameCount;
        switch (wait)
        {
            case null:
                r.WaitingOn = WaitKind.NextFrame;
                break;
            case WaitSeconds s:
                r.WaitingOn = WaitKind.ScaledSeconds;
                r.WaitTarget = clock.TimeAsDouble + s.Seconds;
                break;
            case WaitRealSeconds s:
                r.WaitingOn = WaitKind.RealSeconds;
                r.WaitTarget = clock.UnscaledTimeAsDouble + s.Seconds;
                break;
            case WaitUntil u:
                r.WaitingOn = WaitKind.Condition;
                r.WaitObject = u.Condition;
                break;
            case WaitWhile w:
                r.WaitingOn = WaitKind.Condition;
                r.WaitObject = w.Until;
                break;
            case CustomWait c:
                r.WaitingOn = WaitKind.Custom;
                r.WaitObject = c;
                break;
            case Routine other:
                r.WaitingOn = WaitKind.Routine;
                r.WaitObject = other;
                other.Awaited = true;
                break;
            case RoutineWait rw when rw.Kind == WaitKind.EndOfFrame:
                r.WaitingOn = WaitKind.EndOfFrame;
                r.WaitStamp = _endOfFramePhase;
                break;
            case RoutineWait rw when rw.Kind == WaitKind.PhysicsStep:
                r.WaitingOn = WaitKind.PhysicsStep;
                r.WaitStamp = _physicsPhase;
                break;
            default:
                // Any other value (a number, a string) waits one frame, as a plain yield would.
                r.WaitingOn = WaitKind.NextFrame;
                break;
        }
    }

    private void Compact()
    {
        int write = 0;
        for (int read = 0; read < _routines.Count; read++)
        {
            var r = _routines[read];
            if (r.IsRunning)
            {
                _routines[write++] = r;
            }
            else
            {
                r.Listed = false;
                r.GiveBackSteps(_spareSteps);
            }
        }

        if (write < _routines.Count)
        {
            _routines.RemoveRange(write, _routines.Count - write);
        }
    }
}
