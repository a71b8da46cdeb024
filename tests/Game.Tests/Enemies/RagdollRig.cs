using System.Numerics;
using Fletchline.Engine;
using Fletchline.Engine.Content;

namespace Fletchline.Game.Tests.Enemies;

/// <summary>
/// A headless runtime for the active-ragdoll enemies and bosses of the shipped content: the shared timer,
/// the enemy tunables (dead layer 10), the game's layer rule for walking characters (layer 14), the arrow table, a road to stand on, and a runner standing at the
/// origin on its path follower. Stepped at 60 frames per second; the log is recorded.
/// </summary>
public sealed class RagdollRig : IDisposable
{
    public const float Dt = 1f / 60f;

    private static ContentLibrary? _library;

    public RagdollRig()
    {
        Physics.ResetSettings();
        Log.LineWritten += Record;
        Rt = new EngineRuntime(new EngineOptions { Seed = 1, LogToConsole = false });
        ObjectPooler.PoolDictionary.Clear();
        new SceneObject("Timers").AddComponent<UtilityRoutines>();
        Tunables = new SceneObject("Enemies").AddComponent<EnemyController>();
        Tunables.deadEnemyLayer = 10;
        var table = new SceneObject("Arrows").AddComponent<BulletLevelController>();
        table.bulletLevelContainers.Add(new BulletLevelContainer { level = 1, damageInt = 1, force = 1000f, unpin = 10f });
        table.bulletLevelContainers.Add(new BulletLevelContainer { level = 2, damageInt = 10, force = 1000f, unpin = 10f });
        table.BuildTable();
        // As in the game scene: a walking character's capsule only meets other walkers' capsules.
        for (int layer = 0; layer < 14; layer++)
        {
            Physics.IgnoreLayerCollision(14, layer);
        }

        var road = new SceneObject("Road");
        road.Transform.Position = new Vector3(0f, -0.5f, 0f);
        road.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 200f);

        var player = new SceneObject("Player");
        player.SetActive(false);
        var follower = player.AddComponent<PathFollower>();
        Runner = player.AddComponent<PlayerMovementController>();
        Runner.splineFollower = follower;
        player.SetActive(true);
    }

    public static ContentLibrary Library =>
        _library ??= new ContentLibrary(Path.Combine(Fletchline.Game.Tests.Cycle.CycleGame.RepoRoot(), "content"), typeof(GameStatesController).Assembly);

    public EngineRuntime Rt { get; }

    public EnemyController Tunables { get; }

    public PlayerMovementController Runner { get; }

    public List<(LogLevel Level, string Text)> Lines { get; } = new();

    public IEnumerable<string> Errors => Lines.Where(l => l.Level >= LogLevel.Error).Select(l => l.Text);

    public SceneObject Spawn(string template, Vector3 at, float turn = 180f) =>
        EngineObject.Instantiate(Library.GetTemplate(template), at, Rotations.Euler(0f, turn, 0f));

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            Rt.Frame(Dt);
        }
    }

    public void Seconds(float s) => Frames((int)MathF.Ceiling(s / Dt));

    public void Dispose()
    {
        ObjectPooler.PoolDictionary.Clear();
        Rt.Dispose();
        Log.LineWritten -= Record;
        Physics.ResetSettings();
    }

    private void Record(LogLevel level, string text) => Lines.Add((level, text));
}
