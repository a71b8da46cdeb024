/*
 * Turns a JsonNode tree into text laid out by width and carries over comment lines from the text
 * it replaces. Document copies those lines, then calls Dump on the root. Dump asks Flat for the
 * one-line form and returns it when it fits; otherwise it breaks that container open and calls
 * itself for each child, so an inner value can still stay on one line.
 */
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Fletchline.Tools.LevelMatrix;

/// <summary>
/// Writes JSON the way tools/content/fmt.py does, so a written content file needs no reformatting:
/// two-space indent, a value kept on one line when it fits in 120 columns, "a, b" and "k: v" spacing.
/// </summary>
public static class HouseJson
{
    private const int Width = 120;

    private static readonly JsonSerializerOptions Strings = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>The leading comment lines of <paramref name="original"/>, then the document.</summary>
    public static string Document(string original, JsonNode root)
    {
        var text = new StringBuilder();
        foreach (var line in original.Split('\n'))
        {
            // Parsing drops comments, so they are picked from the raw text here, and all of them
            // end up above the document.
            if (line.TrimStart().StartsWith("//", StringComparison.Ordinal))
            {
                text.Append(line).Append('\n');
            }
        }

        text.Append(Dump(root, 0, 0)).Append('\n');
        return text.ToString();
    }

    /// <summary>
    /// The lead is the number of columns already used before the value. For "levels" at the top
    /// level that is 2 of indent plus 10 of key, so its value stays flat up to 108 characters.
    /// </summary>
    public static string Dump(JsonNode? value, int level, int lead)
    {
        string flat = Flat(value);
        bool container = value is JsonObject or JsonArray;
        // Scalars and empty containers have nowhere to break, so they stay flat at any length.
        if (!container || IsEmpty(value!) || lead + flat.Length <= Width)
        {
            return flat;
        }

        string pad = new(' ', 2 * (level + 1));
        string close = new(' ', 2 * level);
        var items = new List<string>();
        if (value is JsonObject obj)
        {
            foreach (var (name, child) in obj)
            {
                string key = pad + Quote(name) + ": ";
                items.Add(key + Dump(child, level + 1, key.Length));
            }

            return "{\n" + string.Join(",\n", items) + "\n" + close + "}";
        }

        foreach (var child in (JsonArray)value!)
        {
            items.Add(pad + Dump(child, level + 1, pad.Length));
        }

        return "[\n" + string.Join(",\n", items) + "\n" + close + "]";
    }

    private static bool IsEmpty(JsonNode node) => node is JsonObject o ? o.Count == 0 : ((JsonArray)node).Count == 0;

    private static string Flat(JsonNode? value)
    {
        switch (value)
        {
            case null:
                return "null";
            case JsonObject obj:
                {
                    var parts = new List<string>();
                    foreach (var (name, child) in obj)
                    {
                        parts.Add(Quote(name) + ": " + Flat(child));
                    }

                    return "{" + string.Join(", ", parts) + "}";
                }

            case JsonArray array:
                {
                    var parts = new List<string>();
                    foreach (var child in array)
                    {
                        parts.Add(Flat(child));
                    }

                    return "[" + string.Join(", ", parts) + "]";
                }

            // A parsed number keeps its raw spelling, so 1.50 is not rewritten as 1.5; strings are
            // quoted again to get one escaping style.
            case JsonValue v when v.TryGetValue<JsonElement>(out var element):
                return element.ValueKind == JsonValueKind.String ? Quote(element.GetString()!) : element.GetRawText();
            case JsonValue v when v.TryGetValue<string>(out var text):
                return Quote(text);
            default:
                return value.ToJsonString();
        }
    }

    private static string Quote(string s) => JsonSerializer.Serialize(s, Strings);
}
