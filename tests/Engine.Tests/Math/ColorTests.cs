/*
 * Checks conversions between colours and HSV, colours and hex text, and blending. Hue runs from 0
 * up to but not including 1, and a colour without a hue reports 0. Hex output drops alpha, while
 * parsing accepts six digits or eight with alpha.
 */
using Fletchline.Engine;

namespace Fletchline.Engine.Tests.MathHelpers;

public class ColorTests
{
    [Theory]
    [InlineData(1f, 0f, 0f)]
    [InlineData(0.2f, 0.8f, 0.4f)]
    [InlineData(0.1f, 0.2f, 0.9f)]
    [InlineData(0.9f, 0.1f, 0.5f)] // hue just below 1 (magenta side)
    [InlineData(1f, 1f, 0f)]
    [InlineData(0.5f, 0.5f, 0.5f)]
    public void HSVRoundTrip(float r, float g, float b)
    {
        Color.RGBToHSV(new Color(r, g, b), out float h, out float s, out float v);
        // Hue 1 would be the same red as hue 0, so it must not appear. For (0.9, 0.1, 0.5) the raw
        // hue is (0.1 - 0.5) / 0.8 / 6 = -0.083, which has to wrap to about 0.917.
        Assert.InRange(h, 0f, 0.99999f);
        var back = Color.HSVToRGB(h, s, v);
        Assert.Equal(r, back.R, 1e-5f);
        Assert.Equal(g, back.G, 1e-5f);
        Assert.Equal(b, back.B, 1e-5f);
        Assert.Equal(1f, back.A);
    }

    [Fact]
    public void GreyAndBlackHaveHueZeroSoSaturatingThemGivesRed()
    {
        Color.RGBToHSV(new Color(0.3f, 0.3f, 0.3f), out float h, out _, out _);
        Assert.Equal(0f, h);
        // Black has a value of 0, so a saturation computed by dividing by it would be NaN.
        Color.RGBToHSV(Color.Black, out h, out float s, out float v);
        Assert.Equal((0f, 0f, 0f), (h, s, v));
        Assert.Equal(Color.Red, Color.HSVToRGB(h, 1f, 1f));
    }

    [Theory]
    [InlineData(1f, 0.5f, 0f, 0.3f, "FF8000")] // 127.5 rounds to even 128; alpha left out
    [InlineData(0f, 0f, 0f, 1f, "000000")]
    [InlineData(2f, -1f, 0.0392157f, 1f, "FF000A")] // out-of-range channels clamp
    public void ToHexIsUpperCaseWithoutAlpha(float r, float g, float b, float a, string expected)
    {
        Assert.Equal(expected, new Color(r, g, b, a).ToHex());
    }

    /// <summary>
    /// The hash is optional and letter case is ignored. "#-F8000" has the right length, but a sign
    /// is not a hex digit, though a lenient number parser could take "-F".
    /// </summary>
    [Theory]
    [InlineData("#FF8000", true, 255, 128, 0, 255)]
    [InlineData("ff800040", true, 255, 128, 0, 64)]
    [InlineData("#12ab9C", true, 0x12, 0xAB, 0x9C, 255)]
    [InlineData("#FF80", false, 0, 0, 0, 0)]
    [InlineData("#GG8000", false, 0, 0, 0, 0)]
    [InlineData("#-F8000", false, 0, 0, 0, 0)]
    [InlineData("", false, 0, 0, 0, 0)]
    [InlineData(null, false, 0, 0, 0, 0)]
    public void TryParseReadsHtmlHex(string? text, bool ok, int r, int g, int b, int a)
    {
        Assert.Equal(ok, Color.TryParse(text, out var c));
        // Failed parsing leaves the default colour, whose alpha is 0 too.
        Assert.Equal(ok ? Color.FromBytes((byte)r, (byte)g, (byte)b, (byte)a) : default, c);
    }

    [Fact]
    public void LerpBlendsAlphaAndClampsT()
    {
        var a = new Color(0f, 0f, 0f, 0f);
        var b = new Color(1f, 0.5f, 0.25f, 1f);
        Assert.Equal(new Color(0.5f, 0.25f, 0.125f, 0.5f), Color.Lerp(a, b, 0.5f));
        // Lerp limits t to 1 and so stops at b; LerpUnclamped carries on past it and leaves
        // channels above 1 as they are.
        Assert.Equal(b, Color.Lerp(a, b, 4f));
        Assert.Equal(new Color(2f, 1f, 0.5f, 2f), Color.LerpUnclamped(a, b, 2f));
    }
}
