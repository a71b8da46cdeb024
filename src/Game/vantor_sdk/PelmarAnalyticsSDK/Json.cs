using VantorSDK.Module.Core;

namespace PelmarAnalyticsSDK;

/// <summary>The client's JSON: compact, keys in the map's order, everything outside printable ASCII as \u escapes.</summary>
public static class Json
{
    public static string Serialize(object? value) => JsonUtility.Serialize(value);

    /// <summary>The same text as <see cref="Serialize(object?)"/>, written into a kept text.</summary>
    public static void Serialize(object? value, Fletchline.Platform.Java.JavaText into) => JsonUtility.Serialize(value, into);

    public static object? Deserialize(string? json) => JsonUtility.Deserialize(json);
}
