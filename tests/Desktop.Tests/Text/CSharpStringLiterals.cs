/*
 * Collects literal text in one pass over the source with a single cursor, _pos, which the reading
 * methods move past what they have consumed. Extract starts ScanCode, which skips comments and
 * hands literals to ReadCharLiteral or TryReadString; the latter chooses between ReadQuoted and
 * ReadRaw. Interpolation makes this recursive: ReadHole calls ScanCode again for the code in the
 * hole. Finished texts go to _found.
 */
using System.Globalization;
using System.Text;

namespace Fletchline.Desktop.Tests.Text;

/// <summary>
/// Pulls the decoded text of every string and char literal out of C# source, skipping comments
/// and preprocessor lines: regular, verbatim, raw and interpolated strings (text parts only;
/// literals nested inside interpolation holes are found too, and format clauses count as text).
/// A small lexer rather than Roslyn, so the test project needs no extra package.
/// </summary>
internal sealed class CSharpStringLiterals
{
    private readonly string _src;
    private readonly List<string> _found = new();
    /// <summary>
    /// An unterminated literal can leave this past the end of the source, so loops compare it with
    /// &lt; and not with !=.
    /// </summary>
    private int _pos;

    private CSharpStringLiterals(string source)
    {
        _src = source;
    }

    /// <summary>
    /// Entries are added when a literal ends, so nested ones come first: $"a{"b"}c" gives b, then
    /// ac.
    /// </summary>
    public static List<string> Extract(string source)
    {
        var lexer = new CSharpStringLiterals(source);
        lexer.ScanCode(closeBraces: 0);
        return lexer._found;
    }

    /// <summary>
    /// Gives '\0' past the end, so callers can look ahead without a bounds check.
    /// </summary>
    private char At(int offset) => _pos + offset < _src.Length ? _src[_pos + offset] : '\0';

    // Scans code until end of input, or (inside an interpolation hole) until the hole's closing
    // braces or the start of its format clause at nesting depth 0.
    private void ScanCode(int closeBraces)
    {
        // Only whether the count is above 0 matters here; ReadHole consumes the braces themselves.
        bool inHole = closeBraces > 0;
        int braceDepth = 0;
        int parenDepth = 0;
        bool lineStart = true;
        while (_pos < _src.Length)
        {
            char c = _src[_pos];
            if (c == '\n')
            {
                lineStart = true;
                _pos++;
                continue;
            }

            if (char.IsWhiteSpace(c))
            {
                _pos++;
                continue;
            }

            // A '#' opens a directive only when nothing but white space stands before it on its
            // line.
            if (c == '#' && lineStart && !inHole)
            {
                SkipToEndOfLine();
                continue;
            }

            lineStart = false;
            // Comments go before literals, so a quote in a comment opens nothing, and literals go
            // before the bracket counts, so a brace inside one is not counted.
            if (c == '/' && At(1) == '/')
            {
                SkipToEndOfLine();
                continue;
            }

            if (c == '/' && At(1) == '*')
            {
                int close = _src.IndexOf("*/", _pos + 2, StringComparison.Ordinal);
                _pos = close < 0 ? _src.Length : close + 2;
                continue;
            }

            if (c == '\'')
            {
                ReadCharLiteral();
                continue;
            }

            if (TryReadString())
            {
                continue;
            }

            if (inHole)
            {
                if (c is '(' or '[')
                {
                    parenDepth++;
                }
                else if (c is ')' or ']')
                {
                    parenDepth--;
                }
                else if (c == '{')
                {
                    braceDepth++;
                }
                else if (c == '}')
                {
                    if (braceDepth == 0)
                    {
                        // The cursor stays on the brace, because ReadHole decides how many of them
                        // belong to the hole.
                        return;
                    }

                    braceDepth--;
                }
                else if (c == ':' && braceDepth == 0 && parenDepth == 0 && At(1) != ':' && (_pos == 0 || _src[_pos - 1] != ':'))
                {
                    // A conditional expression in a hole needs parentheses, where parenDepth is
                    // above 0, and '::' is ruled out by looking at both neighbours, so a colon
                    // that gets here is neither.
                    return; // format clause; the caller reads it as text
                }
            }

            _pos++;
        }
    }

