namespace Fletchline.Engine;

/// <summary>
/// Static view of the running engine's clock for game code. Inside a physics step,
/// <see cref="DeltaTime"/> is the step length, as physics-step code expects.
/// </summary>
public static class GameTime
{
    private static Clock C => EngineRuntime.Require().Clock;

    public static float DeltaTime => C.InPhysicsStep ? C.PhysicsStepLength : C.DeltaTime;

    public static float UnscaledDeltaTime => C.UnscaledDeltaTime;

    /// <summary>Real seconds per frame, smoothed over the last frames.</summary>
    public static float SmoothFrameTime => C.SmoothFrameTime;

    /// <summary>Scaled seconds since start (the physics time inside a physics step).</summary>
    public static float Time => (float)(C.InPhysicsStep ? C.PhysicsTimeAsDouble : C.TimeAsDouble);

    public static float UnscaledTime => (float)C.UnscaledTimeAsDouble;

    public static long FrameCount => C.FrameCount;

    public static float TimeScale
    {
        get => C.TimeScale;
        set => C.TimeScale = value;
    }

    public static float PhysicsStepLength
    {
        get => C.PhysicsStepLength;
        set => C.PhysicsStepLength = value;
    }

    public static int TargetFrameRate
    {
        get => C.TargetFrameRate;
        set => C.TargetFrameRate = value;
    }

    public static int VSyncCount
    {
        get => C.VSyncCount;
        set => C.VSyncCount = value;
    }

    public static bool InPhysicsStep => C.InPhysicsStep;
}
