namespace VantorSDK;

public static class CommonEvents
{
    public static void NotifyLevelStart(int level, string levelId, Dictionary<string, object>? data)
    {
    }

    public static void NotifyLevelCompleted(int level, string levelId, bool completed, Dictionary<string, object>? data)
    {
    }
}
