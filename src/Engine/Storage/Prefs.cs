namespace Fletchline.Engine;

/// <summary>Static view of the running engine's preferences store.</summary>
public static class Prefs
{
    private static PrefsStore S => EngineRuntime.Require().Prefs;

    public static int GetInt(string key, int defaultValue = 0) => S.GetInt(key, defaultValue);

    public static void SetInt(string key, int value) => S.SetInt(key, value);

    public static float GetFloat(string key, float defaultValue = 0f) => S.GetFloat(key, defaultValue);

    public static void SetFloat(string key, float value) => S.SetFloat(key, value);

    public static string GetString(string key, string defaultValue = "") => S.GetString(key, defaultValue);

    public static void SetString(string key, string value) => S.SetString(key, value);

    /// <summary>Sets the string value to the number's invariant text, without making the string (<see cref="PrefsStore.SetFloatText"/>).</summary>
    public static void SetFloatText(string key, float value) => S.SetFloatText(key, value);

    public static bool HasKey(string key) => S.HasKey(key);

    public static void DeleteKey(string key) => S.DeleteKey(key);

    public static void DeleteAll() => S.DeleteAll();

    /// <summary>Writes at once instead of at the end of the frame, and returns once it is on disk.</summary>
    public static void Save() => S.Flush();
}
