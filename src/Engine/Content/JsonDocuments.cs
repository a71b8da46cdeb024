using System.Text.Json;

namespace Fletchline.Engine.Content;

/// <summary>Reads content files into JSON trees, each file once, with errors that name the file and line.</summary>
internal sealed class JsonDocuments
{
    private static readonly JsonDocumentOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        AllowDuplicateProperties = false,
    };

    private readonly Dictionary<string, JsonElement> _cache = new(StringComparer.Ordinal);
    private readonly object _gate = new();

    /// <summary>The parsed root of a file (kept: each document is parsed once).</summary>
    public JsonElement Load(string path, string display)
    {
        lock (_gate)
        {
            if (_cache.TryGetValue(path, out var cached))
            {
                return cached;
            }
        }

        var root = Parse(path, display);
        lock (_gate)
        {
            _cache[path] = root;
        }

        return root;
    }

    public static JsonElement Parse(string path, string display)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new ContentException($"{display}: cannot be read: {ex.Message}", ex);
        }

        try
        {
            using var doc = JsonDocument.Parse(bytes, Options);
            return doc.RootElement.Clone();
        }
        catch (JsonException ex)
        {
            string message = ex.Message;
            int cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
            if (cut > 0)
            {
                message = message[..cut];
            }

            string at = ex.LineNumber is { } line ? $" at line {line + 1}, column {(ex.BytePositionInLine ?? 0) + 1}" : "";
            throw new ContentException($"{display}: bad JSON{at}: {message.TrimEnd()}", ex);
        }
    }

    /// <summary>A short description of a JSON value for error messages: "\"yes\"", "3", "an object", "a list of 2".</summary>
    public static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => Quote(e.GetString() ?? ""),
        JsonValueKind.Number => e.GetRawText(),
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        JsonValueKind.Null => "null",
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => $"a list of {e.GetArrayLength()}",
        _ => "nothing",
    };

    private static string Quote(string s) => s.Length > 40 ? $"\"{s[..40]}...\"" : $"\"{s}\"";
}
