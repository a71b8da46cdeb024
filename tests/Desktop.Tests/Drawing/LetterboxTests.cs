using Fletchline.Desktop.Drawing;

namespace Fletchline.Desktop.Tests.Drawing;

public sealed class LetterboxTests
{
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]
    [InlineData(1280, 1024, 352, 0, 576, 1024)]
    [InlineData(540, 1200, 0, 120, 540, 960)]
    [InlineData(1000, 500, 359, 0, 281, 500)]
    [InlineData(1, 1, 0, 0, 1, 1)]
    public void GameAreaIsTheLargestCentredPortraitRectangle(int w, int h, int x, int y, int gw, int gh)
    {
        var r = DrawContext.Letterbox(w, h);
        Assert.Equal((x, y, gw, gh), ((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height));
    }

    [Fact]
    public void WindowAndGamePixelsMapBothWays()
    {
        var ctx = new DrawContext("content") { WindowViewport = DrawContext.Letterbox(1280, 1024) };
        ctx.Viewport = new Raylib_cs.Rectangle(0, 0, ctx.WindowViewport.Width, ctx.WindowViewport.Height);

        // The window's top-left corner of the game area is the game's top-left: (0, height) with y up.
        Assert.Equal(new System.Numerics.Vector2(0f, 1024f), ctx.WindowToGame(new System.Numerics.Vector2(352f, 0f)));
        Assert.Equal(new System.Numerics.Vector2(576f, 0f), ctx.WindowToGame(new System.Numerics.Vector2(928f, 1024f)));

        // Drawing goes into the game-area texture, whose origin is its own top-left.
        Assert.Equal(new System.Numerics.Vector2(10f, 1014f), ctx.GameToWindow(new System.Numerics.Vector2(10f, 10f)));
    }
}
