/*
 * Checks UiLayout and UiCoordinates against pixel values worked out by hand. Each test builds a
 * small tree with MakeCanvas and Rect, whose vectors run anchor min, anchor max, pivot, position,
 * size. The expected numbers rest on a 1080 x 1920 reference canvas with y growing upwards. The
 * theory sets its own screen size, while the other tests count on a screen of 540 x 960, where one
 * canvas unit is half a pixel.
 */
using System.Numerics;

namespace Fletchline.Engine.Tests.UI;

public class UiLayoutTests : UiFixture
{
    /// <summary>
    /// For the corner on 540 x 960, the pivot lands at (1060, 1900) units; pivot 1 takes off the
    /// whole size, giving (860, 1800), halved to (430, 900). On 1200 x 960 the height sets the
    /// scale to 0.5, so the canvas is 540 wide and 330 pixels are left on each side.
    /// </summary>
    public static TheoryData<int, int, float[], float[]> Cases => new()
    {
        // Screen, then { anchorMinX, anchorMinY, anchorMaxX, anchorMaxY, pivotX, pivotY, posX, posY, sizeX, sizeY }, then the pixel rect { x, y, w, h }.
        // Stretched over the whole canvas.
        { 540, 960, [0, 0, 1, 1, 0.5f, 0.5f, 0, 0, 0, 0], [0, 0, 540, 960] },
        { 1080, 1920, [0, 0, 1, 1, 0.5f, 0.5f, 0, 0, 0, 0], [0, 0, 1080, 1920] },
        // Top-right corner, 20 units in, 200 x 100.
        { 540, 960, [1, 1, 1, 1, 1, 1, -20, -20, 200, 100], [430, 900, 100, 50] },
        { 1080, 1920, [1, 1, 1, 1, 1, 1, -20, -20, 200, 100], [860, 1800, 200, 100] },
        // A bottom bar stretched across, 300 high, inset 40 at the sides.
        { 540, 960, [0, 0, 1, 0, 0.5f, 0, 0, 0, -80, 300], [20, 0, 500, 150] },
        // A wider screen: the reference canvas keeps its shape and sits in the middle.
        { 1200, 960, [0, 0, 1, 1, 0.5f, 0.5f, 0, 0, 0, 0], [330, 0, 540, 960] },
        { 1200, 960, [0, 0, 0, 0, 0, 0, 0, 0, 100, 100], [330, 0, 50, 50] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void AnchoredRectanglesLandOnTheirPixels(int width, int height, float[] r, float[] expected)
    {
        Screen.SetSize(width, height);
        var canvas = MakeCanvas();
        var rt = Rect(canvas, "E", new(r[0], r[1]), new(r[2], r[3]), new(r[4], r[5]), new(r[6], r[7]), new(r[8], r[9]));

        var (min, size) = UiLayout.GetScreenRect(rt);

        Assert.Equal(expected[0], min.X, 2);
        Assert.Equal(expected[1], min.Y, 2);
        Assert.Equal(expected[2], size.X, 2);
        Assert.Equal(expected[3], size.Y, 2);
    }

    [Fact]
    public void LocalScaleGrowsAboutThePivotAndCarriesToChildren()
    {
        var canvas = MakeCanvas();
        var panel = Rect(canvas, "Panel", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(400, 200));
        var child = Rect(panel, "Child", Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new(100, 100));
        // The panel's pivot is the canvas centre (540, 960), so the scaled 800 x 400 starts at
        // (140, 760) units, which is (70, 380) pixels.
        panel.LocalScale = new Vector3(2f, 2f, 1f);

        var (pmin, psize) = UiLayout.GetScreenRect(panel);
        var (cmin, csize) = UiLayout.GetScreenRect(child);

        // 540 x 960 is half the reference: the 800 x 400 scaled panel is 400 x 200 pixels around the centre.
        Assert.Equal(new Vector2(70, 380), pmin);
        Assert.Equal(new Vector2(400, 200), psize);
        // With zero anchors and pivot the child sits in the panel's lower-left corner; its 100
        // units double with the parent and halve on screen.
        Assert.Equal(pmin, cmin);
        Assert.Equal(new Vector2(100, 100), csize);
    }

    [Fact]
    public void CanvasGroupAlphaMultipliesDownTheTree()
    {
        var canvas = MakeCanvas();
        var outer = Rect(canvas, "Outer", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var inner = Rect(outer, "Inner", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        outer.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        inner.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.4f;

        Assert.True(UiLayout.TryGetFrame(inner, out var frame));
        // 0.5 x 0.4, compared to five decimals because the float product need not be exact.
        Assert.Equal(0.2f, frame.Alpha, 5);
    }

    [Fact]
    public void ScreenPositionsConvertBothWays()
    {
        var canvas = MakeCanvas();
        var parent = Rect(canvas, "Parent", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(600, 600));
        var marker = Rect(parent, "Marker", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(50, 50));

        // The parent covers x 120 to 420 and y 330 to 630 in pixels, so this target lies outside
        // it and must not be clamped.
        UiCoordinates.SetScreenPosition(marker, new Vector2(100, 700));

        var at = UiCoordinates.GetScreenPosition(marker);
        Assert.Equal(100f, at.X, 3);
        Assert.Equal(700f, at.Y, 3);
        // Canvas units count from the lower-left corner here, not from the centre.
        Assert.Equal(new Vector2(540, 1920), UiCoordinates.ScreenToCanvas(new Vector2(270, 960)));
    }
}
