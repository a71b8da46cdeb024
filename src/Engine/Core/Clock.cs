namespace Fletchline.Engine;

/// <summary>
/// The runtime's time: scaled and unscaled deltas, time since start, frame count, time scale and the
/// physics step length. Time is kept in double precision so long sessions do not drift.
/// </summary>
public sealed class Clock
{
    public const float DefaultPhysicsStep = 0.02f;

    private float _timeScale = 1f;
    private float _physicsStep = DefaultPhysicsStep;

    public float DeltaTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Real seconds per frame, smoothed over the last frames (for frame-rate counters).</summary>
    public float SmoothFrameTime { get; private set; }

    public double TimeAsDouble { get; private set; }

    public double UnscaledTimeAsDouble { get; private set; }

    /// <summary>Scaled time at the start of the current physics step (advances by the step length).</summary>
    public double PhysicsTimeAsDouble { get; private set; }

    public long FrameCount { get; private set; }

    public long PhysicsStepCount { get; private set; }

    public bool InPhysicsStep { get; internal set; }

    /// <summary>The longest frame delta the simulation accepts; longer frames are slowed down, not skipped.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (float.IsNaN(value) || value < 0f)
            {
                Log.Warning($"Time scale {value} refused; it stays {_timeScale}");
                return;
            }

            _timeScale = value;
        }
    }

    /// <summary>Length of one physics step in scaled seconds; a change takes effect on the next step.</summary>
    public float PhysicsStepLength
    {
        get => _physicsStep;
        set
        {
            if (float.IsNaN(value) || value < 0.0001f)
            {
                Log.Warning($"Physics step {value} refused; it stays {_physicsStep}");
                return;
            }

            _physicsStep = value;
        }
    }

    /// <summary>Frames per second the host aims for; -1 is the platform default.</summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>0 for no vertical sync.</summary>
    public int VSyncCount { get; set; }

    internal double PhysicsAccumulator { get; set; }

    internal void BeginFrame(float unscaledDelta)
    {
        if (float.IsNaN(unscaledDelta) || unscaledDelta < 0f)
        {
            unscaledDelta = 0f;
        }

        FrameCount++;
        UnscaledDeltaTime = unscaledDelta;
        SmoothFrameTime = FrameCount == 1 ? unscaledDelta : SmoothFrameTime + ((unscaledDelta - SmoothFrameTime) * 0.2f);
        UnscaledTimeAsDouble += unscaledDelta;
        DeltaTime = MathF.Min(unscaledDelta, MaximumDeltaTime) * _timeScale;
        TimeAsDouble += DeltaTime;
        PhysicsAccumulator += DeltaTime;
    }

    internal void CountPhysicsStep(float step)
    {
        PhysicsStepCount++;
        PhysicsTimeAsDouble += step;
    }

    /// <summary>Back to the normal pace; used when a scene is loaded so slow motion never leaks into it.</summary>
    public void ResetScaleAndStep()
    {
        _timeScale = 1f;
        _physicsStep = DefaultPhysicsStep;
    }
}
