namespace Fletchline.Engine;

/// <summary>The colours tweens fade, each a shared channel on the component given.</summary>
internal static class ColorChannels
{
    // The renderer's own material instance, made on first use; none reads as white and takes no write.
    public static readonly TweenChannel<Color> Renderer = new PropertyChannel<Renderer, Color>(
        static r => r.Material?.Color ?? Color.White,
        static (r, v) =>
        {
            if (r.Material is { } m)
            {
                m.Color = v;
            }
        });

    public static readonly TweenChannel<Color> Light =
        new PropertyChannel<Light, Color>(static l => l.Color, static (l, v) => l.Color = v);

    public static readonly TweenChannel<Color> Graphic =
        new PropertyChannel<UiGraphic, Color>(static g => g.Color, static (g, v) => g.Color = v);

    public static readonly TweenChannel<Color> Sprite =
        new PropertyChannel<SpriteRenderer, Color>(static s => s.Color, static (s, v) => s.Color = v);

    public static readonly TweenChannel<Color> WorldText =
        new PropertyChannel<WorldText, Color>(static w => w.Color, static (w, v) => w.Color = v);
}
