/*
 * Reads every JSON file of the content folder and reports the texts a player would see in another
 * language. ShownTexts walks a document recursively and yields each shown text with its path, and
 * Reads decides whether it passes. Failures are collected over all files, so one run names every
 * offender with its file and place. The theory pins Reads down with samples that need no content.
 */
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Fletchline.Game.Tests.Cycle;

/// <summary>
/// The interface speaks one language: every text the content shows (a text field of a component or of a
/// template override) is Chinese, or only numbers and symbols, or one of a few names and units.
/// </summary>
public sealed partial class InterfaceLanguageTests
{
    // Names and units that stay as they are: the frame counter's unit.
    private static readonly HashSet<string> Allowed = new(StringComparer.Ordinal) { "FPS:0" };

    [Fact]
    public void EveryShownTextInTheContentIsChineseOrANumberOrSymbol()
    {
        var wrong = new List<string>();
        // The parser rejects comments and trailing commas by default, and one such file would end
        // the scan with an exception.
        var options = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
        foreach (var file in Directory.EnumerateFiles(RepoPaths.Content, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file, Encoding.UTF8), options);
            string rel = Path.GetRelativePath(RepoPaths.Root, file);
            foreach (var (where, text) in ShownTexts(doc.RootElement, ""))
            {
                if (!Reads(text))
                {
                    wrong.Add($"{rel} {where}: \"{text}\"");
                }
            }
        }

        Assert.True(wrong.Count == 0, "texts in another language:\n  " + string.Join("\n  ", wrong));
    }

    [Theory]
    [InlineData("关卡 1", true)]
    [InlineData("X2 好运", true)]
    [InlineData("3 / 16", true)]
    [InlineData("+20", true)]
    [InlineData("x3", true)]
    [InlineData("8x", true)]
    [InlineData("★", true)]
    [InlineData("<color=#FF0000>120</color>", true)]
    [InlineData("Settings", false)]
    [InlineData("Sound: On", false)]
    [InlineData("BOW+", false)]
    public void ATextReadsWhenItIsChineseOrOnlyNumbersAndSymbols(string text, bool reads) => Assert.Equal(reads, Reads(text));

    /// <summary>
    /// The order of the checks matters: tags go first, so that the letters in
    /// "&lt;color=#FF0000&gt;" do not count, then the exceptions, then Chinese, and only then are
    /// letters refused.
    /// </summary>
    private static bool Reads(string text)
    {
        string plain = Tags().Replace(text, "").Trim();
        // Multipliers must pass here, since the x of "x3" would fail the letter check below.
        if (plain.Length == 0 || Allowed.Contains(plain) || Multiplier().IsMatch(plain))
        {
            return true;
        }

        foreach (var rune in plain.EnumerateRunes())
        {
            // One character of the CJK Unified Ideographs block is enough, so "X2 好运" passes in
            // spite of its X.
            if (rune.Value is >= 0x4E00 and <= 0x9FFF)
            {
                return true;
            }
        }

        foreach (char c in plain)
        {
            if (char.IsAsciiLetter(c))
            {
                return false;
            }
        }

        return true;
    }

    // The string values of every component member and template override whose name says it is a text.
    private static IEnumerable<(string Where, string Text)> ShownTexts(JsonElement e, string path)
    {
        if (e.ValueKind == JsonValueKind.Array)
        {
            int i = 0;
            foreach (var item in e.EnumerateArray())
            {
                foreach (var found in ShownTexts(item, $"{path}[{i++}]"))
                {
                    yield return found;
                }
            }

            yield break;
        }

        if (e.ValueKind != JsonValueKind.Object)
        {
            yield break;
        }

        // An object with a "$type" is a component; elsewhere a text counts only directly inside
        // "overrides".
        bool component = e.TryGetProperty("$type", out _);
        foreach (var p in e.EnumerateObject())
        {
            if (p.Value.ValueKind == JsonValueKind.String && (component || path.EndsWith("overrides", StringComparison.Ordinal)) && IsTextName(p.Name))
            {
                yield return ($"{path}.{p.Name}", p.Value.GetString()!);
            }
            else
            {
                // Strings and numbers that end up here yield nothing, because the call returns at
                // once for anything but arrays and objects.
                foreach (var found in ShownTexts(p.Value, path.Length == 0 ? p.Name : $"{path}.{p.Name}"))
                {
                    yield return found;
                }
            }
        }
    }

    private static bool IsTextName(string name)
    {
        // Override names can be dotted paths, and only the last part counts: "Title.text" gives
        // "text". Without a dot LastIndexOf returns -1, so the slice starts at 0 and keeps the
        // whole name.
        string last = name[(name.LastIndexOf('.') + 1)..];
        return last.Contains("text", StringComparison.OrdinalIgnoreCase);
    }

    [GeneratedRegex("<[^>]*>")]
    private static partial Regex Tags();

    [GeneratedRegex(@"^[xX×]?\d+(\.\d+)?[xX×]?$")]
    private static partial Regex Multiplier();
}
