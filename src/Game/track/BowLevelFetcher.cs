using Fletchline.Engine;

/// <summary>The level's relay to its bow-upgrade gates. Stand-in until the gates are built: it only records the tier.</summary>
public class BowLevelFetcher : Component
{
    private static BowLevelFetcher? instance;
    private static EngineRuntime? instanceRuntime;

    [NonContent]
    public int lastBowIndex = -1;

    public static BowLevelFetcher? Instance =>
        instance != null && ReferenceEquals(instanceRuntime, EngineRuntime.Current) ? instance : null;

    protected override void OnCreate()
    {
        if (Instance == null)
        {
            instance = this;
            instanceRuntime = EngineRuntime.Current;
        }
    }

    public void SetNewBowIndexes(int newIndex) => lastBowIndex = newIndex;
}
