using System.Diagnostics;
using System.Numerics;
using Fletchline.Engine;
using Fletchline.Engine.Content;
using Fletchline.Testing;

namespace Fletchline.Bench.Suites;

/// <summary>
/// The shipped normal enemy, 80 of them made from their template: 60 walking at a runner with their
/// animators on (one that comes within reach of the runner is put back at the far end, so the stream
/// keeps walking rather than piling up on one spot), and 20 killed ones tumbling as ragdolls on the
/// dead-enemy layer, thrown up again in turn so they keep falling. Every frame's work but drawing at
/// a fixed 1/60 s: the frame loop, the enemies' steps, poses, routines and timers, and physics. Warm
/// figures after a warm-up.
/// </summary>
public sealed class EnemiesSuite : IBenchSuite
{
    private const float FrameDt = 1f / 60f;
    private const int Walking = 60;
    private const int Falling = 20;
    private const int WarmUpFrames = 600;
    private const int TimedFrames = 600;

    // The runner stands at the origin facing +z; the walkers come from a field this long beyond Near.
    private const float Near = 5f;
    private const float FieldLength = 30f;

    private static readonly Quaternion Facing = Rotations.Euler(0f, 180f, 0f);

    public string Name => "enemies";

    public void Run(BenchReport report)
    {
        int warnings = 0;
        string? firstWarning = null;
        Action<LogLevel, string> listen = (level, text) =>
        {
            if (level >= LogLevel.Warning)
            {
                warnings++;
                firstWarning ??= text;
            }
        };
        Log.LineWritten += listen;
        try
        {
            Measure(report);
        }
        finally
        {
            Log.LineWritten -= listen;

            // The layer names and pairs are process-wide; the next suite starts from the defaults.
            Physics.ResetSettings();
            Layers.Reset();
        }

        if (warnings > 0)
        {
            report.Note($"enemies: {warnings} warnings logged, first: {firstWarning}");
        }
    }

    private static void Measure(BenchReport report)
    {
        using var rt = new EngineRuntime(new EngineOptions { Seed = 1, LogToConsole = false });
        ObjectPooler.PoolDictionary.Clear();
        var library = new ContentLibrary(RepoPaths.Content, typeof(EnemyClassic).Assembly);
        var world = PhysicsWorld.Of(rt);

        BuildServices();
        var runner = new SceneObject("Runner");
        runner.AddComponent<PlayerMovementController>();
        var ground = new SceneObject("Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 20f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 80f);

        var template = library.GetTemplate("EnemyNormal");
        var walkers = new List<EnemyClassic>(Walking);
        var corpses = new List<EnemyClassic>(Falling);
        for (int k = 0; k < Walking + Falling; k++)
        {
            // A staggered block ahead of the runner, as a group stands on the track.
            float x = (k % 10 - 4.5f) * 1.2f;
            float z = Near + 3f + ((k / 10) * (FieldLength / 8f)) + ((k % 2) * 0.6f);
            var obj = EngineObject.Instantiate(template, new Vector3(x, 0f, z), Facing);
            var e = obj.GetComponent<EnemyClassic>()!;
            (k % 4 == 0 && corpses.Count < Falling ? corpses : walkers).Add(e);
        }

        rt.Frame(FrameDt);
        rt.Frame(FrameDt);
        foreach (var e in walkers)
        {
            e.ActivateAnimator();
            e.ActivateOutline();
            e.walkingTowardsPlayer = true;
            e.StartWalking(new Vector2(2f, 3.5f), 2f);
        }

        foreach (var e in corpses)
        {
            // Kept on the ground for the whole run: the normal vanish would take them away in a second.
            e.vanishDelay = 1e6f;
            e.ActivateAnimator();
            e.InstantKill();
        }

        for (int k = 0; k < WarmUpFrames; k++)
        {
            Toss(corpses, k);
            Recycle(walkers);
            rt.Frame(FrameDt);
        }

        // The stopwatch is made before the count starts: its own bytes are not the frame's.
        var sw = new Stopwatch();
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        sw.Start();
        for (int k = 0; k < TimedFrames; k++)
        {
            Toss(corpses, WarmUpFrames + k);
            Recycle(walkers);
            rt.Frame(FrameDt);
        }

        double ms = sw.Elapsed.TotalMilliseconds / TimedFrames;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        report.Figure("enemies.walking_60_falling_20.ms_per_frame", ms);
        report.Figure("enemies.walking_60_falling_20.bytes_per_frame", (double)bytes / TimedFrames);

        int walking = 0;
        foreach (var e in walkers)
        {
            walking += e.CurrentState == EnemyBase.State.Walking && e.SceneObject.ActiveSelf ? 1 : 0;
        }

        int ragdolls = 0;
        foreach (var e in corpses)
        {
            ragdolls += e.CurrentState == EnemyBase.State.Dead && e.SceneObject.ActiveSelf && !e.ragdollRbs[0].IsKinematic ? 1 : 0;
        }

        report.Note($"enemies: {walking} walking, {ragdolls} ragdolls, {world.BodyCount} bodies ({world.AwakeBodyCount} awake), {world.ColliderCount} colliders, "
            + $"last step solver {world.SolverMilliseconds:0.000} ms, poses and contacts {world.ContactMilliseconds:0.000} ms");
    }

    // The shared timer, the enemy tunables as the game scene sets them, the layer table, and a state
    // machine in the run phase (enemies ask it every step whether the level is over).
    private static void BuildServices()
    {
        var layers = new SceneObject("PhysicsLayers").AddComponent<PhysicsLayers>();
        layers.layers.Add(new PhysicsLayers.Entry { layer = 8, name = "Arrow" });
        layers.ignoredPairs.Add(new PhysicsLayers.Pair { a = 8, b = 8 });
        new SceneObject("Timers").AddComponent<UtilityRoutines>();
        var tunables = new SceneObject("Enemies").AddComponent<EnemyController>();
        tunables.deadEnemyLayer = PhysicsLayers.DeadEnemyLayer;
        tunables.enemyBulletLifetime = 4f;
        tunables.speedRange = new Vector2(2f, 3.5f);
        tunables.maxDur = 2f;
        tunables.canFreakingMove = true;
        var states = new SceneObject("States").AddComponent<GameStatesController>();
        states.CurrentState = GameStatesController.State.Runner;
    }

    // A walker that has come within reach of the runner (at the origin) starts again the field's
    // length further away, facing the runner: in the game it would have ended the run.
    private static void Recycle(List<EnemyClassic> walkers)
    {
        for (int i = 0; i < walkers.Count; i++)
        {
            var rb = walkers[i].enemyRb!;
            var p = rb.Position;
            if (p.Z < Near)
            {
                rb.Position = new Vector3(((i % 10) - 4.5f) * 1.2f, p.Y, p.Z + FieldLength);
                rb.Rotation = Facing;
            }
        }
    }

    // Each corpse is thrown up again every 90 frames, in turn, so the twenty keep falling and
    // tumbling rather than coming to rest.
    private static void Toss(List<EnemyClassic> corpses, int frame)
    {
        for (int i = 0; i < corpses.Count; i++)
        {
            if ((frame + (i * 4)) % 90 != 0)
            {
                continue;
            }

            var parts = corpses[i].ragdollRbs;
            var kick = new Vector3((i % 3) - 1f, 6f, ((i % 5) - 2f) * 0.5f);
            for (int p = 0; p < parts.Count; p++)
            {
                parts[p].Velocity = kick;
                parts[p].AngularVelocity = new Vector3(0f, 0f, 2f * ((p % 3) - 1f));
            }
        }
    }
}
