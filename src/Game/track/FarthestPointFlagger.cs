/*
 * Keeps the most recently created flagger in a static field, so a later one replaces an earlier
 * one.
 */
using Fletchline.Engine;

public class FarthestPointFlagger : Component
{
    private static FarthestPointFlagger? instance;

    public static FarthestPointFlagger? Instance => instance != null ? instance : null;

    protected override void OnCreate() => instance = this;

    public void CheckNewBest()
    {
    }
}
