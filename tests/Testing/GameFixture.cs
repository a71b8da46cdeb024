using Fletchline.Engine;
using Fletchline.Engine.Hosting;

namespace Fletchline.Testing;

/// <summary>
/// The shipped game, headless, from the loading scene: a fresh data folder per game (or a given one, to
/// reopen a game), a seeded host stepped at 60 frames per second, its log captured (an unexpected error
/// line fails the test), and named steps (<see cref="Step(string, Action)"/>, <see cref="Until"/>) whose
/// name a failure shows. The player has already accepted the consent popup unless <c>consent: false</c>
/// leaves the question open.
/// </summary>
public sealed class GameFixture : IDisposable
{
    private readonly bool _ownsData;
    private bool _disposed;

    /// <summary>Where the consent popup stores the player's answer.</summary>
    public const string ConsentKey = "VantorGDPR";

    public GameFixture(bool dev = false, string? dataDirectory = null, bool consent = true, BuildKind buildKind = BuildKind.Release, string? contentRoot = null)
    {
        _ownsData = dataDirectory is null;
        DataDirectory = dataDirectory ?? NewDataDirectory();
        Logs = new LogCapture();
        try
        {
            Host = new HeadlessHost(new HostOptions
            {
                ContentRoot = contentRoot ?? RepoPaths.Content,
                DataDirectory = DataDirectory,
                Seed = 1,
                LogToConsole = false,
                DeveloperMode = dev,
                BuildKind = buildKind,
                ComponentAssemblies = new[] { typeof(GameStatesController).Assembly },
            });
            if (consent)
            {
                Host.Runtime.Prefs.SetInt(ConsentKey, 1);
            }
        }
        catch
        {
            Logs.Detach();
            throw;
        }

        Steps = new Steps(Logs, () => Host.Step())
        {
            Context = Describe,
        };
    }

    public HeadlessHost Host { get; }

    public string DataDirectory { get; }

    /// <summary>What the engine's log wrote while the game ran.</summary>
    public LogCapture Logs { get; }

    /// <summary>The game's named steps, run on its host's frames.</summary>
    public Steps Steps { get; }

    /// <summary>What a failed step's message tells about the test's own doings (the player's moves, a trail), when set.</summary>
    public Func<string>? Context { get; set; }

    /// <summary>Warning and error lines, each with its level, for failure messages.</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            var lines = new List<string>();
            foreach (var line in Logs.Lines)
            {
                if (line.Level >= LogLevel.Warning)
                {
                    lines.Add(line.ToString());
                }
            }

