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

        return StartRoutine(DelayedCallRoutine(new WaitSeconds(delay), callback));
    }

    /// <summary>
    /// <see cref="DelayedCall"/> on the scene's shared timer; with no timer in the scene (a part tested
    /// on its own) the call runs at once rather than never.
    /// </summary>
    public static void DelayedCallOrNow(float delay, CustomDelegate call)
    {
        var timers = I;
        if (timers != null)
        {
            timers.DelayedCall(delay, call);
        }
        else
        {
            call();
        }
    }

    /// <summary>As <see cref="DelayedCall"/>, but the wait is in real time, whatever the time scale.</summary>
    public Routine? DelayedCallRealtime(float delay, CustomDelegate? callback)
    {
        if (MathF.Abs(delay) <= float.Epsilon)
        {
            callback?.Invoke();
            return null;
        }

        return StartRoutine(DelayedCallRoutine(new WaitRealSeconds(delay), callback));
    }

    /// <summary>Tests the condition once per frame and calls back once it holds.</summary>
    public Routine WaitUntil(Func<bool> condition, CustomDelegate? callback) =>
        StartRoutine(WaitUntilRoutine(condition, callback));

    /// <summary>Drops every pending call.</summary>
    public void StopAll() => StopAllRoutines();

    private static IEnumerator DelayedCallRoutine(RoutineWait wait, CustomDelegate? callback)
    {
        yield return wait;
        callback?.Invoke();
    }

    private static IEnumerator WaitUntilRoutine(Func<bool> condition, CustomDelegate? callback)
    {
        yield return new Fletchline.Engine.WaitUntil(condition);
        callback?.Invoke();
    }
}
