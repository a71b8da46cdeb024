/*
 * Flashes a graphic with two chained alpha tweens, each taking half the duration. Activate starts
 * the rise, and its completion calls OnInDone, which starts the fall. fadeTween holds whichever
 * half is current, so a new Activate can stop either.
 */
using Fletchline.Engine;

/// <summary>Flashes an interface graphic: fade in to <see cref="targetAlpha"/>, then out to nothing.</summary>
public class BumpFadeout : Component
{
    public UiGraphic? fadeGraphic;
    public float targetAlpha = 0.4f;
    public float duration = 1f;
    public AnimationCurve fadeInCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    public AnimationCurve fadeOutCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);

    [NonContent]
    public Tween? fadeTween;

    private Action? _onInDone;

    public void Activate()
    {
        if (fadeTween is { IsActive: true })
        {
            fadeTween.Kill(false);
        }

        if (fadeGraphic == null)
        {
            Log.Once($"fx-fade-graphic:{InstanceId}", LogLevel.Warning, $"BumpFadeout on '{Name}': fadeGraphic is not set; no flash");
            return;
        }

        var c = fadeGraphic.Color;
        // Restarts from zero alpha and keeps the colour; by default alpha then climbs to 0.4 in
        // 0.5 s.
        fadeGraphic.Color = new Color(c.R, c.G, c.B, 0f);
        fadeTween = Tweens.Fade(fadeGraphic, targetAlpha, duration * 0.5f)
            .SetEase(fadeInCurve)
            .OnComplete(_onInDone ??= OnInDone);
    }

    private void OnInDone()
    {
        // The graphic can be unset by the time the rise ends.
        if (fadeGraphic == null)
        {
            fadeTween = null;
            return;
        }

        fadeTween = Tweens.Fade(fadeGraphic, 0f, duration * 0.5f).SetEase(fadeOutCurve);
    }
}
