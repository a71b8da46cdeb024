namespace Fletchline.Engine;

/// <summary>The colours tweens fade, each a shared channel on the component given.</summary>
internal static class ColorChannels
{
    public static readonly TweenChannel<Color> Renderer = new RendererChannel();
    public static readonly TweenChannel<Color> Light = new LightChannel();
    public static readonly TweenChannel<Color> Graphic = new GraphicChannel();
    public static readonly TweenChannel<Color> Sprite = new SpriteChannel();
    public static readonly TweenChannel<Color> WorldText = new WorldTextChannel();

    // The renderer's own material instance, made on first use; none reads as white and takes no write.
    private sealed class RendererChannel : TweenChannel<Color>
    {
        public override Color Read(object host) => ((Engine.Renderer)host).Material?.Color ?? Color.White;

        public override void Write(object host, Color value)
        {
            var m = ((Engine.Renderer)host).Material;
            if (m is not null)
            {
                m.Color = value;
            }
        }
    }

    private sealed class LightChannel : TweenChannel<Color>
    {
        public override Color Read(object host) => ((Engine.Light)host).Color;

        public override void Write(object host, Color value) => ((Engine.Light)host).Color = value;
    }

    private sealed class GraphicChannel : TweenChannel<Color>
    {
        public override Color Read(object host) => ((UiGraphic)host).Color;

        public override void Write(object host, Color value) => ((UiGraphic)host).Color = value;
    }

    private sealed class SpriteChannel : TweenChannel<Color>
    {
        public override Color Read(object host) => ((SpriteRenderer)host).Color;

        public override void Write(object host, Color value) => ((SpriteRenderer)host).Color = value;
    }

    private sealed class WorldTextChannel : TweenChannel<Color>
    {
        public override Color Read(object host) => ((Engine.WorldText)host).Color;

        public override void Write(object host, Color value) => ((Engine.WorldText)host).Color = value;
    }
}
