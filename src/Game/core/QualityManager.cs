using Fletchline.Engine;

/// <summary>
/// Chooses the target frame rate: every <see cref="measureStartPeriod"/> seconds it measures the average
/// frame rate over <see cref="frameSampleSize"/> frames and settles on 60 or 120. Both the countdown and
/// the measurement run on real time, so slow motion cannot pass for a fast device.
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

    /// <summary>The rate the last measurement chose (60 or 120), or 0 before the first one ends.</summary>
    [NonContent]
    public int decidedFrameRate;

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

    protected override void OnUpdate()
    {
        if (!main)
        {
            return;
        }

        if (isMeasuring)
        {
            collectedCount++;
            sum += GameTime.UnscaledDeltaTime;
            if (collectedCount >= frameSampleSize)
            {
                averageFramerate = sum > 0.0 ? (float)(collectedCount / sum) : float.PositiveInfinity;
                sum = 0.0;
                collectedCount = 0;
                decidedFrameRate = averageFramerate < 100f ? 60 : 120;
                GameTime.TargetFrameRate = decidedFrameRate;
                isMeasuring = false;
                checking = true;
                measureCounter = measureStartPeriod;
            }
        }
        else if (checking)
        {
            measureCounter -= GameTime.UnscaledDeltaTime;
            if (measureCounter <= 0f)
            {
                checking = false;
                isMeasuring = true;
                GameTime.TargetFrameRate = -1;
            }
        }
    }

    public void SetFrameRate30() => GameTime.TargetFrameRate = 30;
}
