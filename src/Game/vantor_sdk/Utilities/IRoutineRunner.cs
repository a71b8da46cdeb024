using System.Collections;
using Fletchline.Engine;

namespace VantorSDK.Module.Core;

/// <summary>Runs routines for SDK services that have no component of their own.</summary>
public interface IRoutineRunner
{
    Routine Run(IEnumerator routine);

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/> seconds of real time (time scale 0 does not stop it).</summary>
    Routine Run(float delay, Action action);

    void Stop(Routine? handle);
}
