/*
 * Checks gradient evaluation in blend and fixed mode. Colour and alpha have separate key lists
 * with their own times, so each is looked up on its own and the two are joined in the result.
 */
using Fletchline.Engine;

namespace Fletchline.Engine.Tests.MathHelpers;

public class GradientTests
{
    private static Gradient RedToBlue(GradientMode mode = GradientMode.Blend)
    {
        var g = new Gradient { Mode = mode };
        g.ColorKeys.Add(new GradientColorKey(Color.Blue, 1f)); // out of order on purpose
        g.ColorKeys.Add(new GradientColorKey(Color.Red, 0.2f));
        g.AlphaKeys.Add(new GradientAlphaKey(1f, 0f));
        g.AlphaKeys.Add(new GradientAlphaKey(0f, 1f));
        return g;
    }

    /// <summary>
    /// At 0.6 the colour is (0.6 - 0.2) / (1 - 0.2) = 0.5 of the way from red to blue, while alpha,
    /// whose keys span 0 to 1, is 1 - 0.6 = 0.4.
    /// </summary>
    [Theory]
    [InlineData(-3f, 1f, 0f, 1f)] // t clamped to 0; before the first colour key
    [InlineData(0.2f, 1f, 0f, 0.8f)]
    [InlineData(0.6f, 0.5f, 0.5f, 0.4f)]
    [InlineData(1f, 0f, 1f, 0f)]
    [InlineData(7f, 0f, 1f, 0f)]
    public void BlendModeInterpolatesColourAndAlphaSeparately(float t, float r, float b, float a)
    {
        var c = RedToBlue().Evaluate(t);
        Assert.Equal(r, c.R, 1e-5f);
        Assert.Equal(0f, c.G, 1e-5f);
        Assert.Equal(b, c.B, 1e-5f);
        Assert.Equal(a, c.A, 1e-5f);
    }

    /// <summary>
    /// Past a key's time the next key's colour applies at once: 0.21 is already blue, although the
    /// blue key is at 1.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 1f)]
    [InlineData(0.2f, 1f)] // a key's colour holds up to its own time
    [InlineData(0.21f, 0f)]
    [InlineData(1f, 0f)]
    public void FixedModeSteps(float t, float red)
    {
        Assert.Equal(red, RedToBlue(GradientMode.Fixed).Evaluate(t).R);
    }

    [Fact]
    public void EmptyGradientIsWhite()
    {
        Assert.Equal(Color.White, new Gradient().Evaluate(0.5f));
    }

    [Fact]
    public void TwoColorKeepsAlpha()
    {
        var c = Gradient.TwoColor(new Color(0f, 0f, 0f, 0f), new Color(1f, 1f, 1f, 1f)).Evaluate(0.25f);
        Assert.Equal(new Color(0.25f, 0.25f, 0.25f, 0.25f), c);
    }
}
