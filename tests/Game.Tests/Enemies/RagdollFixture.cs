using System.Numerics;
using Fletchline.Engine;
using Fletchline.Engine.Content;

namespace Fletchline.Game.Tests.Enemies;

/// <summary>
/// A runtime for the active-ragdoll enemies and bosses of the shipped content: the shared timer, the enemy
/// tunables (dead layer 10), the game's layer rule for walking characters (layer 15), the arrow table, a
/// road to stand on, and a runner standing at the origin on its path follower. Stepped at 60 frames per
/// second.
/// </summary>
public sealed class RagdollFixture : RuntimeFixture
{
    public const float Dt = 1f / 60f;

    private static ContentLibrary? _library;

    public RagdollFixture()
    {
        ObjectPooler.PoolDictionary.Clear();
        new SceneObject("Timers").AddComponent<UtilityRoutines>();
        Tunables = new SceneObject("Enemies").AddComponent<EnemyController>();
        Tunables.deadEnemyLayer = 10;
        var table = new SceneObject("Arrows").AddComponent<BulletLevelController>();
        table.bulletLevelContainers.Add(new BulletLevelContainer { level = 1, damageInt = 1, force = 1000f, unpin = 10f });
        table.bulletLevelContainers.Add(new BulletLevelContainer { level = 2, damageInt = 10, force = 1000f, unpin = 10f });
        table.BuildTable();
        // As in the game scene: a walking character's capsule only meets other walkers' capsules.
        for (int layer = 0; layer < 15; layer++)
        {
            Physics.IgnoreLayerCollision(15, layer);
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

    public static ContentLibrary Library => _library ??= new ContentLibrary(RepoPaths.Content, typeof(GameStatesController).Assembly);

    public EnemyController Tunables { get; }

    public PlayerMovementController Runner { get; }

    public SceneObject Spawn(string template, Vector3 at, float turn = 180f) =>
        EngineObject.Instantiate(Library.GetTemplate(template), at, Rotations.Euler(0f, turn, 0f));

    /// <summary>An arrow body of <paramref name="level"/> well off to the side, flying at <paramref name="velocity"/> without gravity.</summary>
    public static BulletInGame Arrow(Vector3 velocity, int level = 1)
    {
        var obj = new SceneObject("Arrow") { Layer = 8 };
        obj.Transform.Position = new Vector3(60f, 5f, 0f);
        var rb = obj.AddComponent<RigidBody>();
        rb.UseGravity = false;
        var arrow = obj.AddComponent<BulletInGame>();
        arrow.rb = rb;
        arrow.BulletTemplate = new BulletInMagazine(level, BulletTags.None);
        rb.Velocity = velocity;
        return arrow;
    }

    protected override void Cleanup() => ObjectPooler.PoolDictionary.Clear();
}
