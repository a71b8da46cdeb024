/*
 * Compares two sets of code points: those the shipped font maps to a glyph, read from its cmap,
 * and those the collected game texts or charset.txt contain. The tests read the font again through
 * GameTexts.FontCodePoints, so they share only the repository root and can run in any order. Texts
 * are walked by Rune, so a surrogate pair counts as one character, just as the font's table lists
 * it.
 */
using System.Globalization;
using System.Text;

namespace Fletchline.Desktop.Tests.Text;

// Pure file parsing: no window is opened, so these run anywhere.
public class FontCoverageTests
{
    private static readonly string Root = RepoPaths.Root;

    [Fact]
    public void EveryCharacterOfTheGameTextsHasAGlyph()
    {
        HashSet<int> glyphs = GameTexts.FontCodePoints(Root);
        // Keyed by code point, so the report is in ascending order, and TryAdd keeps only the
        // first file in which a missing character was met.
        var missing = new SortedDictionary<int, string>();
        foreach ((string file, string text) in GameTexts.Collect(Root))
        {
            foreach (Rune r in text.EnumerateRunes())
            {
                // Line breaks and tabs inside literals are control characters; without this test
                // they would be reported as missing.
                if (!Rune.IsControl(r) && !glyphs.Contains(r.Value))
                {
                    missing.TryAdd(r.Value, file);
                }
            }
        }

        var report = new StringBuilder();
        foreach ((int cp, string file) in missing)
        {
            report.Append(CultureInfo.InvariantCulture, $"\n  U+{cp:X4} '{char.ConvertFromUtf32(cp)}' (first in {file})");
        }

        Assert.True(missing.Count == 0,
            $"{GameTexts.FontRelativePath} lacks {missing.Count} character(s); run tools/fonts/make-font.sh:{report}");
    }

    [Theory]
    [InlineData("关卡 12")]
    [InlineData("首领关卡")]
    [InlineData("通关")]
    [InlineData("免费")]
    [InlineData("?!%×…→·0123456789")]
    public void KnownTextsAreCovered(string text)
    {
        HashSet<int> glyphs = GameTexts.FontCodePoints(Root);
        foreach (Rune r in text.EnumerateRunes())
        {
            Assert.True(glyphs.Contains(r.Value), $"no glyph for U+{r.Value:X4} '{r}' of \"{text}\"");
        }
    }

    // charset.txt is what the font is built from; a font not rebuilt after editing it shows here.
    [Fact]
    public void FontMatchesItsCharsetAndPrintableAscii()
    {
        HashSet<int> glyphs = GameTexts.FontCodePoints(Root);
        string charset = File.ReadAllText(Path.Combine(Root, "content/fonts/charset.txt"), Encoding.UTF8);
        var wanted = new List<int>();
        for (int c = 32; c <= 126; c++)
        {
            wanted.Add(c);
        }

        // Duplicates in the list do no harm: they would only repeat an entry in the failure
        // message.
        foreach (Rune r in charset.EnumerateRunes())
        {
            if (!Rune.IsControl(r))
            {
                wanted.Add(r.Value);
            }
        }

        Assert.Empty(wanted.Where(c => !glyphs.Contains(c)).Select(c => $"U+{c:X4}"));
    }
}
