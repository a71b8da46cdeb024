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

    private static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];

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
            throw new ContentException($"{display}: bad JSON{at}: {message.TrimEnd()}", ex)
            {
                File = display,
                Line = ex.LineNumber is { } n ? (int)n + 1 : null,
            };
        }
    }

    /// <summary>
    /// A structural fault found while building <paramref name="display"/> again, with the line of the
    /// value its pointer names in the message ("file, line N: ..."), so a person can go straight there.
    /// </summary>
    public static ContentException WithLine(ContentException ex, string path, string display)
    {
        if (ex.Line is not null || ex.Pointer is not { } pointer || LineOf(path, pointer) is not { } line)
        {
            return ex;
        }

        string message = ex.Message.StartsWith(display + ": ", StringComparison.Ordinal)
            ? $"{display}, line {line}: {ex.Message[(display.Length + 2)..]}"
            : $"{display}, line {line}: {ex.Message}";
        return new ContentException(message, ex) { File = display, Line = line };
    }

    /// <summary>The line (from 1) where the value at a JSON pointer starts, or null when the file or the value is not there.</summary>
    public static int? LineOf(string path, string pointer)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }

        var data = bytes.AsSpan();
        if (data.StartsWith(Utf8Bom))
        {
            data = data[3..];
        }

        var reader = new Utf8JsonReader(data, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        try
        {
            if (!reader.Read())
            {
                return null;
            }

            foreach (var segment in pointer.Split('/', StringSplitOptions.RemoveEmptyEntries))
            {
                if (!Enter(ref reader, segment))
                {
                    return null;
                }
            }
        }
        catch (JsonException)
        {
            return null;
        }

        int end = (int)Math.Min(reader.TokenStartIndex, data.Length);
        return data[..end].Count((byte)'\n') + 1;
    }

    // Moves the reader from a container onto the value of one of its keys or items.
    private static bool Enter(ref Utf8JsonReader reader, string segment)
    {
        if (reader.TokenType == JsonTokenType.StartObject)
        {
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                bool match = reader.ValueTextEquals(segment);
                reader.Read();
                if (match)
                {
                    return true;
                }

                reader.Skip();
            }

            return false;
        }

        if (reader.TokenType == JsonTokenType.StartArray && int.TryParse(segment, System.Globalization.CultureInfo.InvariantCulture, out int index))
        {
            for (int i = 0; reader.Read() && reader.TokenType != JsonTokenType.EndArray; i++)
            {
                if (i == index)
                {
                    return true;
                }

                reader.Skip();
            }
        }

        return false;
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
