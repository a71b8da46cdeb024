/*
 * Sets up the small scene the gate tests share and offers helpers for arrows, child objects and
 * labels. The constructor runs before that of a derived class, so the timer, the tuning, the arrow
 * table and the runner exist when a test begins to build gates. Tests change Vars before they
 * start a gate, and move Runner to bring it near one.
 */
using System.Numerics;
using Fletchline.Engine;

namespace Fletchline.Game.Tests.Track.Gates;

/// <summary>
/// A headless runtime with what gates read: the shared timer, the global tuning, the arrow table
/// (arrow level 0 deals 1, level 1 deals 3, level 2 deals 5; other levels 0) and a runner whose
/// look target stands at the origin.
/// </summary>
public abstract class GateFixture : RuntimeFixture
{
    protected const float Dt = 1f / 60f;

    protected GateFixture()
    {
        // The pool dictionary is static and outlives a test, so it is emptied here and again in
        // Cleanup; otherwise one test could meet pooled objects of another.
        ObjectPooler.PoolDictionary.Clear();
        new SceneObject("Timers").AddComponent<UtilityRoutines>();
        Vars = new SceneObject("Vars").AddComponent<GameVariablesController>();
        var table = new SceneObject("Arrows").AddComponent<BulletLevelController>();
        table.bulletLevelContainers.Add(new BulletLevelContainer { level = 0, damageInt = 1 });
        table.bulletLevelContainers.Add(new BulletLevelContainer { level = 1, damageInt = 3 });
        table.bulletLevelContainers.Add(new BulletLevelContainer { level = 2, damageInt = 5 });
        // Called once the three rows are in, since the lookup is built from them.
        table.BuildTable();
        var runner = new SceneObject("Runner");
        Runner = runner.AddComponent<PlayerMovementController>();
        var look = new SceneObject("LookTarget");
        // Parented with no offset, the look target sits on the runner and follows when a test
        // moves it.
        look.Transform.SetParent(runner.Transform, false);
        Runner.lookTarget = look.Transform;
    }

    protected EngineRuntime Rt => Runtime;

    protected GameVariablesController Vars { get; }

    protected PlayerMovementController Runner { get; }

    protected override void Cleanup() => ObjectPooler.PoolDictionary.Clear();

    protected static BulletInMagazine Arrow(int level) => new(level, BulletTags.None);

    protected static SceneObject Child(SceneObject parent, string name, Vector3 local = default)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform, false);
        // Set after parenting, so the position counts from the parent.
        obj.Transform.LocalPosition = local;
        return obj;
    }

    protected static WorldText Label(SceneObject parent) => Child(parent, "Label").AddComponent<WorldText>();
}
