/*
 * Turns object graphs into JSON text and JSON text back into object graphs. Writing goes through a
 * Serializer that appends to one builder, with SerializeValue calling itself for nested maps and
 * lists; the finished text must be copied out before the writer goes back to its spare slot.
 * Reading makes a new Parser for each call, whose methods share a single cursor: NextToken looks
 * at what comes next, and the Parse methods move past it. Malformed text raises FormatException
 * inside the parser, and Parse turns that into null.
 */
using System.Collections;
using System.Globalization;
using System.Text;

namespace VantorSDK.Module.Core;

/// <summary>
/// The SDK's small JSON writer and reader. The writer is compact (no white space): strings escape
/// '"', '\' and the short control escapes and write everything outside 32..126 as \u and four
/// lower-case hex digits; numbers use the invariant form; NaN and the infinities, which JSON cannot
/// say, are written as null. The reader makes string-keyed dictionaries, lists, strings, bools, null,
/// 32-bit integers for numbers without a point and single-precision floats for the others.
/// </summary>
public static class JsonUtility
{
    public static string Serialize(object? value)
    {
        var serializer = TakeSerializer();
        serializer.SerializeValue(value);
        // The text is copied out before the writer is given back, because the next taker clears
        // the same builder. If SerializeValue throws, the writer is not given back and a later
        // call makes a new one.
        string text = serializer.Text;
        GiveBack(serializer);
        return text;
    }

    /// <summary>As <see cref="Serialize(object?)"/>, the same text written into <paramref name="into"/> with no string made for it.</summary>
    public static void Serialize(object? value, Fletchline.Platform.Java.JavaText into)
    {
        var serializer = TakeSerializer();
        serializer.SerializeValue(value);
        serializer.CopyTo(into);
        GiveBack(serializer);
    }

    // Every analytics event serializes its parameters: the runtime keeps one writer for them, taken
    // while in use (a call from another thread meanwhile makes its own).
    private static Serializer TakeSerializer()
    {
        var scratch = Scratch.Value;
        // The exchange takes the spare and leaves null in one step, so two callers cannot get the
        // same writer. A caller that finds null, including a nested call made while the spare is
        // out, gets a new one.
        var serializer = (scratch is not null ? Interlocked.Exchange(ref scratch.Spare, null) : null) ?? new Serializer();
        // Cleared on taking, not on return, so the spare still holds its last text until then.
        serializer.Clear();
        return serializer;
    }

    /// <summary>
    /// The caller must not touch the writer after this. When two writers come back, the later one
    /// replaces the earlier in the slot.
    /// </summary>
    private static void GiveBack(Serializer serializer)
    {
        if (Scratch.Value is { } scratch)
        {
            scratch.Spare = serializer;
        }
        else if (Fletchline.Engine.EngineRuntime.Current is not null)
        {
            // The holder is made on the first return under a current runtime; with no runtime the
            // writer is simply dropped.
            Scratch.Value = new SpareSerializer { Spare = serializer };
        }
    }

    private static readonly Fletchline.Engine.RuntimeLocal<SpareSerializer> Scratch = new();

    /// <summary>
    /// A class around one field, because Interlocked.Exchange needs a reference to a field it can
    /// swap.
    /// </summary>
    private sealed class SpareSerializer
    {
        public Serializer? Spare;
    }

    /// <summary>The value the text holds, or null when the text is null or not JSON.</summary>
    public static object? Deserialize(string? text) => text is null ? null : Parser.Parse(text);

    /// <summary>
    /// Holds the output of one serialization at a time. Nested values are written by recursion into
    /// the same builder, so the graph must not contain itself.
    /// </summary>
    internal sealed class Serializer
    {
        private readonly StringBuilder _builder = new();

        public string Text => _builder.ToString();

        public void CopyTo(Fletchline.Platform.Java.JavaText text) => text.Set(_builder);

        public void Clear() => _builder.Clear();

