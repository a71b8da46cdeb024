/*
 * Supplies both sides of the font coverage check: the code points the font file maps, and the
 * texts found by walking the source and content trees. Collect takes C# literals first and JSON
 * values second, into one list of file and text pairs. Files decides which paths are visited and
 * in what order, and AddStrings descends through a parsed JSON document.
 */
using System.Text;
using System.Text.Json;

namespace Fletchline.Desktop.Tests.Text;

/// <summary>Gathers the texts the game can draw: every string literal
/// under src/ and every string value in the JSON under content/.</summary>
internal static class GameTexts
{
    public const string FontRelativePath = "content/fonts/GameSans.ttf";

    public static HashSet<int> FontCodePoints(string root) =>
        TrueTypeCmap.ReadCodePoints(File.ReadAllBytes(Path.Combine(root, FontRelativePath)));

    /// <summary>Each text with the repository-relative file it came from.</summary>
    public static List<(string File, string Text)> Collect(string root)
    {
        var texts = new List<(string, string)>();
        foreach (string file in Files(Path.Combine(root, "src"), "*.cs"))
        {
            string rel = Path.GetRelativePath(root, file);
            foreach (string literal in CSharpStringLiterals.Extract(File.ReadAllText(file, Encoding.UTF8)))
            {
                texts.Add((rel, literal));
            }
        }

        // Comments and trailing commas are not strict JSON and would make Parse throw with its
        // default options.
        var options = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
        foreach (string file in Files(Path.Combine(root, "content"), "*.json"))
        {
            string rel = Path.GetRelativePath(root, file);
            JsonDocument doc;
            try
            {
                doc = JsonDocument.Parse(File.ReadAllText(file, Encoding.UTF8), options);
            }
            catch (JsonException e)
            {
                // JsonException does not know which file was being read, so it is wrapped with the
                // relative path.
                throw new InvalidDataException($"{rel} is not valid JSON: {e.Message}", e);
            }

            // GetString yields ordinary strings, so the collected texts outlive the disposed
            // document.
            using (doc)
            {
                AddStrings(doc.RootElement, rel, texts);
            }
        }

        return texts;
    }

    private static IEnumerable<string> Files(string dir, string pattern)
    {
        if (!Directory.Exists(dir))
        {
            return [];
        }

        string sep = Path.DirectorySeparatorChar.ToString();
        // The separators on both sides match whole folder names: src/App/obj/A.cs is dropped,
        // src/objects/A.cs stays. Ordinal order keeps the first file named for a missing character
        // the same between runs.
        return Directory.EnumerateFiles(dir, pattern, SearchOption.AllDirectories)
            .Where(f => !f.Contains(sep + "bin" + sep, StringComparison.Ordinal) && !f.Contains(sep + "obj" + sep, StringComparison.Ordinal))
            .Order(StringComparer.Ordinal);
    }

    /// <summary>
    /// Recurses into objects and arrays; property names, numbers, booleans and nulls add nothing.
    /// For example {"id": 3, "tags": ["a", "b"]} gives a and b.
    /// </summary>
    private static void AddStrings(JsonElement e, string file, List<(string, string)> texts)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.String:
                texts.Add((file, e.GetString()!));
                break;
            case JsonValueKind.Object:
                foreach (JsonProperty p in e.EnumerateObject())
                {
                    AddStrings(p.Value, file, texts);
                }

                break;
            case JsonValueKind.Array:
                foreach (JsonElement item in e.EnumerateArray())
                {
                    AddStrings(item, file, texts);
                }

                break;
        }
    }
}
