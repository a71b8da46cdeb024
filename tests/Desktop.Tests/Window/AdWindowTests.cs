/*
 * Runs the desktop game in-process and drives it from a level win to the next level's banner,
 * checking the ads on the way. Two callbacks share the test's local variables: BeforeFrame
 * advances a numbered stage as the game reaches each expected condition, and AfterDraw saves the
 * two pictures. Game states and the win panel's button are driven by direct calls, while the ad is
 * closed by a mouse press and release sent from outside the program. The checks follow once the
 * run has ended, so they read what the callbacks left behind.
 */
using System.Globalization;
using Fletchline.Desktop.Tests.Support;
using Fletchline.Engine;
using Fletchline.Platform.Ads;
using State = GameStatesController.State;

namespace Fletchline.Desktop.Tests.Window;

/// <summary>
/// Ads in the real window: level 3's win brings the interstitial over the game's last picture, a real mouse
/// click (through xdotool) on its close control lets the game go on to level 4, whose load brings the banner.
/// Screenshots ad_interstitial.png and ad_banner.png are kept in the screenshots folder.
/// </summary>
public sealed class AdWindowTests
{
    /// <summary>
    /// At the fixed step of 1/60 second this is 3600 frames, or 60 seconds of game time. A stage
    /// that never gets its condition ends here, and the assertions then report where it stopped.
    /// </summary>
    private const int FrameLimit = 60 * 60;

    private static readonly string? XdoTool = DesktopProcess.FindOnPath("xdotool");

    [DisplayFact(InProcess = true, Tool = "xdotool")]
    public void LevelThreesInterstitialClosesWithAClickAndLevelFourShowsTheBanner()
    {
        using var log = new LogCapture();
        var data = Path.Combine(Path.GetTempPath(), "fletchline-desktop-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        // LevelCount is one less than the level played, so 2 starts level 3; VantorGDPR at 1 marks
        // consent as given, which keeps the popup out of the run.
        File.WriteAllText(
            Path.Combine(data, "prefs.json"),
            "{\"format\": 1, \"ints\": {\"VantorGDPR\": 1, \"LevelCount\": 2}, \"floats\": {}, \"strings\": {}}");
        var adShot = Path.Combine(DesktopProcess.ScreenshotFolder, "ad_interstitial.png");
        var bannerShot = Path.Combine(DesktopProcess.ScreenshotFolder, "ad_banner.png");
        File.Delete(adShot);
        File.Delete(bannerShot);

        int frames = 0;
        int stage = 0;
        int stageFrame = 0;
        int pressedAt = -1;
        bool adShotSaved = false;
        bool bannerSaved = false;
        string? placement = null;
        var said = new List<string>();
        // Holds the controller that won level 3, so stage 6 can tell it from the one the next
        // level brings.
        GameStatesController? won = null;
        var driver = new WindowDriver
        {
            FixedDelta = 1f / 60f,
            BeforeFrame = runtime =>
            {
                frames++;
                var mediation = MediationClient.Current;
                var states = Singleton<GameStatesController>.I;
                switch (stage)
                {
                    case 0 when runtime.ActiveScene.Name == "Game" && states != null && states.CurrentState == State.Merge && frames > 240:
                        Singleton<MergeGunController>.I?.StartGun();
                        states.MergeToCollectStart();
                        states.MergeEnd();
                        Singleton<ObjectPoolerBullet>.I!.Initialize(new List<int> { 4, 2 });
                        (stage, stageFrame) = (1, frames);
                        break;
                    // Exact equality works because frames grows by one per call: entered at frame
                    // 241, this stage fires at 251.
                    case 1 when frames == stageFrame + 10:
                        states!.MergeToCollectEnd();
                        stage = 2;
                        break;
                    case 2 when states!.CurrentState == State.Runner:
                        states.BigWin();
                        won = states;
                        (stage, stageFrame) = (3, frames);
                        break;
                    case 3 when frames == stageFrame + 45:
                        Singleton<UIManager>.I!.winToBeforeButton!.Click();
                        stage = 4;
                        break;
                    // Waiting for adShotSaved keeps the click from closing the ad before AfterDraw
                    // has its picture.
                    case 4 when mediation.Showing is { } ad && ad.CountdownEnded && adShotSaved:
                        placement = ad.Placement;
                        // A hidden window takes no clicks. The stage stays at 4, so this case runs
                        // again on the next frame and clicks once the window shows.
                        if (Raylib_cs.Raylib.IsWindowHidden())
                        {
                            Raylib_cs.Raylib.ClearWindowState(Raylib_cs.ConfigFlags.HiddenWindow);
                            return true;
                        }

                        var centre = AdScreen.CloseCentre(runtime.Screen.Width, runtime.Screen.Height);
                        string x = ((int)centre.X).ToString(CultureInfo.InvariantCulture);
                        // The close centre is measured from the bottom and xdotool counts from the
                        // top: with a height of 960, a centre at 900 becomes 60.
                        string y = ((int)(runtime.Screen.Height - centre.Y)).ToString(CultureInfo.InvariantCulture);
                        string pid = Environment.ProcessId.ToString(CultureInfo.InvariantCulture);
                        said.Add(XdoTool!.Run("search", "--sync", "--pid", pid, "--name", "^Fletchline$", "mousemove", "--window", "%1", x, y, "mousedown", "1"));
                        (stage, pressedAt) = (5, frames);
                        break;
                    // The release comes six frames after the press, leaving the game frames in
                    // which to see the button held down.
                    case 5 when frames == pressedAt + 6:
                        said.Add(XdoTool!.Run("mouseup", "1"));
                        stage = 6;
                        break;
                    // The merge state alone could belong to the old level, so the winning
                    // controller must be destroyed as well.
                    case 6 when won!.IsDestroyed && states != null && states.CurrentState == State.Merge && mediation.IsBannerVisible:
                        (stage, stageFrame) = (7, frames);
                        break;
                }

                return !(stage == 7 && bannerSaved) && frames < FrameLimit;
            },
            AfterDraw = (_, save) =>
            {
                var mediation = MediationClient.Current;
                if (!adShotSaved && mediation.Showing is { CountdownEnded: true })
                {
                    adShotSaved = save(adShot);
                }

                // The banner gets more than 30 frames to appear: if stage 7 starts at frame 900,
                // the first attempt is at 931, repeated each frame until save succeeds.
                if (stage == 7 && !bannerSaved && frames > stageFrame + 30)
                {
                    bannerSaved = save(bannerShot);
                }
            },
        };

        var options = LaunchOptions.Parse(new[] { "--data-dir", data }, out var error);
        Assert.True(options is not null, error);
        Assert.Equal(ExitCodes.Ok, DesktopApp.Run(options!, driver: driver));
        Assert.True(adShotSaved, $"no interstitial was shown (stage {stage}, {frames} frames)");
        Assert.Equal("通关", placement);
        Assert.True(stage >= 6, $"the click on close did not close the ad ({string.Join("; ", said)})");
        Assert.True(bannerSaved, $"level 4 did not come with the banner (stage {stage}, {frames} frames; {string.Join("; ", said)})");
        // The ad covers the dimmed game with a flat panel and its title: drawn, but not a game scene.
        WindowRunTests.AssertNotFlat(PngImage.Read(adShot));
        WindowRunTests.AssertLooksDrawn(PngImage.Read(bannerShot));
    }
}