        public void SerializeValue(object? value)
        {
            // The order matters for a type that is both a dictionary and a list: it is written as
            // an object. Arrays arrive as IList. A boxed enum matches none of the number cases and
            // falls to the default, so DayOfWeek.Monday becomes "Monday" in quotes.
            switch (value)
            {
                case null:
                    _builder.Append("null");
                    break;
                case string s:
                    SerializeString(s);
                    break;
                case bool b:
                    _builder.Append(b ? "true" : "false");
                    break;
                case char c:
                    SerializeString(new ReadOnlySpan<char>(in c));
                    break;
                case float f:
                    AppendFloat(f);
                    break;
                case double d:
                    AppendDouble(d);
                    break;
                case decimal m:
                    // Goes through double, so digits beyond double precision are lost and trailing
                    // zeros vanish: 1.10m is written 1.1.
                    AppendDouble((double)m);
                    break;
                case int i:
                    AppendFormatted(i, default);
                    break;
                case long l:
                    AppendFormatted(l, default);
                    break;
                case sbyte or byte or short or ushort or uint or ulong:
                    AppendFormatted((ISpanFormattable)value, default);
                    break;
                case IDictionary dictionary:
                    SerializeObject(dictionary);
                    break;
                case IList list:
                    SerializeArray(list);
                    break;
                default:
                    SerializeString(Convert.ToString(value, CultureInfo.InvariantCulture) ?? "");
                    break;
            }
        }

        private void AppendFloat(float f)
        {
            if (float.IsFinite(f))
            {
                // Formatted as a float, not widened to double first: 0.1f gives 0.1, where
                // widening would give 0.10000000149011612. A whole value has no point, so 1f is
                // written 1 and reads back as an int.
                AppendFormatted(f, "R");
            }
            else
            {
                _builder.Append("null");
            }
        }

        private void AppendDouble(double d)
        {
            if (double.IsFinite(d))
            {
                AppendFormatted(d, "R");
            }
            else
            {
                _builder.Append("null");
            }
        }

        private void SerializeObject(IDictionary dictionary)
        {
            _builder.Append('{');
            bool first = true;
            // Both branches write the same form, with entries in the dictionary's own enumeration
            // order.
            if (dictionary is Dictionary<string, object?> map)
            {
                // The events' own maps: walked without boxing an enumerator.
                foreach (var (key, item) in map)
                {
                    if (!first)
                    {
                        _builder.Append(',');
                    }

                    SerializeString(key);
                    _builder.Append(':');
                    SerializeValue(item);
                    first = false;
                }
            }
            else
            {
                var e = dictionary.GetEnumerator();
                while (e.MoveNext())
                {
                    if (!first)
                    {
                        _builder.Append(',');
                    }

                    // Keys of other types become their invariant text, since JSON names are
                    // strings: the int key 7 is written "7".
                    SerializeString(Convert.ToString(e.Key, CultureInfo.InvariantCulture) ?? "");
                    _builder.Append(':');
                    SerializeValue(e.Value);
                    first = false;
                }
            }

            _builder.Append('}');
        }

        private void SerializeArray(IList list)
        {
            _builder.Append('[');
            for (int i = 0; i < list.Count; i++)
            {
                if (i > 0)
                {
                    _builder.Append(',');
                }

                SerializeValue(list[i]);
            }

            _builder.Append(']');
        }

        // Invariant text written into the builder, with no string made for it.
        private void AppendFormatted<T>(T value, ReadOnlySpan<char> format)
            where T : ISpanFormattable
        {
            // 64 characters hold the built-in numbers in the formats used here; long.MinValue, for
            // one, takes 20. Text that does not fit takes the ToString path below, with the same
            // format and culture.
            Span<char> text = stackalloc char[64];
            if (value.TryFormat(text, out int n, format, CultureInfo.InvariantCulture))
            {
                _builder.Append(text[..n]);
            }
            else
            {
                _builder.Append(value.ToString(format.IsEmpty ? null : format.ToString(), CultureInfo.InvariantCulture));
            }
        }

