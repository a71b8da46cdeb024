using Fletchline.Engine;
using Fletchline.Engine.Hosting;

namespace Fletchline.Game.Tests.Cycle;

/// <summary>
/// The shipped game, headless, from the loading scene: a fresh data folder per game (or a given one, to
/// reopen a game), a seeded runtime stepped at 60 frames per second, and the log lines it wrote.
/// </summary>
public sealed class CycleGame : IDisposable
{
    private readonly bool _ownsData;

    public CycleGame(bool dev = false, string? dataDirectory = null)
    {
        CoreHooks.Clear();
        _ownsData = dataDirectory is null;
        DataDirectory = dataDirectory ?? NewDataDirectory();
        Log.LineWritten += Record;
        Host = new HeadlessHost(new HostOptions
        {
            ContentRoot = Path.Combine(RepoRoot(), "content"),
            DataDirectory = DataDirectory,
            Seed = 1,
            LogToConsole = false,
            DeveloperMode = dev,
            ComponentAssemblies = new[] { typeof(GameStatesController).Assembly },
        });
    }

    public HeadlessHost Host { get; }

    public string DataDirectory { get; }

    public List<string> Lines { get; } = new();

    public static GameStatesController States => Singleton<GameStatesController>.I ?? throw new InvalidOperationException("no state machine");

    public static LevelManager Levels => Singleton<LevelManager>.I ?? throw new InvalidOperationException("no level manager");

    public static UIManager Ui => Singleton<UIManager>.I ?? throw new InvalidOperationException("no interface");

    public static CanvasGroup Cover => Singleton<BackgroundManager>.I!.backgroundCanvasGroup!;

    public static bool InGameScene => Scenes.Active.Name == "Game";

    public static string NewDataDirectory()
    {
        var dir = Path.Combine(Path.GetTempPath(), "fl-cycle-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    public static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Fletchline.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new InvalidOperationException("Fletchline.slnx not found above " + AppContext.BaseDirectory);
    }

    /// <summary>Opens the game and waits for the merge screen of the first scene with its cover faded out.</summary>
    public CycleGame Open()
    {
        Assert.True(Host.Start());
        Assert.True(Host.StepUntil(() => InGameScene, 600), "the game scene never came");
        WaitForMergeScreen();
        return this;
    }

    public void WaitForMergeScreen() =>
        Assert.True(Host.StepUntil(() => InGameScene && States.CanMerge && Cover.Alpha == 0f, 600), "the merge screen never came");

    /// <summary>The merge grid's hand-over, scripted: the calls it makes, in its order, up to the run.</summary>
    public void HandOverToRun()
    {
        var states = States;

        // Play first shows the merge bow (hidden on the merge screen), then the hand-over begins.
        Singleton<MergeGunController>.I?.StartGun();
        states.MergeToCollectStart();
        Assert.Equal(GameStatesController.State.MergeToCollect, states.CurrentState);
        states.MergeEnd();
        Singleton<ObjectPoolerBullet>.I!.Initialize(new List<int> { 4, 2 });
        Host.Step(10);
        states.MergeToCollectEnd();
        Assert.Equal(GameStatesController.State.CollectToRunner, states.CurrentState);
        Assert.True(Host.StepUntil(() => states.CurrentState == GameStatesController.State.Runner, 120), "the run never started");
    }

    /// <summary>Steps until the game scene has been loaded again and shows its merge screen.</summary>
    public void WaitForReload(GameStatesController before)
    {
        Assert.True(Host.StepUntil(() => before.IsDestroyed, 600), "the game scene was not reloaded");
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
        Assert.True(Host.StepUntil(() => grid.playButtonHiddden, 120), "the empty first level did not hide Play");
        ClickOnScreen(grid.spawnButton!);
        Assert.True(Host.StepUntil(() => grid.playButton!.IsActiveAndEnabled, 60), "buying an arrow did not bring Play back");
        ClickOnScreen(grid.playButton!);
        Assert.True(Host.StepUntil(() => States.CurrentState == GameStatesController.State.Runner, 300), "the play button did not start the run");
    }

    public static void ClickButton(UiButton button)
    {
        Assert.True(button.IsActiveAndEnabled, $"button '{button.Name}' is not shown");
        button.Click();
    }

    private void Record(LogLevel level, string text)
    {
        if (level >= LogLevel.Warning)
        {
            lock (Lines)
            {
                Lines.Add(level + ": " + text);
            }
        }
    }

    public void Dispose()
    {
        Log.LineWritten -= Record;
        Host.Dispose();
        CoreHooks.Clear();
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
}
