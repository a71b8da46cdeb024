using System.Globalization;
using System.Text;

namespace Fletchline.Engine;

/// <summary>
/// Text with its style tags taken out: the plain characters and the runs that style them. Tags
/// understood: &lt;color=#RGB|#RRGGBB|#RRGGBBAA|name&gt;, &lt;size=N&gt; (reference units) or
/// &lt;size=N%&gt;, &lt;b&gt;, &lt;i&gt; (drawn upright) and their closing tags. Anything else in angle
/// brackets, and a tag that is malformed, stays as text. Tags nest; a closing tag ends the innermost
/// open one of its kind.
/// </summary>
public sealed class RichText
{
    private static readonly (string Name, Color Color)[] Named =
    {
        ("white", Color.White), ("black", Color.Black), ("red", Color.Red), ("green", Color.Green),
        ("blue", Color.Blue), ("yellow", new Color(1f, 1f, 0f)), ("orange", new Color(1f, 0.65f, 0f)),
        ("purple", new Color(0.5f, 0f, 0.5f)), ("grey", Color.Gray), ("gray", Color.Gray),
        ("cyan", new Color(0f, 1f, 1f)), ("magenta", new Color(1f, 0f, 1f)),
    };

    private readonly List<RichTextRun> _runs;
    private bool _parsedRich;

    // Made by Cached for one text's own use as plain text: when that text changes to other plain text,
    // the same instance takes it, so a counter that changes every frame makes no new parse each time.
    private bool _ownedPlain;

    private RichText(string source, string plain, List<RichTextRun> runs)
    {
        Source = source;
        Plain = plain;
        _runs = runs;
    }

    public string Source { get; private set; }

    /// <summary>The text as drawn, without tags.</summary>
    public string Plain { get; private set; }

    /// <summary>Runs in order, covering <see cref="Plain"/> without gaps; none for empty text.</summary>
    public IReadOnlyList<RichTextRun> Runs => _runs;

    public static RichText Empty { get; } = new("", "", new List<RichTextRun>());

    /// <summary>The text as one unstyled run.</summary>
    public static RichText PlainText(string text)
    {
        var runs = new List<RichTextRun>(1);
        if (text.Length > 0)
        {
            runs.Add(new RichTextRun(0, text.Length, false, Color.White, 0f, false));
        }

        return new RichText(text, text, runs);
    }

    /// <summary>
    /// Reuses <paramref name="cached"/> when it was parsed from the same text, else parses again. A
    /// plain text that replaces a plain text it made before is written into that same instance: what a
    /// text component hands out as its parsed text is its own and changes with it.
    /// </summary>
    public static RichText Cached(RichText? cached, string? text, bool rich)
    {
        text ??= "";
        if (cached is not null && ReferenceEquals(cached.Source, text) && cached._parsedRich == rich)
        {
            return cached;
        }

        bool plain = !rich || !text.Contains('<');
        if (plain && cached is { _ownedPlain: true })
        {
            cached.Source = text;
            cached.Plain = text;
            cached._runs.Clear();
            if (text.Length > 0)
            {
                cached._runs.Add(new RichTextRun(0, text.Length, false, Color.White, 0f, false));
            }

            cached._parsedRich = rich;
            return cached;
        }

        var parsed = plain ? PlainText(text) : Parse(text);
        parsed._parsedRich = rich;
        parsed._ownedPlain = plain;
        return parsed;
    }

