using Fletchline.Desktop.Tests.Support;
using Fletchline.Engine;
using State = GameStatesController.State;

namespace Fletchline.Desktop.Tests.Window;

/// <summary>
/// The game played in its real window from a fresh data folder, by the scripted player's fingers, through
/// level 3, in named steps (an error line in the log fails the step it was written in): screenshots of the
/// merge screen, the run, the first-person climax and the win panel of every level are kept in the test
/// output's screenshots folder for a person to look at; so are the chest of the first level that unlocks a
/// buff, with the buff's model in it, and the new-buff panel that follows.
/// </summary>
public sealed class PlayedWindowTests
{
    private const float FrameDelta = 1f / 60f;
    private const int Levels = 3;

    // Ten minutes of play at most; three levels take about four.
    private const int FrameLimit = 60 * 600;

    private sealed class Moment
    {
        public State State;
        public float After;
        public string Name = "";
        public bool Taken;
    }

    [DisplayFact(InProcess = true)]
    public void ThreeLevelsPlayedInTheWindowEachEndInAWinAndLeaveTheirScreenshots()
    {
        using var log = new LogCapture();
        var data = Path.Combine(Path.GetTempPath(), "fletchline-desktop-tests", Guid.NewGuid().ToString("N"));
        DesktopProcess.SeedConsent(data);
        var options = LaunchOptions.Parse(["--data-dir", data, "--seed", "1", "--uncapped"], out var error);
        Assert.True(options is not null, error);

        var input = new ScriptedInput();
        var player = new ScriptedPlayer(input, FrameDelta);
        var results = new List<State>();
        var trail = new List<string>();
        var shots = new List<string>();
        GameStatesController? states = null;
        int level = 1;
        int frames = 0;
        float inState = 0f;
        var lastState = State.NONE;
        int panelWins = 0;
        var moments = NewMoments();
        var buffShots = new List<Moment>
        {
            new() { State = State.OpeningLastTreasure, After = 0.05f, Name = "buff-chest.png" },
            new() { State = State.OpeningLastTreasure, After = 0.8f, Name = "new-buff-panel.png" },
        };

        // Each level's phases in order, then the next level's merge screen; a failure names the one it waited for.
        var steps = new PolledSteps(log)
        {
            Context = () => $"{frames} frames; {string.Join(", ", results)}; {string.Join(" ", trail)}",
        };
        for (int l = 1; l <= Levels; l++)
        {
            int at = l;
            steps.Until($"level {at}: merge screen shown", () => level == at && lastState == State.Merge)
                .Until($"level {at}: run started", () => level == at && lastState == State.Runner)
                .Until($"level {at}: first-person climax", () => level == at && lastState == State.FPS)
                .Until($"level {at}: result panel shown", () => level == at && lastState is State.Win or State.Lose or State.OpeningLastTreasure);
        }

        steps.Until($"level {Levels + 1}: merge screen shown", () => level > Levels && lastState == State.Merge && inState > 1f);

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
                    // The scene was rebuilt: the last level's state machine is destroyed (and equals null).
                    if (states is not null)
                    {
                        level++;
                        moments = NewMoments();
                    }

                    states = now;
                    player.NewLevel();
                }

                if (states != null && !states.IsDestroyed)
                {
                    var s = states.CurrentState;
                    inState = s == lastState ? inState + FrameDelta : 0f;
                    if (s != lastState && s is State.Win or State.Lose)
                    {
                        results.Add(s);
                    }

                    // A level won through the new-buff panel passes from Win to WinToMerge within one call.
                    if (s != lastState && s == State.WinToMerge && lastState == State.OpeningLastTreasure)
                    {
                        results.Add(State.Win);
                        panelWins++;
                    }

                    if (s != lastState)
                    {
                        trail.Add($"{level}:{s}@{frames}");
                    }

                    lastState = s;
                }

                player.Think();

                // Done once the level after the last one shows its merge screen, or after ten minutes of play.
                return steps.Poll() && frames < FrameLimit;
            },
            AfterDraw = (_, save) =>
            {
                if (level > Levels)
                {
                    return;
                }

                foreach (var m in buffShots)
                {
                    if (!m.Taken && lastState == m.State && inState >= m.After)
                    {
                        m.Taken = true;
                        var path = Path.Combine(DesktopProcess.ScreenshotFolder, m.Name);
                        if (save(path))
                        {
                            shots.Add(path);
                        }
                    }
                }

                foreach (var m in moments)
                {
                    if (!m.Taken && lastState == m.State && inState >= m.After)
                    {
                        m.Taken = true;
                        var path = Path.Combine(DesktopProcess.ScreenshotFolder, $"level{level}_{m.Name}.png");
                        if (save(path))
                        {
                            shots.Add(path);
                        }
                    }
                }
            },
        };

        int code = DesktopApp.Run(options!, driver: driver);
        Assert.Equal(ExitCodes.Ok, code);
        steps.AssertDone();
        Assert.All(results.GetRange(0, Levels), r => Assert.Equal(State.Win, r));
        // Every level leaves its merge screen, run and climax, and its win panel or, won through the
        // new-buff panel, that panel.
        Assert.All(buffShots, m => Assert.True(m.Taken, m.Name + " was not taken"));
        Assert.Equal((Levels * 4) - panelWins + buffShots.Count, shots.Count);
        foreach (var path in shots)
        {
            WindowRunTests.AssertLooksDrawn(PngImage.Read(path));
        }
    }

    private static List<Moment> NewMoments() =>
    [
        new Moment { State = State.Merge, After = 1.5f, Name = "merge" },
        new Moment { State = State.Runner, After = 6f, Name = "run" },
        new Moment { State = State.FPS, After = 1.5f, Name = "climax" },
        new Moment { State = State.Win, After = 1.2f, Name = "win" },
    ];
}
