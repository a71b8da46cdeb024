using System.Collections;
using Fletchline.Engine;

namespace VantorSDK.Module.Core;

/// <summary>The root's routine runner: its routines live as long as the SDK's root object, across scene loads.</summary>
public sealed class RoutineRunner : Component, IRoutineRunner
{
    public Routine Run(IEnumerator routine) => StartRoutine(routine);

    public Routine Run(float delay, Action action) => RoutinesUtility.StartRoutineWithDelay(this, delay, action);

    public void Stop(Routine? handle) => StopRoutine(handle);
}
