using Fletchline.Engine;

/// <summary>The level's relay to its bow-upgrade gates. Stand-in until the gates are built: it only records the tier.</summary>
public class BowLevelFetcher : Component
{
    [NonContent]
    public int lastBowIndex = -1;

    public static BowLevelFetcher? Instance => Singleton<BowLevelFetcher>.Registered;

    protected override void OnCreate()
    {
        if (Instance == null)
        {
            Singleton<BowLevelFetcher>.Register(this);
        }
    }

    public void SetNewBowIndexes(int newIndex) => lastBowIndex = newIndex;
}