        private void SerializeString(ReadOnlySpan<char> s)
        {
            _builder.Append('"');
            foreach (char c in s)
            {
                switch (c)
                {
                    case '"': _builder.Append("\\\""); break;
                    case '\\': _builder.Append("\\\\"); break;
                    case '\b': _builder.Append("\\b"); break;
                    case '\f': _builder.Append("\\f"); break;
                    case '\n': _builder.Append("\\n"); break;
                    case '\r': _builder.Append("\\r"); break;
                    case '\t': _builder.Append("\\t"); break;
                    default:
                        if (c >= 32 && c <= 126)
                        {
                            _builder.Append(c);
                        }
                        else
                        {
                            _builder.Append("\\u");
                            AppendFormatted((int)c, "x4");
                        }

                        break;
                }
            }

            _builder.Append('"');
        }
    }

    internal sealed class Parser
    {
        public const string WHITE_SPACE = " \t\n\r";
        /// <summary>
        /// The characters that end a bare word or number; the quote is among them, so a word stops
        /// before a string that follows it directly.
        /// </summary>
        public const string WORD_BREAK = " \t\n\r{}[],:\"";

        private readonly string _text;
        /// <summary>
        /// Index of the next unread character; it only moves forward.
        /// </summary>
        private int _position;

        private Parser(string text)
        {
            _text = text;
        }

        /// <summary>
        /// NONE stands both for the end of the text and for a word that is not recognised; the
        /// parse methods reject it in either case.
        /// </summary>
        public enum TOKEN
        {
            NONE = 0,
            CURLY_OPEN = 1,
            CURLY_CLOSE = 2,
            SQUARED_OPEN = 3,
            SQUARED_CLOSE = 4,
            COLON = 5,
            COMMA = 6,
            STRING = 7,
            NUMBER = 8,
            TRUE = 9,
            FALSE = 10,
            NULL = 11,
        }

        public static object? Parse(string text)
        {
            var parser = new Parser(text);
            try
            {
                // Reads one value and stops, so text after that value is not examined. Empty text
                // throws here and gives null, the same result as the JSON word null.
                return parser.ParseValue();
            }
            catch (FormatException)
            {
                return null;
            }
        }

        private bool AtEnd => _position >= _text.Length;

        /// <summary>
        /// Moves past white space but not past the token, so asking twice gives the same answer and
        /// the caller must consume it.
        /// </summary>
        private TOKEN NextToken
        {
            get
            {
                SkipWhiteSpace();
                if (AtEnd)
                {
                    return TOKEN.NONE;
                }

                switch (_text[_position])
                {
                    case '{': return TOKEN.CURLY_OPEN;
                    case '}': return TOKEN.CURLY_CLOSE;
                    case '[': return TOKEN.SQUARED_OPEN;
                    case ']': return TOKEN.SQUARED_CLOSE;
                    case ',': return TOKEN.COMMA;
                    case '"': return TOKEN.STRING;
                    case ':': return TOKEN.COLON;
                    case '-':
                    case >= '0' and <= '9':
                        return TOKEN.NUMBER;
                }

                // The whole word has to match, with its case: "true]" gives TRUE because the
                // bracket ends the word, while "True" and "trueish" give NONE.
                return PeekWord() switch
                {
                    "false" => TOKEN.FALSE,
                    "true" => TOKEN.TRUE,
                    "null" => TOKEN.NULL,
                    _ => TOKEN.NONE,
                };
            }
        }

        private object? ParseValue() => ParseByToken(NextToken);

        /// <summary>
        /// Takes the token already seen, so ParseArray need not look again. The cursor must still
        /// stand on that token's first character.
        /// </summary>
        private object? ParseByToken(TOKEN token)
        {
            switch (token)
            {
                case TOKEN.STRING:
                    return ParseString();
                case TOKEN.NUMBER:
                    return ParseNumber();
                case TOKEN.CURLY_OPEN:
                    return ParseObject();
                case TOKEN.SQUARED_OPEN:
                    return ParseArray();
                case TOKEN.TRUE:
                    _position += 4;
                    return true;
                case TOKEN.FALSE:
                    _position += 5;
                    return false;
                case TOKEN.NULL:
                    _position += 4;
                    return null;
                default:
                    throw new FormatException("not JSON at " + _position.ToString(CultureInfo.InvariantCulture));
            }
        }

