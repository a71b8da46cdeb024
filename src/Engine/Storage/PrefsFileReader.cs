using System.Globalization;
using System.Text.Json;

namespace Fletchline.Engine;

/// <summary>
/// Reads prefs.json ({"format": 1, "ints": {...}, "floats": {...}, "strings": {...}}) value by value,
/// so one bad value costs only itself and damage part way through costs only what follows it. Floats
/// are stored as invariant text; a plain JSON number is taken for one too.
/// </summary>
internal sealed class PrefsFileReader
{
    private static readonly JsonReaderOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    private static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];

    private readonly Dictionary<string, long> _ints;
    private readonly Dictionary<string, double> _floats;
    private readonly Dictionary<string, string> _strings;

    public PrefsFileReader(Dictionary<string, long> ints, Dictionary<string, double> floats, Dictionary<string, string> strings)
    {
        _ints = ints;
        _floats = floats;
        _strings = strings;
    }

    /// <summary>One description per value that was skipped, naming its key.</summary>
    public List<string> Skipped { get; } = new();

    /// <summary>What is wrong with the file itself and where, or null when it reads to its end.</summary>
    public string? Damage { get; private set; }

    /// <summary>Values taken from the file.</summary>
    public int ValuesRead { get; private set; }

    public void Read(ReadOnlySpan<byte> bytes)
    {
        if (bytes.StartsWith(Utf8Bom))
        {
            bytes = bytes[3..];
        }

        var reader = new Utf8JsonReader(bytes, Options);
        try
        {
            if (!reader.Read())
            {
                Damage = "it is empty";
                return;
            }

            if (reader.TokenType != JsonTokenType.StartObject)
            {
                Damage = "the top level is not an object";
                return;
            }

            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                string section = reader.GetString() ?? "";
                reader.Read();
                switch (section)
                {
                    case "ints":
                    case "floats":
                    case "strings":
                        if (reader.TokenType == JsonTokenType.StartObject)
                        {
                            ReadSection(ref reader, section);
                        }
                        else
                        {
                            Skipped.Add($"the section '{section}' is {Describe(ref reader)}, not an object of values");
                            reader.Skip();
                        }

                        break;
                    default:
                        // "format" and anything a later version adds.
                        reader.Skip();
                        break;
                }
            }

            // Anything after the closing brace is damage too, though every value was read.
            if (reader.Read())
            {
                Damage = $"unexpected text after the end at line {LineOf(bytes, reader.TokenStartIndex)}";
            }
        }
        catch (JsonException ex)
        {
            Damage = $"{Reason(ex)} at line {(ex.LineNumber ?? 0) + 1}";
        }
        catch (InvalidOperationException ex)
        {
            // Text that is not valid UTF-8 in a name.
            Damage = ex.Message;
        }
    }

    private void ReadSection(ref Utf8JsonReader reader, string section)
    {
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            string key = reader.GetString() ?? "";
            reader.Read();

            // A number cut short ("LevelCount": 17 cut to 1) is never taken: inside an open object the
            // reader wants the delimiter after it before it hands the number out.
            if (Take(ref reader, section, key))
            {
                ValuesRead++;
                continue;
            }

            string expected = section switch
            {
                "ints" => "a whole number",
                "floats" => "a number",
                _ => "text",
            };
            Skipped.Add($"'{key}' in {section} is {Describe(ref reader)}, not {expected}");
            reader.Skip();
        }
    }

    private bool Take(ref Utf8JsonReader reader, string section, string key)
    {
        switch (section)
        {
            case "ints":
                if (reader.TokenType != JsonTokenType.Number || !reader.TryGetInt64(out long whole))
                {
                    return false;
                }

                Forget(key);
                _ints[key] = whole;
                return true;
            case "floats":
                double number;
                if (reader.TokenType == JsonTokenType.Number)
                {
                    if (!reader.TryGetDouble(out number))
                    {
                        return false;
                    }
                }
                else if (reader.TokenType != JsonTokenType.String
                    || !TryGetString(ref reader, out string? digits)
                    || !double.TryParse(digits, NumberStyles.Float, CultureInfo.InvariantCulture, out number))
                {
                    return false;
                }

                Forget(key);
                _floats[key] = number;
                return true;
            default:
                if (reader.TokenType != JsonTokenType.String || !TryGetString(ref reader, out string? text))
                {
                    return false;
                }

                Forget(key);
                _strings[key] = text;
                return true;
        }
    }

    // A key lives in one section: a later one in another section replaces it.
    private void Forget(string key)
    {
        _ints.Remove(key);
        _floats.Remove(key);
        _strings.Remove(key);
    }

    private static bool TryGetString(ref Utf8JsonReader reader, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out string? text)
    {
        try
        {
            text = reader.GetString() ?? "";
            return true;
        }
        catch (InvalidOperationException)
        {
            text = null;
            return false;
        }
    }

    private static string Describe(ref Utf8JsonReader reader) => reader.TokenType switch
    {
        JsonTokenType.String => TryGetString(ref reader, out string? s) ? Quote(s) : "text that is not valid UTF-8",
        JsonTokenType.Number => System.Text.Encoding.UTF8.GetString(reader.ValueSpan),
        JsonTokenType.True => "true",
        JsonTokenType.False => "false",
        JsonTokenType.Null => "null",
        JsonTokenType.StartObject => "an object",
        JsonTokenType.StartArray => "a list",
        _ => "nothing",
    };

    private static string Quote(string s) => s.Length > 40 ? $"\"{s[..40]}...\"" : $"\"{s}\"";

    // The reader's own message without its position suffix (the line is given separately).
    private static string Reason(JsonException ex)
    {
        string message = ex.Message;
        int cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return (cut > 0 ? message[..cut] : message).TrimEnd().TrimEnd('.');
    }

    private static long LineOf(ReadOnlySpan<byte> bytes, long index)
    {
        long line = 1;
        int end = (int)Math.Min(index, bytes.Length);
        for (int i = 0; i < end; i++)
        {
            if (bytes[i] == (byte)'\n')
            {
                line++;
            }
        }

        return line;
    }
}
