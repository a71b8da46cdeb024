using Fletchline.Desktop.Tests.Support;
using Fletchline.Engine;
using State = GameStatesController.State;

namespace Fletchline.Desktop.Tests.Window;

/// <summary>
/// The level end as a player sees it in the window, played by the scripted player's fingers from a fresh
/// data folder: the first-person view once the shooting starts (bow and crosshair, nothing of the runner in
/// the way), the crowd on its way, and the chest under arrows and open. The screenshots are kept in the
/// test output's screenshots folder for a person to look at.
/// </summary>
public sealed class ShootOutWindowTests
{
    private const float FrameDelta = 1f / 60f;
    private const int FrameLimit = 60 * 240;

    [DisplayFact(InProcess = true)]
    public void TheFirstLevelsShootOutAndChestLeaveTheirScreenshots()
    {
        using var log = new LogCapture();
        var data = Path.Combine(Path.GetTempPath(), "fletchline-desktop-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        var options = LaunchOptions.Parse(["--data-dir", data, "--seed", "1", "--uncapped"], out var error);
        Assert.True(options is not null, error);

        var input = new ScriptedInput();
        var player = new ScriptedPlayer(input, FrameDelta);
        var shots = new Dictionary<string, string>();
        var lastState = State.NONE;
        float inState = 0f;
        float chestShown = -1f;
        bool chestHit = false;
        bool chestOpen = false;
        int frames = 0;
        bool done = false;

        var driver = new WindowDriver
        {
            Input = input,
            FixedDelta = FrameDelta,
            BeforeFrame = _ =>
            {
                frames++;
                var states = Singleton<GameStatesController>.I;
                if (states != null && !states.IsDestroyed)
                {
                    var s = states.CurrentState;
                    inState = s == lastState ? inState + FrameDelta : 0f;
                    lastState = s;
                    done |= s is State.Win or State.Lose or State.OpeningLastTreasure && inState > 1f;
                }

                var chest = Chest();
                if (chest != null && chest.SceneObject.ActiveInHierarchy && chest.canHit)
                {
                    chestShown = chestShown < 0f ? 0f : chestShown + FrameDelta;
                    chestHit |= chest.health < 10;
                    chestOpen |= chest.isOpened;
                }

                player.Think();
                return !done && frames < FrameLimit;
            },
            AfterDraw = (_, save) =>
            {
                Take("shootout_view", lastState == State.FPS && inState >= 1.5f, save);
                Take("shootout_crowd", lastState == State.FPS && inState >= 7f, save);
                Take("chest_under_arrows", chestHit && !chestOpen, save);
                Take("chest_open", chestOpen, save);
            },
        };

        void Take(string name, bool now, Func<string, bool> save)
        {
            if (!now || shots.ContainsKey(name))
            {
                return;
            }

            var path = Path.Combine(DesktopProcess.ScreenshotFolder, name + ".png");
            if (save(path))
            {
                shots[name] = path;
            }
        }

        int code = DesktopApp.Run(options!, driver: driver);
        Assert.Equal(ExitCodes.Ok, code);
        Assert.True(chestOpen, $"the chest never opened; last state {lastState} after {frames} frames");
        foreach (var name in new[] { "shootout_view", "shootout_crowd", "chest_under_arrows", "chest_open" })
        {
            Assert.True(shots.ContainsKey(name), name + " was not taken");
            WindowRunTests.AssertLooksDrawn(PngImage.Read(shots[name]));
        }
    }

    private static LevelEndTreasure? Chest()
    {
        var level = Singleton<LevelManager>.I?.CurrentLevel;
        return level == null || level.IsDestroyed ? null : level.SceneObject.GetComponentInChildren<LevelEndTreasure>(true);
    }
}
