using Fletchline.Desktop.Tests.Support;
using Fletchline.Engine;
using State = GameStatesController.State;

namespace Fletchline.Desktop.Tests.Window;

/// <summary>
/// The level as a player sees it in the window, played by the scripted player's fingers: on the first
/// level the runner setting off under the settled camera, the level's coin counter counting in the run,
/// the first-person view once the shooting starts (bow and crosshair, nothing of the runner in the
/// way) and the crowd on its way; the second level's bend in the road; on the first bonus level its
/// shoot-out and its chest under arrows and open. The screenshots are kept in the test output's
/// screenshots folder for a person to look at.
/// </summary>
public sealed class ShootOutWindowTests
{
    private const float FrameDelta = 1f / 60f;
    private const int FrameLimit = 60 * 240;

    [DisplayFact(InProcess = true)]
    public void TheFirstLevelsShootOutLeavesItsScreenshots() => Play(0, "", "run_start", "run_coins", "shootout_view", "shootout_crowd");

    [DisplayFact(InProcess = true)]
    public void TheSecondLevelsBendLeavesItsScreenshot() => Play(1, "", "curved_piece");

    [DisplayFact(InProcess = true)]
    public void TheFirstBonusLevelEndsAtItsShootOutAndChest()
    {
        var shots = Play(10, "bonus_", "shootout_view", "chest_under_arrows", "chest_open");
        Assert.True(shots.ContainsKey("bonus_chest_open"), "the bonus chest never opened");
    }

    private static Dictionary<string, string> Play(int levelCount, string prefix, params string[] wanted)
    {
        using var log = new LogCapture();
        var data = Path.Combine(Path.GetTempPath(), "fletchline-desktop-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        // A player who has accepted the consent popup, at the level wanted.
        File.WriteAllText(Path.Combine(data, "prefs.json"), $"{{\"format\": 1, \"ints\": {{\"VantorGDPR\": 1, \"LevelCount\": {levelCount}}}, \"floats\": {{}}, \"strings\": {{}}}}");

        var options = LaunchOptions.Parse(["--data-dir", data, "--seed", "1", "--uncapped"], out var error);
        Assert.True(options is not null, error);

        var input = new ScriptedInput();
        var player = new ScriptedPlayer(input, FrameDelta);
        var shots = new Dictionary<string, string>();
        var lastState = State.NONE;
        float inState = 0f;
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
                    chestHit |= chest.health < 10;
                    chestOpen |= chest.isOpened;
                }

                player.Think();
                return !done && shots.Count < wanted.Length && frames < FrameLimit;
            },
            AfterDraw = (_, save) =>
            {
                Take("run_start", lastState == State.Runner && RunnerZ() > 0.05f, save);
                Take("run_coins", lastState == State.Runner && LevelCoins() > 0, save);
                Take("curved_piece", lastState == State.Runner && OnBend(), save);
                Take("shootout_view", lastState == State.FPS && inState >= 1.5f, save);
                Take("shootout_crowd", lastState == State.FPS && inState >= 7f, save);
                Take("chest_under_arrows", chestHit && !chestOpen, save);
                Take("chest_open", chestOpen, save);
            },
        };

        void Take(string name, bool now, Func<string, bool> save)
        {
            if (!now || Array.IndexOf(wanted, name) < 0 || shots.ContainsKey(prefix + name))
            {
                return;
            }

            var path = Path.Combine(DesktopProcess.ScreenshotFolder, prefix + name + ".png");
            if (save(path))
            {
                shots[prefix + name] = path;
            }
        }

        int code = DesktopApp.Run(options!, driver: driver);
        Assert.Equal(ExitCodes.Ok, code);
        foreach (var name in wanted)
        {
            Assert.True(shots.ContainsKey(prefix + name), $"{prefix + name} was not taken; last state {lastState} after {frames} frames");
            WindowRunTests.AssertLooksDrawn(PngImage.Read(shots[prefix + name]));
        }

        return shots;
    }

    private static float RunnerZ() => Singleton<PlayerMovementController>.I is { IsDestroyed: false } runner ? runner.Transform.Position.Z : 0f;

    // What the level's coin counter shows, counting up included.
    private static int LevelCoins() => Singleton<CurrencyManager>.I is { IsDestroyed: false } wallet ? wallet.inGameCoinContainer.currentFollowingCoin : 0;

    // The runner halfway up the S-bend.
    private static bool OnBend()
    {
        var root = Singleton<LevelManager>.I?.CurrentLevel?.levelParent;
        var runner = Singleton<PlayerMovementController>.I;
        if (root == null || runner == null)
        {
            return false;
        }

        for (int i = 0; i < root.ChildCount; i++)
        {
            var piece = root.GetChild(i);
            if (piece.SceneObject.Name == "PieceSCurve(Clone)")
            {
                float into = runner.Transform.Position.Z - piece.Position.Z;
                return into > 12f && into < 24f;
            }
        }

        return false;
    }

    private static LevelEndTreasure? Chest()
    {
        var level = Singleton<LevelManager>.I?.CurrentLevel;
        return level == null || level.IsDestroyed ? null : level.SceneObject.GetComponentInChildren<LevelEndTreasure>(true);
    }
}
