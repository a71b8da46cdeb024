using System.Globalization;
using Fletchline.Desktop.Tests.Support;
using Fletchline.Engine;
using VantorSDK.Module.PrivacyPolicy;

namespace Fletchline.Desktop.Tests.Window;

/// <summary>
/// A first launch in the real window: the consent popup over the loading bar, a real mouse click (through
/// xdotool) on its accept button, the game scene after it; the next launch asks nothing. Screenshots of
/// the popup and of the next launch are kept in the screenshots folder.
/// </summary>
public sealed class ConsentWindowTests
{
    private const int FrameLimit = 60 * 40;

    private static readonly string? XdoTool = DesktopProcess.FindOnPath("xdotool");

    [DisplayFact(InProcess = true, Tool = "xdotool")]
    public void TheFirstLaunchAsksOverTheLoadingBarAClickOnAcceptLetsTheGameInAndTheNextLaunchAsksNothing()
    {
        using var log = new LogCapture();
        var data = Path.Combine(Path.GetTempPath(), "fletchline-desktop-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        var popupShot = Path.Combine(DesktopProcess.ScreenshotFolder, "consent_popup.png");
        var gameShot = Path.Combine(DesktopProcess.ScreenshotFolder, "consent_next_launch.png");
        File.Delete(popupShot);
        File.Delete(gameShot);

        int frames = 0;
        int pressedAt = -1;
        var said = new List<string>();
        bool shot = false;
        bool gameCame = false;
        PrivacyPolicyController? popup = null;
        var first = new WindowDriver
        {
            FixedDelta = 1f / 60f,
            BeforeFrame = runtime =>
            {
                frames++;
                popup ??= SceneObject.FindFirstOfType<PrivacyPolicyController>();
                gameCame = runtime.ActiveScene.Name == "Game";
                if (popup != null && shot && pressedAt < 0)
                {
                    // An earlier window test of this process may have left raylib's hidden-window flag set; a
                    // hidden window takes no clicks.
                    if (Raylib_cs.Raylib.IsWindowHidden())
                    {
                        Raylib_cs.Raylib.ClearWindowState(Raylib_cs.ConfigFlags.HiddenWindow);
                        said.Add("window shown");
                        return true;
                    }

                    var (x, y) = WindowPixel(popup.AcceptButton!.Transform);
                    string pid = Environment.ProcessId.ToString(CultureInfo.InvariantCulture);
                    said.Add(XdoTool!.Run("search", "--sync", "--pid", pid, "--name", "^Fletchline$", "mousemove", "--window", "%1", x, y, "mousedown", "1"));
                    pressedAt = frames;
                }
                else if (pressedAt > 0 && frames == pressedAt + 6)
                {
                    said.Add(XdoTool!.Run("mouseup", "1"));
                }

                return !gameCame && frames < FrameLimit;
            },
            AfterDraw = (_, save) =>
            {
                // Five seconds in, the bar is held at 89 % under the question.
                if (!shot && frames >= 300 && popup != null)
                {
                    shot = save(popupShot);
                }
            },
        };

        Assert.Equal(ExitCodes.Ok, DesktopApp.Run(Parse("--data-dir", data), driver: first));
        Assert.True(shot, "no screenshot of the popup was saved");
        Assert.True(gameCame, $"the game scene did not come after the click ({frames} frames, pressed at {pressedAt}; {string.Join("; ", said)})");
        Assert.True(popup!.IsDestroyed);
        Assert.Contains("\"VantorGDPR\": 1", File.ReadAllText(Path.Combine(data, "prefs.json")), StringComparison.Ordinal);
        var picture = PngImage.Read(popupShot);
        WindowRunTests.AssertLooksDrawn(picture);

        frames = 0;
        bool asked = false;
        bool inGame = false;
        var second = new WindowDriver
        {
            FixedDelta = 1f / 60f,
            BeforeFrame = runtime =>
            {
                frames++;
                asked |= SceneObject.FindFirstOfType<PrivacyPolicyController>() != null;
                inGame = runtime.ActiveScene.Name == "Game";
                return frames < 420;
            },
        };
        var options = Parse("--data-dir", data, "--screenshot", gameShot);
        Assert.Equal(ExitCodes.Ok, DesktopApp.Run(options, driver: second));
        Assert.False(asked, "the next launch asked again");
        Assert.True(inGame, "the next launch did not reach the game scene");
        WindowRunTests.AssertLooksDrawn(PngImage.Read(gameShot));
    }

    // The game area fills the 540 x 960 window, so a game-area pixel (origin bottom left) is a window pixel from the top.
    private static (string X, string Y) WindowPixel(Transform element)
    {
        var p = UiCoordinates.GetScreenCenter(element);
        return (((int)p.X).ToString(CultureInfo.InvariantCulture), ((int)(Screen.Height - p.Y)).ToString(CultureInfo.InvariantCulture));
    }

    private static LaunchOptions Parse(params string[] args)
    {
        var options = LaunchOptions.Parse(args, out var error);
        Assert.True(options is not null, error);
        return options!;
    }
}
