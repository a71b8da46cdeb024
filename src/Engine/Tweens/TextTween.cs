using System.Text;

namespace Fletchline.Engine;

/// <summary>
/// Types a text: over the tween the end text appears character by character from the left. The part
/// not typed yet shows the text as it was when the tween started, or, with a scramble mode, random
/// stand-in characters up to the end text's length (drawn anew at every step). With rich text on,
/// style tags of the end text are carried whole and take no typing time. Relative: the end text is
/// appended to the start text.
/// </summary>
public sealed class TextTween : Tween
{
    private const string Upper = "ABCDEFGHIJKLMNOPQRSTUVWXYZ";
    private const string Lower = "abcdefghijklmnopqrstuvwxyz";
    private const string Digits = "0123456789";
    private const string Letters = Upper + Lower + Digits;

    private readonly Func<string> _getter;
    private readonly Action<string> _setter;
    private readonly StringBuilder _text = new();
    private string _start = "";
    private string _end = "";
    private int _visible;
    private int _lastTyped = -1;

    internal TextTween(Func<string> getter, Action<string> setter, string endValue, float duration, bool richText, ScrambleMode scramble, string? scrambleChars)
        : base(duration)
    {
        _getter = getter ?? throw new ArgumentNullException(nameof(getter));
        _setter = setter ?? throw new ArgumentNullException(nameof(setter));
        EndSetting = endValue ?? "";
        RichText = richText;
        Scramble = scramble;
        ScrambleChars = scrambleChars ?? "";
    }

    public string EndSetting { get; }

    public bool RichText { get; }

    public ScrambleMode Scramble { get; }

    public string ScrambleChars { get; }

    /// <summary>The text the tween ends on (the start text plus the end setting when relative).</summary>
    public string EndValue => _end;

    protected override void OnStartup()
    {
        _start = _getter() ?? "";
        _end = RelativeSetting ? _start + EndSetting : EndSetting;
        _visible = CountVisible(_end);
        _lastTyped = -1;
    }

    protected override void ApplyProgress(float k, int loopIndex)
    {
        int typed = k >= 1f ? _visible : Math.Clamp((int)(k * _visible), 0, _visible);
        string set = StandIns();
        if (typed == _lastTyped && (set.Length == 0 || typed == _visible))
        {
            return;
        }

        _lastTyped = typed;
        _text.Clear();
        int end = AppendTyped(typed);
        if (typed < _visible)
        {
            if (set.Length > 0)
            {
                for (int i = typed; i < _visible; i++)
                {
                    _text.Append(set[Rand.Looks.Range(0, set.Length)]);
                }
            }
            else if (typed < _start.Length)
            {
                _text.Append(_start, typed, _start.Length - typed);
            }
        }
        else if (end < _end.Length)
        {
            // Closing tags after the last character.
            _text.Append(_end, end, _end.Length - end);
        }

        _setter(_text.ToString());
    }

    protected override float SpeedDistance() => _visible;

    // The end text up to its typed-th visible character, tags included whole; returns where it stopped.
    private int AppendTyped(int typed)
    {
        int shown = 0;
        int i = 0;
        while (i < _end.Length)
        {
            if (RichText && _end[i] == '<')
            {
                int close = _end.IndexOf('>', i + 1);
                if (close > i)
                {
                    _text.Append(_end, i, close - i + 1);
                    i = close + 1;
                    continue;
                }
            }

            if (shown == typed)
            {
                break;
            }

            _text.Append(_end[i]);
            shown++;
            i++;
        }

        return i;
    }

    private int CountVisible(string text)
    {
        if (!RichText)
        {
            return text.Length;
        }

        int count = 0;
        for (int i = 0; i < text.Length; i++)
        {
            if (text[i] == '<')
            {
                int close = text.IndexOf('>', i + 1);
                if (close > i)
                {
                    i = close;
                    continue;
                }
            }

            count++;
        }

        return count;
    }

    private string StandIns() => Scramble switch
    {
        ScrambleMode.All => Letters,
        ScrambleMode.Uppercase => Upper,
        ScrambleMode.Lowercase => Lower,
        ScrambleMode.Numerals => Digits,
        ScrambleMode.Custom => ScrambleChars,
        _ => "",
    };
}
