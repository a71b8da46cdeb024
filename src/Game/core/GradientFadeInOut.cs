/*
 * Fades a gradient in on each enable, using the colours captured in OnCreate as the end point.
 * Fade writes to the same gradient the colours came from, so they are read once and not again on
 * later enables, when a fade cut short could have left fainter values.
 */
using System.Collections;
using Fletchline.Engine;

/// <summary>Fades the two colours of an image's gradient in from a tenth of their alpha whenever it is shown.</summary>
public sealed class GradientFadeInOut : Component
{
    public UiGradient? backgroundGradient;

    [NonContent]
    public Color targetColor1;

    [NonContent]
    public Color targetColor2;

    public float fadeInPeriod = 0.2f;

    protected override void OnCreate()
    {
        if (backgroundGradient != null)
        {
            targetColor1 = backgroundGradient.Color1;
            targetColor2 = backgroundGradient.Color2;
        }
    }

    protected override void OnEnable()
    {
        if (backgroundGradient != null)
        {
            StartRoutine(Fade());
        }
    }

    private IEnumerator Fade()
    {
        var start1 = Faint(targetColor1);
        var start2 = Faint(targetColor2);
        float elapsed = 0f;
        // A zero period skips the loop, and with it the division, and shows the full colours at
        // once.
        while (elapsed < fadeInPeriod)
        {
            float k = MathEx.Clamp01(elapsed / fadeInPeriod);
            Apply(start1 + ((targetColor1 - start1) * k), start2 + ((targetColor2 - start2) * k));
            elapsed += GameTime.DeltaTime;
            yield return null;
        }

        Apply(targetColor1, targetColor2);
    }

    private void Apply(Color c1, Color c2)
    {
        if (backgroundGradient != null)
        {
            backgroundGradient.Color1 = c1;
            backgroundGradient.Color2 = c2;
        }
    }

    /// <summary>
    /// Keeps the hue and scales alpha only: 0.8 starts at 0.08 and is at 0.44 half way.
    /// </summary>
    private static Color Faint(Color c) => new(c.R, c.G, c.B, c.A * 0.1f);
}