        private Dictionary<string, object?> ParseObject()
        {
            // Names are compared ordinally, so "a" and "A" are separate entries.
            var table = new Dictionary<string, object?>(StringComparer.Ordinal);
            _position++;
            while (true)
            {
                switch (NextToken)
                {
                    case TOKEN.NONE:
                        throw new FormatException("unfinished object");
                    case TOKEN.COMMA:
                        // Commas are skipped wherever a key could start, so {"a":1,} reads as one
                        // entry.
                        _position++;
                        continue;
                    case TOKEN.CURLY_CLOSE:
                        _position++;
                        return table;
                    case TOKEN.STRING:
                        string name = ParseString();
                        if (NextToken != TOKEN.COLON)
                        {
                            throw new FormatException("expected ':'");
                        }

                        _position++;
                        // Assigned by index, so a repeated name keeps its last value:
                        // {"a":1,"a":2} gives 2.
                        table[name] = ParseValue();
                        break;
                    default:
                        throw new FormatException("expected a key");
                }
            }
        }

        private List<object?> ParseArray()
        {
            var array = new List<object?>();
            _position++;
            while (true)
            {
                var token = NextToken;
                switch (token)
                {
                    case TOKEN.NONE:
                        throw new FormatException("unfinished array");
                    case TOKEN.COMMA:
                        _position++;
                        continue;
                    case TOKEN.SQUARED_CLOSE:
                        _position++;
                        return array;
                    default:
                        // A stray ':' or '}' also comes here, and ParseByToken throws for it.
                        array.Add(ParseByToken(token));
                        break;
                }
            }
        }

        private string ParseString()
        {
            var s = new StringBuilder();
            // Steps over the opening quote; the closing one is consumed by the loop.
            _position++;
            while (true)
            {
                if (AtEnd)
                {
                    throw new FormatException("unfinished string");
                }

                char c = _text[_position++];
                if (c == '"')
                {
                    return s.ToString();
                }

                if (c != '\\')
                {
                    s.Append(c);
                    continue;
                }

                if (AtEnd)
                {
                    throw new FormatException("unfinished escape");
                }

                c = _text[_position++];
                switch (c)
                {
                    case '"':
                    case '\\':
                    case '/':
                        s.Append(c);
                        break;
                    case 'b': s.Append('\b'); break;
                    case 'f': s.Append('\f'); break;
                    case 'n': s.Append('\n'); break;
                    case 'r': s.Append('\r'); break;
                    case 't': s.Append('\t'); break;
                    case 'u':
                        // The length is tested first because AsSpan would otherwise throw an
                        // exception that Parse does not catch. Four hex digits make one UTF-16
                        // unit, 0041 giving 'A', and a surrogate pair is rebuilt from two escapes
                        // in a row.
                        if (_position + 4 > _text.Length
                            || !int.TryParse(_text.AsSpan(_position, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out int code))
                        {
                            throw new FormatException("bad \\u escape");
                        }

                        s.Append((char)code);
                        _position += 4;
                        break;
                    default:
                        throw new FormatException("bad escape");
                }
            }
        }

        private object ParseNumber()
        {
            string word = NextWord();
            // Text that is not a 32-bit integer falls through to float: 12 gives the int 12, but
            // 3000000000 and 1E+20 give floats, which keep about seven digits.
            if (!word.Contains('.', StringComparison.Ordinal)
                && int.TryParse(word, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int whole))
            {
                return whole;
            }

            if (float.TryParse(word, NumberStyles.Float, CultureInfo.InvariantCulture, out float f))
            {
                return f;
            }

            // Reached by a word that only starts like a number, such as "-" or "12abc".
            throw new FormatException("bad number '" + word + "'");
        }

        private void SkipWhiteSpace()
        {
            while (!AtEnd && WHITE_SPACE.Contains(_text[_position], StringComparison.Ordinal))
            {
                _position++;
            }
        }

        /// <summary>
        /// Returns the characters up to the next break without moving the cursor, which lets
        /// NextToken test a word and leave it unread.
        /// </summary>
        private string PeekWord()
        {
            int end = _position;
            while (end < _text.Length && !WORD_BREAK.Contains(_text[end], StringComparison.Ordinal))
            {
                end++;
            }

            return _text[_position..end];
        }

        private string NextWord()
        {
            string word = PeekWord();
            _position += word.Length;
            return word;
        }
    }
}
