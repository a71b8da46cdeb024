using Fletchline.Engine;

/// <summary>
/// Chooses the target frame rate: every <see cref="measureStartPeriod"/> seconds of game time (counted
/// in physics steps) it measures the average frame rate over <see cref="frameSampleSize"/> frames of
/// game time and settles on 60 or 120, until the game scene loads again and sets 120. Slow motion
/// slows the countdown and inflates the measured rate alike.
/// Lives for the whole process; a second one (a reloaded loading scene) removes itself.
/// </summary>
public sealed class QualityManager : Component
{
    public float measureStartPeriod = 120f;
    public int frameSampleSize = 900;

    [NonContent]
    public float measureCounter;

    [NonContent]
    public bool checking;

    [NonContent]
    public bool isMeasuring;

    // Summed in double precision so that a steady 100 frames per second averages to 100, not just under it.
    [NonContent]
    public double sum;

    [NonContent]
    public int collectedCount;

    [NonContent]
    public float averageFramerate = 30f;

    [NonContent]
    public bool main;

    public static QualityManager? Instance => Singleton<QualityManager>.Registered;

    protected override void OnCreate()
    {
        if (Instance != null)
        {
            Destroy(SceneObject);
            return;
        }

        Singleton<QualityManager>.Register(this);
        KeepAcrossLoads(SceneObject);
        main = true;
        checking = true;
        measureCounter = measureStartPeriod;
        GameTime.TargetFrameRate = -1;
    }

    protected override void OnEnable()
    {
        if (main)
        {
            checking = true;
        }
    }

    protected override void OnPhysicsStep()
    {
        if (!main || !checking)
        {
            return;
        }

        measureCounter -= GameTime.PhysicsStepLength;
        if (measureCounter <= 0f)
        {
            checking = false;
            isMeasuring = true;
            GameTime.TargetFrameRate = -1;
        }
    }

    protected override void OnUpdate()
    {
        if (!main || !isMeasuring)
        {
            return;
        }

        collectedCount++;
        sum += GameTime.DeltaTime;
        if (collectedCount >= frameSampleSize)
        {
            averageFramerate = sum > 0.0 ? (float)(collectedCount / sum) : float.PositiveInfinity;
            sum = 0.0;
            collectedCount = 0;
            GameTime.TargetFrameRate = averageFramerate < 100f ? 60 : 120;
            isMeasuring = false;
            checking = true;
            measureCounter = measureStartPeriod;
        }
    }

    public void SetFrameRate30() => GameTime.TargetFrameRate = 30;
}