    private void SkipToEndOfLine()
    {
        int nl = _src.IndexOf('\n', _pos);
        // Stops on the line break itself, so that ScanCode sees it and sets lineStart again.
        _pos = nl < 0 ? _src.Length : nl;
    }

    private void ReadCharLiteral()
    {
        _pos++; // opening quote
        var sb = new StringBuilder();
        // Stopping at a line break keeps a stray apostrophe from swallowing the rest of the
        // source.
        while (_pos < _src.Length && _src[_pos] != '\'' && _src[_pos] != '\n')
        {
            if (_src[_pos] == '\\')
            {
                ReadEscape(sb);
            }
            else
            {
                sb.Append(_src[_pos++]);
            }
        }

        _pos++; // closing quote
        _found.Add(sb.ToString());
    }

    // At a '"', or at '$'/'@' prefixes followed by one: reads the whole literal.
    private bool TryReadString()
    {
        int p = _pos;
        int dollars = 0;
        bool verbatim = false;
        while (p < _src.Length && (_src[p] == '$' || _src[p] == '@'))
        {
            if (_src[p] == '$')
            {
                dollars++;
            }
            else
            {
                verbatim = true;
            }

            p++;
        }

        if (p >= _src.Length || _src[p] != '"')
        {
            return false;
        }

        // A '$' or '@' glued to an identifier before it is not a prefix (cannot happen in valid C#).
        int quotes = 0;
        while (p + quotes < _src.Length && _src[p + quotes] == '"')
        {
            quotes++;
        }

        // Drops the prefix; both readers expect the cursor on the first quote.
        _pos = p;
        // Two quotes are an empty regular string. After '@' a run of three is an opening quote and
        // an escaped one, so @"""a""" goes to ReadQuoted and gives "a" with its quotes.
        if (quotes >= 3 && !verbatim)
        {
            ReadRaw(quotes, dollars);
        }
        else
        {
            ReadQuoted(verbatim, dollars > 0);
        }

        return true;
    }

    private void ReadQuoted(bool verbatim, bool interpolated)
    {
        _pos++; // opening quote
        var sb = new StringBuilder();
        while (_pos < _src.Length)
        {
            char c = _src[_pos];
            if (c == '"')
            {
                if (verbatim && At(1) == '"')
                {
                    sb.Append('"');
                    _pos += 2;
                    continue;
                }

                _pos++;
                break;
            }

            if (!verbatim && c == '\n')
            {
                break; // unterminated; let the compiler complain
            }

            if (!verbatim && c == '\\')
            {
                ReadEscape(sb);
                continue;
            }

            if (interpolated && (c == '{' || c == '}'))
            {
                // A doubled brace is one brace of text, so $"{{x}}" gives {x} and opens no hole.
                if (At(1) == c)
                {
                    sb.Append(c);
                    _pos += 2;
                    continue;
                }

                // A single '}' is not special here and falls through to be kept as text.
                if (c == '{')
                {
                    _pos++;
                    ReadHole(sb, closeBraces: 1);
                    continue;
                }
            }

            sb.Append(c);
            _pos++;
        }

        _found.Add(sb.ToString());
    }

    /// <summary>
    /// Raw text has no escapes: it ends at the first run of at least as many quotes as opened it,
    /// and line breaks and indentation are kept as they stand in the source.
    /// </summary>
    private void ReadRaw(int quotes, int dollars)
    {
        _pos += quotes;
        var sb = new StringBuilder();
        while (_pos < _src.Length)
        {
            char c = _src[_pos];
            if (c == '"' && RunLength('"') >= quotes)
            {
                _pos += RunLength('"');
                break;
            }

            if (dollars > 0 && c == '{')
            {
                int run = RunLength('{');
                if (run >= dollars)
                {
                    // The innermost braces open the hole and the surplus is text. In
                    // $$"""{{{x}}}""" the run is 3, so one '{' is kept, two open the hole, and the
                    // third '}' is read as text afterwards, giving {}.
                    sb.Append('{', run - dollars);
                    _pos += run;
                    ReadHole(sb, closeBraces: dollars);
                    continue;
                }

                // Fewer braces than dollar signs cannot open a hole.
                sb.Append('{', run);
                _pos += run;
                continue;
            }

            sb.Append(c);
            _pos++;
        }

        _found.Add(sb.ToString());
    }

