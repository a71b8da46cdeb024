using System.Collections;
using Fletchline.Engine;

namespace VantorSDK.Module.Core;

/// <summary>Delayed calls in real time, and ending a real-time wait early.</summary>
public static class RoutinesUtility
{
    /// <summary>Runs on <paramref name="component"/> a routine that calls <paramref name="action"/> after <paramref name="delay"/> real seconds.</summary>
    public static Routine StartRoutineWithDelay(Component component, float delay, Action? action) =>
        component.StartRoutine(CallMethodWithDelay(delay, action));

    public static IEnumerator CallMethodWithDelay(float delay, Action? action)
    {
        yield return new RealtimeWait(delay);
        action?.Invoke();
    }

    /// <summary>Ends a running real-time wait at once.</summary>
    public static void Skip(RealtimeWait? wait) => wait?.Skip();
}
