using Fletchline.Engine;

namespace VantorSDK.Module.Core;

/// <summary>
/// A wait of real seconds that runs whatever the time scale (0 included) and that
/// <see cref="RoutinesUtility.Skip"/> can end early; the routine then resumes on the next frame.
/// </summary>
public sealed class RealtimeWait : CustomWait
{
    private double _until;

    public RealtimeWait(float seconds)
    {
        Seconds = seconds;
        _until = Now() + Math.Max(0f, seconds);
    }

    public float Seconds { get; }

    public bool IsSkipped { get; private set; }

    public override bool KeepWaiting => !IsSkipped && Now() < _until - 1e-6;

    public void Skip()
    {
        IsSkipped = true;
        _until = double.NegativeInfinity;
    }

    private static double Now() => EngineRuntime.Current?.Clock.UnscaledTimeAsDouble ?? 0.0;
}