            return lines;
        }
    }

    public static GameStatesController States => Singleton<GameStatesController>.I ?? throw new InvalidOperationException("no state machine");

    public static LevelManager Levels => Singleton<LevelManager>.I ?? throw new InvalidOperationException("no level manager");

    public static UIManager Ui => Singleton<UIManager>.I ?? throw new InvalidOperationException("no interface");

    public static CanvasGroup Cover => Singleton<BackgroundManager>.I!.backgroundCanvasGroup!;

    public static bool InGameScene => Scenes.Active.Name == "Game";

    /// <summary>The game scene's merge screen is up with its cover faded out.</summary>
    public static bool MergeScreenShown =>
        InGameScene && Singleton<GameStatesController>.I is { CanMerge: true } && Singleton<BackgroundManager>.I?.backgroundCanvasGroup is { Alpha: 0f };

    public static string NewDataDirectory()
    {
        var dir = Path.Combine(Path.GetTempPath(), "fl-cycle-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    /// <summary>A named step: it fails with its name when it throws or logs an error line the test does not expect.</summary>
    public void Step(string name, Action action) => Steps.Step(name, action);

    /// <summary>A named step that gives back what it found.</summary>
    public T Step<T>(string name, Func<T> action) => Steps.Step(name, action);

    /// <summary>Steps frames until <paramref name="condition"/> holds, at most <paramref name="maxFrames"/>; fails with the step's name.</summary>
    public void Until(string name, Func<bool> condition, int maxFrames = 600) => Steps.Until(name, condition, maxFrames);

    /// <summary>Opens the game and waits for the merge screen of the first scene with its cover faded out.</summary>
    public GameFixture Open()
    {
        Step("open the loading scene", () => Assert.True(Host.Start(), "the first scene could not be built"));
        Until("the game scene loaded", () => InGameScene);
        WaitForMergeScreen();
        return this;
    }

    public void WaitForMergeScreen() => Until("merge screen shown", () => MergeScreenShown);

    /// <summary>
    /// The merge grid's hand-over, scripted: the calls it makes, in its order, up to the run, which must start
    /// within <paramref name="runFrames"/> frames (a boss level's hand-over takes longer).
    /// </summary>
    public void HandOverToRun(int runFrames = 120)
    {
        var states = States;
        Step("hand the merge screen over to the run", () =>
        {
            // Play first shows the merge bow (hidden on the merge screen), then the hand-over begins.
            Singleton<MergeGunController>.I?.StartGun();
            states.MergeToCollectStart();
            Assert.Equal(GameStatesController.State.MergeToCollect, states.CurrentState);
            states.MergeEnd();
            Singleton<ObjectPoolerBullet>.I!.Initialize(new List<int> { 4, 2 });
            Host.Step(10);
            states.MergeToCollectEnd();
            Assert.Equal(GameStatesController.State.CollectToRunner, states.CurrentState);
        });
        Until("the run started", () => states.CurrentState == GameStatesController.State.Runner, runFrames);
    }

    /// <summary>Steps until the game scene has been loaded again and shows its merge screen.</summary>
    public void WaitForReload(GameStatesController before)
    {
        Until("the game scene reloaded", () => before.IsDestroyed);
        WaitForMergeScreen();
    }

    /// <summary>Clicks an interface element with the scripted pointer, at the centre the interface lays it out at.</summary>
    public void ClickOnScreen(Component element) => Host.Click(UiCoordinates.GetScreenCenter(element.Transform));

    /// <summary>
    /// The first level's start with the pointer: the empty grid hides Play, the free first arrow is
    /// bought with the coin button, which brings Play back, and Play starts the run.
    /// </summary>
    public void BuyFirstArrowAndPlayWithThePointer()
    {
        var grid = Singleton<GridMerge>.I!;
        Until("the empty first level hid Play", () => grid.playButtonHiddden, 120);
        Step("buy an arrow", () => ClickOnScreen(grid.spawnButton!));
        Until("buying an arrow brought Play back", () => grid.playButton!.IsActiveAndEnabled, 60);
        Step("press Play", () => ClickOnScreen(grid.playButton!));
        Until("the run started", () => States.CurrentState == GameStatesController.State.Runner, 360);
    }

    public static void ClickButton(UiButton button)
    {
        Assert.True(button.IsActiveAndEnabled, $"button '{button.Name}' is not shown");
        button.Click();
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        try
        {
            Host.Dispose();
            if (_ownsData)
            {
                try
                {
                    Directory.Delete(DataDirectory, true);
                }
                catch (IOException)
                {
                }
            }
        }
        finally
        {
            Logs.Dispose();
        }
    }

    // Where the game stood, for a failed step's message, and the warnings it wrote on the way.
    private string Describe()
    {
        var states = Singleton<GameStatesController>.I;
        string state = states is null || states.IsDestroyed ? "none" : states.CurrentState.ToString();
        string text = $"scene {Scenes.Active.Name}, state {state}, frame {GameTime.FrameCount}";
        if (Context?.Invoke() is { Length: > 0 } more)
        {
            text += "; " + more;
        }

        var lines = Lines;
        return lines.Count == 0 ? text : text + "\nlog: " + string.Join(" | ", lines);
    }
}
