/*
 * Exercises font loading and image drawing against real raylib, since both need a graphics
 * context. Each test passes its work as a callback to WithWindow, which opens the window, runs the
 * callback and closes the window again. Font results are judged by texture id and glyph index, the
 * drawing by reading back two pixels of an off-screen texture.
 */
using System.Numerics;
using Fletchline.Desktop.Drawing;
using Fletchline.Desktop.Ui;
using Fletchline.Engine;
using Raylib_cs;

namespace Fletchline.Desktop.Tests.Ui;

// Needs a window: each test opens a small hidden one and closes it.
public class UiWindowTests
{
    /// <summary>
    /// Also used by DamagedFontTests. Whatever needs the graphics context must happen inside body,
    /// because the window is gone once this returns.
    /// </summary>
    internal static void WithWindow(int w, int h, Action body)
    {
        GlLibraries.Pin();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Raylib reads the flags when it creates the window, so they must be set before
        // InitWindow.
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(w, h, "ui test");
        try
        {
            body();
        }
        finally
        {
            // Raylib keeps one global window, so it is closed even when an assertion in body
            // throws; otherwise the next test would start with it still open.
            Raylib.CloseWindow();
        }
    }

    [UiDisplayFact]
    public void TheGameFontHasTheChineseGlyphs()
    {
        WithWindow(64, 64, () =>
        {
            var font = GameFont.Load(RepoPaths.Content, out bool ok);

            Assert.True(ok);
            Assert.NotEqual(Raylib.GetFontDefault().Texture.Id, font.Texture.Id);
            // GetGlyphIndex answers with the index of '?' for a character the font lacks, so a
            // different index proves that the glyph was loaded.
            int question = Raylib.GetGlyphIndex(font, '?');
            foreach (char c in "\u5173\u5361\u514d\u8d39")
            {
                Assert.NotEqual(question, Raylib.GetGlyphIndex(font, c));
            }

            // A character outside the set falls back to '?'.
            Assert.Equal(question, Raylib.GetGlyphIndex(font, 0x4E01));
            // Unloading frees a GPU texture, so it has to come before the window closes.
            Raylib.UnloadFont(font);
        });
    }

    [UiDisplayFact]
    public void AMissingFontFallsBackToTheDefaultWithOneLine()
    {
        WithWindow(64, 64, () =>
        {
            using var log = new LogCapture();
            // The random name gives a folder that does not exist, so there is no font file to
            // read.
            var font = GameFont.Load(Path.Combine(Path.GetTempPath(), "no-content-" + Guid.NewGuid()), out bool ok);

            Assert.False(ok);
            Assert.Equal(Raylib.GetFontDefault().Texture.Id, font.Texture.Id);
            Assert.Single(log.Lines, l => l.Text.Contains("GameSans.ttf", StringComparison.Ordinal));
        });
    }

    [UiDisplayFact]
    public void AHalfFilledImageCoversTheBottomHalf()
    {
        // 108 x 192 pixels: the reference canvas at a tenth of its size.
        WithWindow(108, 192, () =>
        {
            using var fixture = new RuntimeFixture(o => (o.ScreenWidth, o.ScreenHeight) = (108, 192));
            var canvasObj = new SceneObject("Canvas", rect: true);
            canvasObj.AddComponent<Canvas>();
            var bar = new SceneObject("Bar", rect: true);
            var rect = (RectTransform)bar.Transform;
            rect.SetParent(canvasObj.Transform, false);
            // Anchors on the parent's opposite corners with no added size stretch the bar over the
            // whole canvas, so a fill of 0.5 should colour the 96 rows of the lower half.
            rect.AnchorMin = Vector2.Zero;
            rect.AnchorMax = Vector2.One;
            rect.SizeDelta = Vector2.Zero;
            var image = bar.AddComponent<UiImage>();
            image.Color = Engine.Color.Red;
            image.Filled = true;
            image.FillMethod = UiFillMethod.Vertical;
            image.FillAmount = 0.5f;
            // One frame is run before drawing, so the runtime has processed the new objects.
            fixture.Frames(1);

            var ctx = new DrawContext(RepoPaths.Content) { Viewport = new Rectangle(0, 0, 108, 192), Font = Raylib.GetFontDefault() };
            var target = Raylib.LoadRenderTexture(108, 192);
            Raylib.BeginDrawing();
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            new UiDrawer(ctx).Draw(fixture.Runtime);
            Raylib.EndTextureMode();
            Raylib.EndDrawing();

            var img = Raylib.LoadImageFromTexture(target.Texture);
            // Render textures are stored bottom row first; without the flip, the two samples below
            // would swap halves.
            Raylib.ImageFlipVertical(ref img);
            // Rows 30 and 160 lie well away from the edge at row 96, so the exact rounding of the
            // fill does not matter.
            var top = Raylib.GetImageColor(img, 54, 30);
            var bottom = Raylib.GetImageColor(img, 54, 160);
            Raylib.UnloadImage(img);
            Raylib.UnloadRenderTexture(target);

            Assert.True(top.R < 20, $"top is {top.R},{top.G},{top.B}");
            Assert.True(bottom.R > 230 && bottom.G < 20, $"bottom is {bottom.R},{bottom.G},{bottom.B}");
        });
    }
}
