using Fletchline.Desktop.Tests.Support;
using Fletchline.Engine;
using Fletchline.Testing;
using State = GameStatesController.State;

namespace Fletchline.Desktop.Tests.Window;

/// <summary>
/// The walled and money gates in the real window, played by the scripted player's fingers from a data
/// folder that starts at the level: screenshots of a wall losing its bricks, the gate behind it open, and
/// a money gate turned green once its group is dead, kept in the test output's screenshots folder.
/// </summary>
public sealed class GateWindowTests
{
    private const float FrameDelta = 1f / 60f;
    private const int FrameLimit = 60 * 180;

    [DisplayFact(InProcess = true)]
    public void AWallLosesItsBricksAndTheGateBehindItStandsOpen()
    {
        using var log = new LogCapture();
        string? standing = null;
        string? breaking = null;
        string? open = null;
        GateBlocker? wall = null;
        float sinceBreak = 0f;
        var shots = PlayLevel(levelCount: 1, coins: 0, (save, runnerZ) =>
        {
            if (wall == null)
            {
                wall = SceneObject.FindFirstOfType<GateBlocker>();
            }

            if (wall == null)
            {
                return;
            }

            if (!wall.IsDead)
            {
                // Worn down once, still up: how it looks before it gives.
                if (standing == null && wall.health < wall.startHealth && wall.health > 0)
                {
                    standing = save("gates_wall_standing");
                }

                return;
            }

            sinceBreak += FrameDelta;
            if (breaking == null && sinceBreak >= 0.25f)
            {
                breaking = save("gates_wall_breaking");
            }

            var gate = wall.powerUp as PowerUpHitGuardedGate;
            float ahead = gate != null ? gate.Transform.Position.Z - runnerZ : 0f;
            if (open == null && breaking != null && gate != null && gate.canCollect && ahead is > 2f and < 9f)
            {
                open = save("gates_gate_open");
            }
        });

        Assert.True(breaking != null, "the wall never broke; " + shots);
        Assert.True(open != null, "the open gate was never seen ahead of the runner; " + shots);
        WindowRunTests.AssertLooksDrawn(PngImage.Read(breaking));
        WindowRunTests.AssertLooksDrawn(PngImage.Read(open));
    }

    [DisplayFact(InProcess = true)]
    public void AMoneyGateTurnsGreenOnceItsGroupIsDead()
    {
        using var log = new LogCapture();
        string? green = null;
        // Level 5 is played with the arrows a player would have bought by then.
        var shots = PlayLevel(levelCount: 4, coins: 3000, (save, runnerZ) =>
        {
            var gate = SceneObject.FindFirstOfType<GateMoney>();
            if (green == null && gate != null && gate.IsGreen && gate.canCollect && gate.Transform.Position.Z - runnerZ is > 5f and < 12f)
            {
                green = save("gates_money_green");
            }
        });

        Assert.True(green != null, "the money gate was never seen green ahead of the runner; " + shots);
        WindowRunTests.AssertLooksDrawn(PngImage.Read(green));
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
