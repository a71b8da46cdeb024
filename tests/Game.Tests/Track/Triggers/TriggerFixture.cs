using Fletchline.Engine;
using Fletchline.Game.Tests.Combat;

namespace Fletchline.Game.Tests.Track.Triggers;

/// <summary>
/// The runner fixture in the run phase, plus the level manager with a level root, the global tuning
/// values with the runner on <see cref="RunnerLayer"/>, and colliders to enter the volumes with.
/// </summary>
public sealed class TriggerFixture : IDisposable
{
    public const int RunnerLayer = 11;
    public const int OtherLayer = 0;

    public TriggerFixture()
    {
        Runner = new RunnerFixture();
        Levels = new SceneObject("Levels").AddComponent<LevelManager>();
        LevelRoot = new SceneObject("Track").Transform;
        // Kept inactive: only its piece root is needed, not its build and merge-screen start.
        var levelObj = new SceneObject("Level");
        levelObj.SetActive(false);
        var level = levelObj.AddComponent<LevelScript>();
        level.levelParent = LevelRoot;
        Levels.CurrentLevel = level;
        Vars = new SceneObject("Vars").AddComponent<GameVariablesController>();
        Vars.playerLayer = LayerMask.FromLayer(RunnerLayer);
        Runner.StartRide();
        Runner.Frame();
    }

    public RunnerFixture Runner { get; }

    public LevelManager Levels { get; }

    public Transform LevelRoot { get; }

    public GameVariablesController Vars { get; }

    public GameStatesController States => Runner.States;

    public PlayerMovementController Movement => Runner.Runner;

    public static LayerMask RunnerMask => LayerMask.FromLayer(RunnerLayer);

    /// <summary>A collider on <paramref name="layer"/>, as the runner's (or something else's) would enter a volume.</summary>
    public static Collider Col(int layer = RunnerLayer)
    {
        var obj = new SceneObject(layer == RunnerLayer ? "RunnerBody" : "Other") { Layer = layer };
        return obj.AddComponent<BoxCollider>();
    }

    /// <summary>A component on a fresh object below the level root.</summary>
    public T Add<T>(string name = "Trigger")
        where T : Component, new()
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(LevelRoot, false);
        return obj.AddComponent<T>();
    }

    public void Frames(int n) => Runner.Frames(n);

    public void Dispose() => Runner.Dispose();
}
