using System.Globalization;

namespace VantorSDK.Module.Analytics;

/// <summary>The level event's properties: "level_number", "level_id" (the number's text when the id is blank), then the caller's data.</summary>
public static class LevelProperties
{
    public const string LevelNumber = "level_number";
    public const string LevelId = "level_id";

    public static Dictionary<string, object?> Create(string adapterName, int level, string? levelId, Dictionary<string, object?>? data)
    {
        var properties = new Dictionary<string, object?>
        {
            [LevelNumber] = level,
            [LevelId] = string.IsNullOrWhiteSpace(levelId) ? level.ToString(CultureInfo.InvariantCulture) : levelId,
        };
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
