using System.Numerics;

namespace Fletchline.Engine;

public static partial class Tweens
{
    /// <summary>Colour of the renderer's own material instance (made on first use).</summary>
    public static ColorTween Color(Renderer renderer, Color endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        return Register(new ColorTween(new TweenAccess<Color>(renderer, ColorChannels.Renderer), endValue, duration), renderer);
    }

    /// <summary>Alpha of the renderer's own material instance.</summary>
    public static FloatTween Fade(Renderer renderer, float endAlpha, float duration)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        return Register(
            new FloatTween(() => renderer.Material?.Color.A ?? 1f, a => SetMaterialColor(renderer, (renderer.Material?.Color ?? Engine.Color.White).WithAlpha(a)), endAlpha, duration),
            renderer);
    }

    /// <summary>
    /// As <see cref="Color(Renderer, Engine.Color, float)"/>, made in <paramref name="spare"/> when that is
    /// a tween of the caller's own that was killed and that nothing drives any more (see
    /// <see cref="PunchScale(Transform, Vector3, float, int, float, PunchTween?)"/>); else a new tween.
    /// </summary>
    public static ColorTween Color(Renderer renderer, Color endValue, float duration, ColorTween? spare)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        return ColorIn(renderer, ColorChannels.Renderer, endValue, duration, spare);
    }

    /// <summary>As <see cref="Color(UiGraphic, Engine.Color, float)"/>, made in a spare as <see cref="Color(Renderer, Engine.Color, float, ColorTween?)"/> is.</summary>
    public static ColorTween Color(UiGraphic graphic, Color endValue, float duration, ColorTween? spare)
    {
        ArgumentNullException.ThrowIfNull(graphic);
        return ColorIn(graphic, ColorChannels.Graphic, endValue, duration, spare);
    }

    /// <summary>As <see cref="Color(SpriteRenderer, Engine.Color, float)"/>, made in a spare as <see cref="Color(Renderer, Engine.Color, float, ColorTween?)"/> is.</summary>
    public static ColorTween Color(SpriteRenderer sprite, Color endValue, float duration, ColorTween? spare)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        return ColorIn(sprite, ColorChannels.Sprite, endValue, duration, spare);
    }

    /// <summary>As <see cref="Color(WorldText, Engine.Color, float)"/>, made in a spare as <see cref="Color(Renderer, Engine.Color, float, ColorTween?)"/> is.</summary>
    public static ColorTween Color(WorldText text, Color endValue, float duration, ColorTween? spare)
    {
        ArgumentNullException.ThrowIfNull(text);
        return ColorIn(text, ColorChannels.WorldText, endValue, duration, spare);
    }

    /// <summary>As <see cref="Color(Light, Engine.Color, float)"/>, made in a spare as <see cref="Color(Renderer, Engine.Color, float, ColorTween?)"/> is.</summary>
    public static ColorTween Color(Light light, Color endValue, float duration, ColorTween? spare)
    {
        ArgumentNullException.ThrowIfNull(light);
        return ColorIn(light, ColorChannels.Light, endValue, duration, spare);
    }

    private static ColorTween ColorIn(Component host, TweenChannel<Color> channel, Color endValue, float duration, ColorTween? spare)
    {
        var access = new TweenAccess<Color>(host, channel);
        if (spare is null || !spare.IsSpare)
        {
            return Register(new ColorTween(access, endValue, duration), host);
        }

        spare.ResetAsNew(access, endValue, duration);
        return Register(spare, host);
    }

    private static void SetMaterialColor(Renderer renderer, Color c)
    {
        var m = renderer.Material;
        if (m is not null)
        {
            m.Color = c;
        }
    }

    public static ColorTween Color(Light light, Color endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(light);
        return Register(new ColorTween(new TweenAccess<Color>(light, ColorChannels.Light), endValue, duration), light);
    }

    public static FloatTween Intensity(Light light, float endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(light);
        return Register(new FloatTween(() => light.Intensity, v => light.Intensity = v, endValue, duration), light);
    }

    public static FloatTween FieldOfView(Camera camera, float endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(camera);
        return Register(new FloatTween(() => camera.FieldOfView, v => camera.FieldOfView = v, endValue, duration), camera);
    }

    public static ColorTween BackgroundColor(Camera camera, Color endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(camera);
        return Register(new ColorTween(() => camera.BackgroundColor, c => camera.BackgroundColor = c, endValue, duration), camera);
    }

    public static FloatTween Fade(CanvasGroup group, float endAlpha, float duration)
    {
        ArgumentNullException.ThrowIfNull(group);
        return Register(new FloatTween(() => group.Alpha, a => group.Alpha = a, endAlpha, duration), group);
    }

    /// <summary>Colour of an interface image or text (alpha included).</summary>
    public static ColorTween Color(UiGraphic graphic, Color endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(graphic);
        return Register(new ColorTween(new TweenAccess<Color>(graphic, ColorChannels.Graphic), endValue, duration), graphic);
    }

    public static FloatTween Fade(UiGraphic graphic, float endAlpha, float duration)
    {
        ArgumentNullException.ThrowIfNull(graphic);
        return Register(new FloatTween(() => graphic.Color.A, a => graphic.Color = graphic.Color.WithAlpha(a), endAlpha, duration), graphic);
    }

    /// <summary>Anchored position of an interface element.</summary>
    public static Vector2Tween AnchorMove(RectTransform rect, Vector2 endValue, float duration, bool snapping = false)
    {
        ArgumentNullException.ThrowIfNull(rect);
        return Register(new Vector2Tween(() => rect.AnchoredPosition, v => rect.AnchoredPosition = v, endValue, duration), rect).SetSnapping(snapping);
    }

    /// <summary>Anchored position with depth (x, y anchored; z local).</summary>
    public static Vector3Tween AnchorMove(RectTransform rect, Vector3 endValue, float duration, bool snapping = false)
    {
        ArgumentNullException.ThrowIfNull(rect);
        return Register(new Vector3Tween(() => rect.LocalPosition, v => rect.LocalPosition = v, endValue, duration), rect).SetSnapping(snapping);
    }

    /// <summary>Size delta of an interface element.</summary>
    public static Vector2Tween Size(RectTransform rect, Vector2 endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(rect);
        return Register(new Vector2Tween(() => rect.SizeDelta, v => rect.SizeDelta = v, endValue, duration), rect);
    }

    public static PunchTween PunchAnchor(RectTransform rect, Vector2 strength, float duration, int vibrato = 10, float elasticity = 1f, bool snapping = false)
    {
        ArgumentNullException.ThrowIfNull(rect);
        return Register(new PunchTween(new TweenAccess<Vector3>(() => ToVector3(rect.AnchoredPosition), v => rect.AnchoredPosition = new Vector2(v.X, v.Y)), new Vector3(strength, 0f), duration, vibrato, elasticity), rect)
            .SetSnapping(snapping);
    }

    public static ShakeTween ShakeAnchor(RectTransform rect, Vector2 strength, float duration, int vibrato = 10, float randomness = 90f, bool fadeOut = true, bool snapping = false)
    {
        ArgumentNullException.ThrowIfNull(rect);
        return Register(new ShakeTween(new TweenAccess<Vector3>(() => ToVector3(rect.AnchoredPosition), v => rect.AnchoredPosition = new Vector2(v.X, v.Y)), new Vector3(strength, 0f), duration, vibrato, randomness, fadeOut), rect)
            .SetSnapping(snapping);
    }

    /// <summary>Types <paramref name="endValue"/> into an interface text (see <see cref="TextTween"/>).</summary>
    public static TextTween Text(UiText text, string endValue, float duration, bool richText = true, ScrambleMode scramble = ScrambleMode.None, string? scrambleChars = null)
    {
        ArgumentNullException.ThrowIfNull(text);
        return Register(new TextTween(() => text.Text, v => text.Text = v, endValue, duration, richText, scramble, scrambleChars), text);
    }

    /// <summary>Types <paramref name="endValue"/> into a world text.</summary>
    public static TextTween Text(WorldText text, string endValue, float duration, bool richText = true, ScrambleMode scramble = ScrambleMode.None, string? scrambleChars = null)
    {
        ArgumentNullException.ThrowIfNull(text);
        return Register(new TextTween(() => text.Text, v => text.Text = v, endValue, duration, richText, scramble, scrambleChars), text);
    }

    /// <summary>Types into any text read and written through delegates.</summary>
    public static TextTween Text(Func<string> getter, Action<string> setter, string endValue, float duration, bool richText = true, ScrambleMode scramble = ScrambleMode.None, string? scrambleChars = null) =>
        Register(new TextTween(getter, setter, endValue, duration, richText, scramble, scrambleChars), null);

    /// <summary>Colour of a world text.</summary>
    public static ColorTween Color(WorldText text, Color endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(text);
        return Register(new ColorTween(new TweenAccess<Color>(text, ColorChannels.WorldText), endValue, duration), text);
    }

    public static FloatTween Fade(WorldText text, float endAlpha, float duration)
    {
        ArgumentNullException.ThrowIfNull(text);
        return Register(new FloatTween(() => text.Color.A, a => text.Color = text.Color.WithAlpha(a), endAlpha, duration), text);
    }

    public static ColorTween Color(SpriteRenderer sprite, Color endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        return Register(new ColorTween(new TweenAccess<Color>(sprite, ColorChannels.Sprite), endValue, duration), sprite);
    }

    public static FloatTween Fade(SpriteRenderer sprite, float endAlpha, float duration)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        return Register(new FloatTween(() => sprite.Color.A, a => sprite.Color = sprite.Color.WithAlpha(a), endAlpha, duration), sprite);
    }

    /// <summary>Width over height of the camera's picture (fixed from then on; <see cref="Camera.ResetAspect"/> follows the screen again).</summary>
    public static FloatTween Aspect(Camera camera, float endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(camera);
        return Register(new FloatTween(() => camera.Aspect, v => camera.Aspect = v, endValue, duration), camera);
    }

    public static FloatTween OrthographicSize(Camera camera, float endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(camera);
        return Register(new FloatTween(() => camera.OrthographicSize, v => camera.OrthographicSize = v, endValue, duration), camera);
    }

    /// <summary>The camera's viewport in screen pixels.</summary>
    public static RectTween PixelRect(Camera camera, Rect endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(camera);
        return Register(new RectTween(() => camera.PixelRect, v => camera.PixelRect = v, endValue, duration), camera);
    }

    /// <summary>The camera's viewport as fractions of the screen.</summary>
    public static RectTween ViewportRect(Camera camera, Rect endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(camera);
        return Register(new RectTween(() => camera.Rect, v => camera.Rect = v, endValue, duration), camera);
    }

    private static Vector3 ToVector3(Vector2 v) => new(v.X, v.Y, 0f);
}