    // Code inside an interpolation hole: nested literals become their own entries; a format
    // clause is appended to the surrounding text, since it shapes what is drawn.
    private void ReadHole(StringBuilder text, int closeBraces)
    {
        // Returns on the closing brace, on a format colon, or at the end of the source.
        ScanCode(closeBraces);
        if (At(0) == ':')
        {
            _pos++;
            // For $"{n:0.0}%" this adds 0.0, and the whole entry becomes 0.0%. A quote also ends
            // the clause, so a missing brace does not swallow the end of the string.
            while (_pos < _src.Length && _src[_pos] != '}' && _src[_pos] != '"')
            {
                if (_src[_pos] == '\\')
                {
                    ReadEscape(text);
                }
                else
                {
                    text.Append(_src[_pos++]);
                }
            }
        }

        int run = RunLength('}');
        // Takes only the hole's own braces: in $"{x}}}" the first closes the hole and the other
        // two remain as an escaped brace.
        _pos += Math.Min(run, closeBraces);
    }

    private int RunLength(char c)
    {
        int n = 0;
        while (_pos + n < _src.Length && _src[_pos + n] == c)
        {
            n++;
        }

        return n;
    }

    private void ReadEscape(StringBuilder sb)
    {
        // The letter is read before the cursor moves past it, which leaves ReadHex on the first
        // digit.
        char e = At(1);
        _pos += 2;
        switch (e)
        {
            case 'n': sb.Append('\n'); break;
            case 'r': sb.Append('\r'); break;
            case 't': sb.Append('\t'); break;
            case '0': sb.Append('\0'); break;
            case 'a': sb.Append('\a'); break;
            case 'b': sb.Append('\b'); break;
            case 'f': sb.Append('\f'); break;
            case 'v': sb.Append('\v'); break;
            case 'e': sb.Append('\u001b'); break;
            case 'u': AppendCodePoint(sb, ReadHex(4, 4)); break;
            case 'U': AppendCodePoint(sb, ReadHex(8, 8)); break;
            case 'x': AppendCodePoint(sb, ReadHex(1, 4)); break;
            default: sb.Append(e); break; // \\ \" \' and anything else stand for themselves
        }
    }

    /// <summary>
    /// Takes as many hex digits as there are, up to max, so \x41G reads 41 and leaves G. With fewer
    /// than min it gives the replacement character and consumes none, so those digits are read on
    /// as text.
    /// </summary>
    private int ReadHex(int min, int max)
    {
        int n = 0;
        while (n < max && _pos + n < _src.Length && Uri.IsHexDigit(_src[_pos + n]))
        {
            n++;
        }

        if (n < min)
        {
            return 0xFFFD;
        }

        int value = int.Parse(_src.AsSpan(_pos, n), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        _pos += n;
        return value;
    }

    private static void AppendCodePoint(StringBuilder sb, int value)
    {
        if (value <= 0xFFFF)
        {
            sb.Append((char)value); // lone surrogate halves pair up with the next escape
        }
        else if (value <= 0x10FFFF)
        {
            // Becomes a surrogate pair: 0x1F600 is stored as D83D DE00. ConvertFromUtf32 throws on
            // lone surrogates and on values above 0x10FFFF, which the other branches keep away
            // from it.
            sb.Append(char.ConvertFromUtf32(value));
        }
        else
        {
            sb.Append('\uFFFD');
        }
    }
}
