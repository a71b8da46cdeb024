using Fletchline.Engine;
using VantorSDK.Module.Core;

namespace VantorSDK.Module.Analytics;

/// <summary>The level event's properties: "level_number", "level_id" (the number's text when the id is blank), then the caller's data.</summary>
public static class LevelProperties
{
    public const string LevelNumber = "level_number";
    public const string LevelId = "level_id";

    /// <summary>Room for the level's two keys and a few of the caller's, so a kept map never grows on the way.</summary>
    public const int Room = 8;

    public static Dictionary<string, object?> Create(string adapterName, int level, string? levelId, Dictionary<string, object?>? data) =>
        Fill(new Dictionary<string, object?>(), adapterName, level, levelId, data);

    /// <summary>
    /// As <see cref="Create"/>, into <paramref name="properties"/> (emptied first): an adapter keeps one map
    /// for its level events, since a back end is done with the map when its send returns.
    /// </summary>
    public static Dictionary<string, object?> Fill(Dictionary<string, object?> properties, string adapterName, int level, string? levelId, Dictionary<string, object?>? data)
    {
        properties.Clear();
        properties[LevelNumber] = BoxedInts.Of(level);
        properties[LevelId] = string.IsNullOrWhiteSpace(levelId) ? NumberText.Of(level) : levelId;
        if (data is null)
        {
            return properties;
        }

        foreach (var entry in data)
        {
            if (!properties.TryAdd(entry.Key, entry.Value))
            {
                Vantor.Logger.LogError(adapterName + " already contain key " + entry.Key, null);
            }
        }

        return properties;
    }
}
