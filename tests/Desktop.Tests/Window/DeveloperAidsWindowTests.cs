/*
 * Runs the game in its window twice, once with --dev and once without, and compares single pixels
 * of the saved screenshots with the colours of the aids. The first test steers its run through two
 * callbacks that share `step`: AfterDraw saves the pictures and BeforeFrame moves the finger
 * between them. The second hands its arguments to DesktopProcess.Run and reads the same two places
 * for the opposite result. Both use a newly named data folder, and consent has to be seeded there
 * before the launch.
 */
using Fletchline.Desktop.Tests.Support;
using Fletchline.Engine;

namespace Fletchline.Desktop.Tests.Window;

/// <summary>
/// The developer aids in the real window: with --dev the frame counter and the corner button show on
/// the merge screen and the button opens the cheat panel; without --dev neither is drawn.
/// </summary>
public sealed class DeveloperAidsWindowTests
{
    private const float FrameDelta = 1f / 60f;

    [DisplayFact(InProcess = true)]
    public void WithTheDeveloperSwitchTheCounterAndTheCornerButtonShowAndTheButtonOpensThePanel()
    {
        var data = Path.Combine(Path.GetTempPath(), "fletchline-desktop-tests", Guid.NewGuid().ToString("N"));
        DesktopProcess.SeedConsent(data);
        var options = LaunchOptions.Parse(["--data-dir", data, "--seed", "1", "--uncapped", "--dev"], out var error);
        Assert.True(options is not null, error);

        var input = new ScriptedInput();
        var closed = Path.Combine(DesktopProcess.ScreenshotFolder, "dev_aids.png");
        var open = Path.Combine(DesktopProcess.ScreenshotFolder, "dev_panel.png");
        // Removed first, so a run that saves nothing fails at the read instead of passing on an
        // earlier run's picture.
        File.Delete(closed);
        File.Delete(open);
        int onMerge = 0;
        int frames = 0;
        int step = 0;
        var driver = new WindowDriver
        {
            Input = input,
            FixedDelta = FrameDelta,
            BeforeFrame = _ =>
            {
                frames++;
                var states = Singleton<GameStatesController>.I;
                var cover = Singleton<BackgroundManager>.I?.backgroundCanvasGroup;
                bool merge = states != null && states.CanMerge && cover != null && cover.Alpha == 0f;
                // One frame that misses a condition sets the count back to 0, so it measures
                // consecutive frames with the cover fully gone.
                onMerge = merge ? onMerge + 1 : 0;
                var button = SceneObject.Find("DevButton");
                if (step == 1 && button != null)
                {
                    input.PressFinger(UiCoordinates.GetScreenCenter(button.Transform));
                    step = 2;
                }
                else if (step == 2)
                {
                    input.ReleaseFinger();
                    step = 3;
                }

                return step < 5 && frames < 60 * 60;
            },
            AfterDraw = (_, save) =>
            {
                // Needs 61 merge frames in a row, about a second. Step moves on only when the save
                // succeeds, so a failed one is tried again after the next draw.
                if (step == 0 && onMerge > 60 && save(closed))
                {
                    step = 1;
                }
                else if (step is 3 or 4 && ++step == 5)
                {
                    // The release sets step 3; that frame's draw makes it 4 and the next makes it
                    // 5, so the panel is pictured one frame after the release.
                    save(open);
                }
            },
        };

        Assert.Equal(ExitCodes.Ok, DesktopApp.Run(options!, driver: driver));
        var shot = PngImage.Read(closed);
        AssertNear(shot[460, 925], 0xC0, 0x20, 0xC0, "the corner button");
        AssertDark(shot[18, 930], "the frame counter's box");
        AssertNear(PngImage.Read(open)[95, 480], 0x22, 0x30, 0x44, "the cheat panel's window");
    }

    [DisplayFact]
    public void WithoutTheDeveloperSwitchNeitherTheCounterNorTheButtonIsDrawn()
    {
        var data = Path.Combine(Path.GetTempPath(), "fletchline-desktop-tests", Guid.NewGuid().ToString("N"));
        DesktopProcess.SeedConsent(data);
        var path = Path.Combine(DesktopProcess.ScreenshotFolder, "no_dev_aids.png");
        File.Delete(path);
        var result = DesktopProcess.Run(["--frames", "420", "--screenshot", path, "--data-dir", data], window: true);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Stderr}");
        var shot = PngImage.Read(path);
        var (r, g, b) = shot[460, 925];
        Assert.False(Math.Abs(r - 0xC0) < 40 && g < 80 && Math.Abs(b - 0xC0) < 40, $"a corner button is drawn: {r},{g},{b}");
        var (fr, fg, fb) = shot[18, 930];
        // The same limit as AssertDark, so without the counter the screen at this place has to be
        // brighter than a sum of 199.
        Assert.False(fr + fg + fb < 200, $"a counter box is drawn: {fr},{fg},{fb}");
    }

    /// <summary>
    /// A channel may be off by up to 39: for 0xC0 (192) that passes 153 to 231.
    /// </summary>
    private static void AssertNear((byte R, byte G, byte B) c, int r, int g, int b, string what) =>
        Assert.True(Math.Abs(c.R - r) < 40 && Math.Abs(c.G - g) < 40 && Math.Abs(c.B - b) < 40, $"{what} is not drawn: {c.R},{c.G},{c.B}");

    private static void AssertDark((byte R, byte G, byte B) c, string what) =>
        Assert.True(c.R + c.G + c.B < 200, $"{what} is not drawn: {c.R},{c.G},{c.B}");
}