    public static RichText Parse(string? text)
    {
        text ??= "";
        if (!text.Contains('<'))
        {
            // No tag can start without a bracket: counters and labels that change every frame skip the parser.
            return PlainText(text);
        }

        var plain = new StringBuilder(text.Length);
        var runs = new List<RichTextRun>();
        var colors = new List<Color>();
        var sizes = new List<float>();
        int bold = 0;
        int runStart = 0;
        bool hasColor = false;
        Color color = Color.White;
        float size = 0f;
        bool isBold = false;

        void Flush()
        {
            if (plain.Length > runStart)
            {
                runs.Add(new RichTextRun(runStart, plain.Length - runStart, hasColor, color, size, isBold));
                runStart = plain.Length;
            }
        }

        void Restyle()
        {
            bool nextHas = colors.Count > 0;
            var nextColor = nextHas ? colors[^1] : Color.White;
            float nextSize = sizes.Count > 0 ? sizes[^1] : 0f;
            bool nextBold = bold > 0;
            if (nextHas != hasColor || nextColor != color || nextSize != size || nextBold != isBold)
            {
                Flush();
                hasColor = nextHas;
                color = nextColor;
                size = nextSize;
                isBold = nextBold;
            }
        }

        int i = 0;
        while (i < text.Length)
        {
            char ch = text[i];
            int close = ch == '<' ? text.IndexOf('>', i + 1) : -1;
            if (close > i && TryTag(text.AsSpan(i + 1, close - i - 1), colors, sizes, ref bold))
            {
                Restyle();
                i = close + 1;
                continue;
            }

            plain.Append(ch);
            i++;
        }

        Flush();
        return new RichText(text, plain.ToString(), runs);

        // The size stack holds absolute sizes; a percentage is of the enclosing size or, at the top, of the base (negative marks it).
        bool TryTag(ReadOnlySpan<char> tag, List<Color> colorStack, List<float> sizeStack, ref int boldDepth)
        {
            if (tag.Equals("b", StringComparison.OrdinalIgnoreCase))
            {
                boldDepth++;
                return true;
            }

            if (tag.Equals("/b", StringComparison.OrdinalIgnoreCase))
            {
                if (boldDepth > 0)
                {
                    boldDepth--;
                }

                return true;
            }

            if (tag.Equals("i", StringComparison.OrdinalIgnoreCase) || tag.Equals("/i", StringComparison.OrdinalIgnoreCase))
            {
                return true;
            }

            if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase))
            {
                if (colorStack.Count > 0)
                {
                    colorStack.RemoveAt(colorStack.Count - 1);
                }

                return true;
            }

            if (tag.Equals("/size", StringComparison.OrdinalIgnoreCase))
            {
                if (sizeStack.Count > 0)
                {
                    sizeStack.RemoveAt(sizeStack.Count - 1);
                }

                return true;
            }

            if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
            {
                if (!TryParseColor(Unquote(tag[6..]), out var c))
                {
                    return false;
                }

                colorStack.Add(c);
                return true;
            }

            if (tag.StartsWith("size=", StringComparison.OrdinalIgnoreCase))
            {
                var value = Unquote(tag[5..]);
                bool percent = value.EndsWith('%');
                if (percent)
                {
                    value = value[..^1];
                }

                if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float n) || !(n > 0f) || float.IsInfinity(n))
                {
                    return false;
                }

                float outer = sizeStack.Count > 0 ? sizeStack[^1] : 0f;
                float s = !percent ? n : outer != 0f ? outer * n / 100f : -n / 100f;
                sizeStack.Add(s);
                return true;
            }

            return false;
        }
    }

    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> s)
    {
        s = s.Trim();
        if (s.Length >= 2 && (s[0] == '"' || s[0] == '\'') && s[^1] == s[0])
        {
            s = s[1..^1];
        }

        return s;
    }

    /// <summary>Parses "#RGB", "#RGBA", "#RRGGBB", "#RRGGBBAA" or a colour name.</summary>
    public static bool TryParseColor(ReadOnlySpan<char> s, out Color color)
    {
        color = Color.White;
        if (s.Length > 0 && s[0] == '#')
        {
            var hex = s[1..];
            if (hex.Length is 3 or 4)
            {
                Span<char> wide = stackalloc char[hex.Length * 2];
                for (int k = 0; k < hex.Length; k++)
                {
                    wide[2 * k] = hex[k];
                    wide[(2 * k) + 1] = hex[k];
                }

                return TryParseHex(wide, out color);
            }

            return hex.Length is 6 or 8 && TryParseHex(hex, out color);
        }

        foreach (var (name, c) in Named)
        {
            if (s.Equals(name, StringComparison.OrdinalIgnoreCase))
            {
                color = c;
                return true;
            }
        }

        return false;
    }

    private static bool TryParseHex(ReadOnlySpan<char> hex, out Color color)
    {
        color = Color.White;
        if (!uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint v))
        {
            return false;
        }

        if (hex.Length == 6)
        {
            v = (v << 8) | 0xFF;
        }

        color = Color.FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }
}
