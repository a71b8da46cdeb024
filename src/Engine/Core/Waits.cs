namespace Fletchline.Engine;

/// <summary>Something a routine can yield to wait on. Yielding null waits for the next frame.</summary>
public abstract class RoutineWait
{
    internal abstract WaitKind Kind { get; }
}

internal enum WaitKind
{
    NextFrame,
    ScaledSeconds,
    RealSeconds,
    Condition,
    EndOfFrame,
    PhysicsStep,
    Routine,
    Custom,
}

/// <summary>Waits a number of seconds of scaled game time (slow motion and pause stretch it).</summary>
public sealed class WaitSeconds : RoutineWait
{
    public WaitSeconds(float seconds)
    {
        Seconds = seconds;
    }

    /// <summary>Read when a routine yields the wait, so one wait may be set again and yielded again.</summary>
    public float Seconds { get; set; }

    internal override WaitKind Kind => WaitKind.ScaledSeconds;
}

/// <summary>Waits a number of seconds of real time, whatever the time scale.</summary>
public sealed class WaitRealSeconds : RoutineWait
{
    public WaitRealSeconds(float seconds)
    {
        Seconds = seconds;
    }

    /// <summary>Read when a routine yields the wait, so one wait may be set again and yielded again.</summary>
    public float Seconds { get; set; }

    internal override WaitKind Kind => WaitKind.RealSeconds;
}

/// <summary>Waits until the condition holds, tested once per frame (from the next frame on).</summary>
public sealed class WaitUntil : RoutineWait
{
    public WaitUntil(Func<bool> condition)
    {
        Condition = condition;
    }

    public Func<bool> Condition { get; }

    internal override WaitKind Kind => WaitKind.Condition;
}

/// <summary>Waits while the condition holds, tested once per frame (from the next frame on).</summary>
public sealed class WaitWhile : RoutineWait
{
    public WaitWhile(Func<bool> condition)
    {
        var c = condition;
        Until = () => !c();
    }

    internal Func<bool> Until { get; }

    internal override WaitKind Kind => WaitKind.Condition;
}

/// <summary>A wait with its own test, polled once per frame from the next frame on.</summary>
public abstract class CustomWait : RoutineWait
{
    public abstract bool KeepWaiting { get; }

    internal override WaitKind Kind => WaitKind.Custom;
}

/// <summary>Shared wait instances that carry no state.</summary>
public static class Wait
{
    /// <summary>Resumes after every drawing of the frame, before deferred destroys.</summary>
    public static readonly RoutineWait EndOfFrame = new EndOfFrameWait();

    /// <summary>Resumes right after the next physics step.</summary>
    public static readonly RoutineWait PhysicsStep = new PhysicsStepWait();

    public static WaitSeconds Seconds(float seconds) => new(seconds);

    public static WaitRealSeconds RealSeconds(float seconds) => new(seconds);

    public static WaitUntil Until(Func<bool> condition) => new(condition);

    private sealed class EndOfFrameWait : RoutineWait
    {
        internal override WaitKind Kind => WaitKind.EndOfFrame;
    }

    private sealed class PhysicsStepWait : RoutineWait
    {
        internal override WaitKind Kind => WaitKind.PhysicsStep;
    }
}
