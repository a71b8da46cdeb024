/*
 * Shows a scene load failure as a block of wrapped lines over a dark backdrop. Draw runs each
 * frame and calls Layout only when the failure object or the size differs from what was last laid
 * out; Layout then refills _lines through Wrap, and Draw paints that list. Each entry carries its
 * own size and colour, and an entry with empty text is a vertical gap. Width and Spacing are
 * shared so that wrapping measures what drawing produces.
 */
using System.Numerics;
using Fletchline.Engine;
using Raylib_cs;

namespace Fletchline.Desktop.Ui;

/// <summary>
/// The notice drawn over the game area when a scene could not be loaded: what failed, the content
/// file and line, the loader's reason, and how to leave. The lines are wrapped once per failure and
/// size, not every frame.
/// </summary>
internal sealed class FailureNotice
{
    private const string Heading = "The game could not be loaded";
    private const string Leave = "Close the window to quit.";

    private readonly List<(string Text, float Size, Raylib_cs.Color Color)> _lines = new();
    private SceneLoadFailure? _laidOut;
    private int _width;
    private int _height;

    public void Draw(SceneLoadFailure failure, Font font, int width, int height)
    {
        // Failures are compared by reference, so a new failure object is laid out again even if
        // its text is the same.
        if (!ReferenceEquals(failure, _laidOut) || width != _width || height != _height)
        {
            Layout(failure, font, width, height);
        }

        float margin = width * 0.06f;
        Raylib.DrawRectangle(0, 0, width, height, new Raylib_cs.Color(12, 14, 20, 235));
        float total = 0f;
        foreach (var (_, size, _) in _lines)
        {
            total += size * 1.3f;
        }

        // The block is centred, but never starts above the margin: when it is too tall, the end
        // runs off the bottom and the heading stays in view.
        float y = MathF.Max(margin, (height - total) * 0.5f);
        foreach (var (text, size, color) in _lines)
        {
            if (text.Length > 0)
            {
                Raylib.DrawTextEx(font, text, new Vector2(margin, y), size, Spacing(size), color);
            }

            y += size * 1.3f;
        }
    }

    private void Layout(SceneLoadFailure failure, Font font, int width, int height)
    {
        _laidOut = failure;
        _width = width;
        _height = height;
        _lines.Clear();
        // At 1080 pixels high the body text is 22.5; below 576 it stays at 12 to remain readable.
        float body = MathF.Max(12f, height / 48f);
        float heading = body * 1.5f;
        // The 0.88 is what Draw's margin of 0.06 on both sides leaves; change them together.
        float room = width * 0.88f;
        var white = new Raylib_cs.Color(255, 255, 255, 255);
        var grey = new Raylib_cs.Color(200, 205, 215, 255);
        var amber = new Raylib_cs.Color(255, 200, 90, 255);
        Wrap(Heading, font, heading, room, white);
        _lines.Add(("", body, white));
        if (failure.File is { } file)
        {
            Wrap(failure.Line is { } line ? $"{file}, line {line}" : file, font, body, room, amber);
            _lines.Add(("", body * 0.5f, white));
        }

        Wrap(WithoutPlace(failure), font, body, room, grey);
        _lines.Add(("", body, white));
        Wrap(Leave, font, body, room, white);
    }

    // The place is on its own line above; the reason need not repeat it.
    private static string WithoutPlace(SceneLoadFailure failure)
    {
        string reason = failure.Reason;
        if (failure.File is not { } file || !reason.StartsWith(file, StringComparison.Ordinal))
        {
            return reason;
        }

        string rest = reason[file.Length..];
        string located = $", line {failure.Line}: ";
        if (failure.Line is not null && rest.StartsWith(located, StringComparison.Ordinal))
        {
            return rest[located.Length..];
        }

        return rest.StartsWith(": ", StringComparison.Ordinal) ? rest[2..] : reason;
    }

    // Words go on a line while they fit; a word wider than the line (a path) is broken where it must be.
    private void Wrap(string text, Font font, float size, float room, Raylib_cs.Color color)
    {
        string line = "";
        // Dropping empty entries collapses runs of spaces, and a blank text adds no line.
        foreach (string word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            string candidate = line.Length == 0 ? word : line + " " + word;
            if (Width(font, candidate, size) <= room)
            {
                line = candidate;
                continue;
            }

            if (line.Length > 0)
            {
                _lines.Add((line, size, color));
            }

            line = word;
            // Each piece keeps at least one character, so the loop ends even when a single
            // character is wider than the room. The tail stays in line, where following words may
            // join it.
            while (line.Length > 1 && Width(font, line, size) > room)
            {
                int fit = line.Length - 1;
                while (fit > 1 && Width(font, line[..fit], size) > room)
                {
                    fit--;
                }

                _lines.Add((line[..fit], size, color));
                line = line[fit..];
            }
        }

        if (line.Length > 0)
        {
            _lines.Add((line, size, color));
        }
    }

    private static float Width(Font font, string text, float size) => Raylib.MeasureTextEx(font, text, size, Spacing(size)).X;

    private static float Spacing(float size) => size / 20f;
}
