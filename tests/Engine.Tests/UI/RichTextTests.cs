/*
 * Checks how tagged text is split into plain text and styled runs, how a run's size and colour
 * combine with those of its element, and when a text element reuses its parse. Runs are compared
 * as short strings, so a failing case shows the differing run at once. The last tests go through
 * UiText, whose Parsed property must follow changes to both the text and the rich-text switch.
 */
namespace Fletchline.Engine.Tests.UI;

public class RichTextTests
{
    // Each expected run: "start,length,colour hex or -,size or 0,b or -".
    [Theory]
    [InlineData("plain", "plain", new[] { "0,5,-,0,-" })]
    [InlineData("a<color=#ff0000>b</color>c", "abc", new[] { "0,1,-,0,-", "1,1,FF0000FF,0,-", "2,1,-,0,-" })]
    [InlineData("<color=#00FF0080>x</color>", "x", new[] { "0,1,00FF0080,0,-" })]
    [InlineData("<color=#fff>w</color>", "w", new[] { "0,1,FFFFFFFF,0,-" })]
    [InlineData("<color=red>r</color>", "r", new[] { "0,1,FF0000FF,0,-" })]
    [InlineData("<size=80>big</size>small", "bigsmall", new[] { "0,3,-,80,-", "3,5,-,0,-" })]
    [InlineData("<b>bold</b>", "bold", new[] { "0,4,-,0,b" })]
    [InlineData("<color=#0000ff><size=20>n<b>e</b></size>s</color>", "nes", new[] { "0,1,0000FFFF,20,-", "1,1,0000FFFF,20,b", "2,1,0000FFFF,0,-" })]
    [InlineData("x</color></size></b>y", "xy", new[] { "0,2,-,0,-" })]
    [InlineData("1 < 2 <unknown> <color=nope>z", "1 < 2 <unknown> <color=nope>z", new[] { "0,29,-,0,-" })]
    [InlineData("<size=abc>k", "<size=abc>k", new[] { "0,11,-,0,-" })]
    [InlineData("<color=#ff0000>", "", new string[0])]
    [InlineData("", "", new string[0])]
    [InlineData("\u5173<color=#ffcc00>\u5361</color> 12", "\u5173\u5361 12", new[] { "0,1,-,0,-", "1,1,FFCC00FF,0,-", "2,3,-,0,-" })]
    public void ParsesTagsIntoRuns(string source, string plain, string[] expected)
    {
        // Runs index into the plain text, not the source. A closing tag without an opener vanishes
        // and splits nothing, a tag that is unknown or has a bad value stays as visible text, and
        // a tag around no text yields no run.
        var parsed = RichText.Parse(source);

        Assert.Equal(plain, parsed.Plain);
        var actual = new List<string>();
        foreach (var r in parsed.Runs)
        {
            string color = r.HasColor ? Hex(r.Color) : "-";
            actual.Add($"{r.Start},{r.Length},{color},{r.Size:0.##},{(r.Bold ? "b" : "-")}");
        }

        Assert.Equal(expected, actual);
    }

    /// <summary>
    /// The first 50% has no enclosing size tag, so it takes half of the element's 48, which is 24.
    /// The second sits inside size 60 and gives 30, whatever the element's size is.
    /// </summary>
    [Fact]
    public void PercentSizesAreSharesOfTheEnclosingSize()
    {
        var parsed = RichText.Parse("<size=50%>a</size><size=60><size=50%>b</size></size>");

        Assert.Equal(24f, parsed.Runs[0].SizeOr(48f));
        Assert.Equal(30f, parsed.Runs[1].SizeOr(48f));
    }

    [Fact]
    public void TagColourKeepsTheElementsAlpha()
    {
        var run = RichText.Parse("<color=#ff0000>a</color>").Runs[0];

        // The tag gives no alpha of its own, so a half-transparent element keeps its 0.5 and a
        // fade also reaches coloured words.
        Assert.Equal(new Color(1f, 0f, 0f, 0.5f), run.ColorOr(new Color(1f, 1f, 1f, 0.5f)));
    }

    [Fact]
    public void TheParseIsReusedUntilTheTextChanges()
    {
        var text = new UiText { Text = "<b>a</b>" };
        var first = text.Parsed;
        Assert.Same(first, text.Parsed);

        text.Text = "b";
        Assert.Equal("b", text.Parsed.Plain);
        // With rich text off, the tags are ordinary characters and must show up in the plain text.
        text.RichText = false;
        text.Text = "<b>c</b>";
        Assert.Equal("<b>c</b>", text.Parsed.Plain);
    }

    // A counter's text changes every frame: plain texts are written into the text's own parse, and
    // what it shows after each change is that text's, whatever came before it (tags, none, empty).
    [Theory]
    [InlineData(true, new[] { "12", "13", "", "140" })]
    [InlineData(true, new[] { "7", "<color=red>8</color>", "9", "<b>1</b>0" })]
    [InlineData(false, new[] { "1", "<b>2</b>", "", "3" })]
    public void AChangedTextShowsItsOwnRuns(bool rich, string[] texts)
    {
        var text = new UiText { RichText = rich, Text = "0" };
        // Read before the loop so that the first change already has an instance to be compared
        // with.
        var previous = text.Parsed;
        bool previousPlain = true;
        foreach (var value in texts)
        {
            text.Text = value;
            var parsed = text.Parsed;
            // The expected parse is built separately, since the element's own may be overwritten
            // in place and would then agree with itself.
            var expected = rich ? RichText.Parse(value) : RichText.PlainText(value);
            Assert.Equal(expected.Plain, parsed.Plain);
            Assert.Equal(expected.Runs, parsed.Runs);
            bool plain = !rich || !value.Contains('<');
            // Reuse is demanded only from one plain text to the next. In the second case "9"
            // follows a tagged text, so only its content is checked.
            if (plain && previousPlain)
            {
                Assert.Same(previous, parsed);
            }

            previous = parsed;
            previousPlain = plain;
        }
    }

    private static string Hex(Color c)
    {
        // Rounds instead of truncating, because a channel stored as 128/255 may come back as just
        // under 128 and would print as 7F.
        static int B(float v) => (int)MathF.Round(v * 255f);
        return $"{B(c.R):X2}{B(c.G):X2}{B(c.B):X2}{B(c.A):X2}";
    }
}
