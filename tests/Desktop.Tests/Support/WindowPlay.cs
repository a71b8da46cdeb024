using System.Numerics;
using System.Text.Json;
using Fletchline.Engine;
using Fletchline.Testing;
using State = GameStatesController.State;

namespace Fletchline.Desktop.Tests.Support;

/// <summary>
/// What the window tests that play the game in the test process share: a data folder whose player has
/// saved what the test needs, a run from the merge screen driven by the pointer, a level played by the
/// scripted player's fingers, and the clicks. Import it with <c>using static</c>.
/// </summary>
public static class WindowPlay
{
    public const float FrameDelta = 1f / 60f;

    private const int LevelFrameLimit = 60 * 180;

    /// <summary>A new data folder whose saved ints and strings are these; its player has accepted the consent popup already.</summary>
    public static string Seed(Dictionary<string, int> ints, Dictionary<string, string>? strings = null)
    {
        var data = Path.Combine(Path.GetTempPath(), "fletchline-desktop-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        ints.TryAdd("VantorGDPR", 1);
        var prefs = new { format = 1, ints, floats = new Dictionary<string, float>(), strings = strings ?? new Dictionary<string, string>() };
        File.WriteAllText(Path.Combine(data, "prefs.json"), JsonSerializer.Serialize(prefs));
        return data;
    }

    /// <summary>
    /// Runs the window on <paramref name="data"/>. From the first frame <paramref name="ready"/> holds (by
    /// default: the merge screen is up) the step is called every frame with the seconds since then, the
    /// pointer and a way to ask for a screenshot of that frame; false ends the run. A click is a press
    /// held for one frame.
    /// </summary>
    public static void Run(string data, Func<float, ScriptedInput, Func<string, string>, bool> step, Func<bool>? ready = null)
    {
        var options = LaunchOptions.Parse(["--data-dir", data, "--seed", "1", "--uncapped"], out var error);
        Assert.True(options is not null, error);
        var input = new ScriptedInput();
        var pending = new List<string>();
        var started = ready ?? MergeScreenShown;
        float t = 0f;
        bool running = false;
        bool done = false;
        var driver = new WindowDriver
        {
            Input = input,
            FixedDelta = FrameDelta,
            BeforeFrame = _ =>
            {
                if (input.PointerHeld)
                {
                    input.ReleaseFinger();
                }

                // A screenshot asked for is saved once the frame is drawn, so that frame is always run.
                if (done)
                {
                    return pending.Count > 0;
                }

                running |= started();
                if (!running)
                {
                    return true;
                }

                t += FrameDelta;
                done = !step(t, input, name =>
                {
                    var path = Path.Combine(DesktopProcess.ScreenshotFolder, name);
                    pending.Add(path);
                    return path;
                });
                return !done || pending.Count > 0;
            },
            AfterDraw = (_, save) =>
            {
                foreach (var path in pending)
                {
                    Assert.True(save(path), "could not save " + path);
                }

                pending.Clear();
            },
        };

        Assert.Equal(ExitCodes.Ok, DesktopApp.Run(options!, driver: driver));
    }

    /// <summary>
    /// Plays the level after <paramref name="levelCount"/> won levels, with <paramref name="coins"/> saved,
    /// until its run ends; <paramref name="look"/> runs after each drawn frame of the run with a way to
    /// save a screenshot by name (its path, or null when it could not be saved) and the runner's depth.
    /// Gives back the states the level went through, with their frames.
    /// </summary>
    public static string PlayLevel(int levelCount, int coins, Action<Func<string, string?>, float> look)
    {
        var data = Seed(new Dictionary<string, int> { ["LevelCount"] = levelCount, ["CurrentPrecise_totalCoin"] = coins });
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
                return !done && frames < LevelFrameLimit;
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

    /// <summary>The game scene is up in the merge state, its backdrop faded away.</summary>
    public static bool MergeScreenShown() =>
        Scenes.Active.Name == "Game" && Singleton<GameStatesController>.I is { CurrentState: State.Merge } s && !s.IsDestroyed
        && Singleton<BackgroundManager>.I?.backgroundCanvasGroup is { Alpha: 0f };

    /// <summary>Presses the finger on the centre of an interface element.</summary>
    public static void Click(ScriptedInput input, Component element) => input.PressFinger(UiCoordinates.GetScreenCenter(element.Transform));

    /// <summary>Presses the finger where the main camera sees <paramref name="world"/>.</summary>
    public static void ClickWorld(ScriptedInput input, Vector3 world)
    {
        var p = Camera.Main!.WorldToScreenPoint(world);
        input.PressFinger(new Vector2(p.X, p.Y));
    }
}
