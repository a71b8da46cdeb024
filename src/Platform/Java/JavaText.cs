using System.Text;

namespace Fletchline.Platform.Java;

/// <summary>
/// Text handed to a Java call as a string argument without a managed string made for it: the caller
/// keeps one and fills it before each call, and the bridge reads its characters while the call runs
/// (the callee gets a string of its own, as with any string argument). Not for a value the callee
/// keeps: the next fill replaces it.
/// </summary>
public sealed class JavaText
{
    private char[] _chars;

    public JavaText(int capacity = 256)
    {
        _chars = new char[Math.Max(16, capacity)];
    }

    public int Length { get; private set; }

    public ReadOnlySpan<char> Span => new(_chars, 0, Length);

    /// <summary>Replaces the text with what <paramref name="text"/> holds; the room grows only for a longer text than any before.</summary>
    public void Set(StringBuilder text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (text.Length > _chars.Length)
        {
            _chars = new char[Math.Max(text.Length, _chars.Length * 2)];
        }

        text.CopyTo(0, _chars, text.Length);
        Length = text.Length;
    }

    /// <summary>A string of the text as it is now (for a log line; the call itself never needs one).</summary>
    public override string ToString() => Span.ToString();
}
