using Fletchline.Desktop.Tests.Support;
using Fletchline.Engine;
using Fletchline.Testing;
using State = GameStatesController.State;

namespace Fletchline.Desktop.Tests.Window;

/// <summary>
/// The dart piece and the pole piece in the real window, played by the scripted player's fingers from a
/// data folder that starts at their level: screenshots of a board holding its arrows in rings under its
/// count, the row of big arrows over an open door, and the glove punching through an enemy group, kept
/// in the test output's screenshots folder.
/// </summary>
public sealed class TrackPropWindowTests
{
    private const float FrameDelta = 1f / 60f;
    private const int FrameLimit = 60 * 180;

    [DisplayFact(InProcess = true)]
    public void ABoardHoldsItsArrowsInRingsAndTheDoorOpensUnderItsRowOfBigArrows()
    {
        using var log = new LogCapture();
        string? rings = null;
        int ringed = 0;
        string? door = null;
        var shots = PlayLevel(levelCount: 5, coins: 3000, (save, runnerZ) =>
        {
            // The board ahead holding the most arrows laid out so far (the shot is kept each time it holds more).
            foreach (var b in SceneObject.FindAllOfType<ProgressivePowerupDartboard>())
            {
                if (!b.collected && b.orderedArrowCount > ringed && b.Transform.Position.Z - runnerZ is > 0.5f and < 14f)
                {
                    ringed = b.orderedArrowCount;
                    rings = save("darts_board_rings");
                    break;
                }
            }

            var holder = ProgressedPowerupDoorHolder.Instance;
            if (door == null && holder != null && holder.unlockedDoorCount > 0 && holder.takenBigArrowValues.Count == 0
                && holder.Transform.Position.Z - runnerZ is > 4f and < 12f)
            {
                door = save("darts_door_open");
            }
        });

        Assert.True(rings != null && ringed >= 2, $"no board was seen holding arrows ahead of the runner (at most {ringed}); " + shots);
        Assert.True(door != null, "no open triple door was seen ahead of the runner; " + shots);
        WindowRunTests.AssertLooksDrawn(PngImage.Read(rings));
        WindowRunTests.AssertLooksDrawn(PngImage.Read(door));
    }

    [DisplayFact(InProcess = true)]
    public void TheGlovePunchesThroughTheEnemyGroupOnceThePoleIsComplete()
    {
        using var log = new LogCapture();
        string? punch = null;
        var shots = PlayLevel(levelCount: 6, coins: 3000, (save, runnerZ) =>
        {
            var glove = SceneObject.FindFirstOfType<PercentageSubsciberPunchingGlove>();
            if (punch == null && glove != null && glove.isReleasing && glove.punchingGlove!.canCollide && glove.punchingGlove.Transform.Position.X < 1.5f)
            {
                punch = save("props_glove_punch");
            }
        });

        Assert.True(punch != null, "the glove was never seen punching; " + shots);
        WindowRunTests.AssertLooksDrawn(PngImage.Read(punch));
    }

    /// <summary>Plays the level after <paramref name="levelCount"/> won levels until its run ends; <paramref name="look"/> runs after each drawn frame of the run.</summary>
    private static string PlayLevel(int levelCount, int coins, Action<Func<string, string?>, float> look)
    {
        var data = Path.Combine(Path.GetTempPath(), "fletchline-desktop-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "prefs.json"), $"{{\"format\": 1, \"ints\": {{\"VantorGDPR\": 1, \"LevelCount\": {levelCount}, \"CurrentPrecise_totalCoin\": {coins}}}, \"floats\": {{}}, \"strings\": {{}}}}");
        var options = LaunchOptions.Parse(["--data-dir", data, "--seed", "1", "--uncapped"], out var error);
        Assert.True(options is not null, error);

        var input = new ScriptedInput();
        var player = new ScriptedPlayer(input, FrameDelta);
        var trail = new List<string>();
        GameStatesController? states = null;
        var last = State.NONE;
        int frames = 0;
        bool done = false;
        var driver = new WindowDriver
        {
            Input = input,
            FixedDelta = FrameDelta,
            BeforeFrame = _ =>
            {
                frames++;
                var now = Singleton<GameStatesController>.I;
                if (now != null && !now.IsDestroyed && !ReferenceEquals(now, states))
                {
                    // A second game scene means the level is over.
                    done |= states is not null;
                    states = now;
                    player.NewLevel();
                }

                if (states != null && !states.IsDestroyed && states.CurrentState != last)
                {
                    last = states.CurrentState;
                    trail.Add($"{last}@{frames}");
                    done |= last is State.RunnerToFPS or State.Win or State.Lose;
                }

                player.Think();
                return !done && frames < FrameLimit;
            },
            AfterDraw = (_, save) =>
            {
                var runner = Singleton<PlayerMovementController>.I;
                if (last != State.Runner || runner == null || runner.IsDestroyed)
                {
                    return;
                }

                look(name =>
                {
                    var path = Path.Combine(DesktopProcess.ScreenshotFolder, name + ".png");
                    return save(path) ? path : null;
                }, runner.Transform.Position.Z);
            },
        };

        int code = DesktopApp.Run(options!, driver: driver);
        Assert.Equal(ExitCodes.Ok, code);
        return string.Join(" ", trail);
    }
}
