/*
 * Steps a private engine runtime at a fixed 1/60 s and reports the time and the allocated bytes of
 * an average frame. Run fills the pools from templates, places the targets and launches the first
 * arrows, and only then starts its two loops. The warm-up and the timed loop do the same work:
 * Relaunch swaps arrows that are back in the pool for new ones, then the runtime steps one frame.
 * One launch counter runs through both loops and picks each arrow's starting place.
 */
using System.Diagnostics;
using System.Numerics;
using Fletchline.Engine;

namespace Fletchline.Bench.Suites;

/// <summary>
/// 200 pooled arrows in flight, every frame's work but drawing: the frame loop, physics with continuous
/// detection, the arrows' growth and lifetime, contacts with a row of open gates they pass and a back
/// wall that uses them up, looks and bodies back to the pools, and the bow's part of nocking and
/// launching replacements as arrows finish. Warm figures after a warm-up.
/// </summary>
public sealed class ArrowsSuite : IBenchSuite
{
    private const float FrameDt = 1f / 60f;
    private const int InFlight = 200;
    /// <summary>
    /// 600 frames at 1/60 s are 10 simulated seconds, both for the warm-up and for the timed part.
    /// </summary>
    private const int WarmUpFrames = 600;
    private const int TimedFrames = 600;

    public string Name => "arrows";

    public void Run(BenchReport report)
    {
        using var rt = new EngineRuntime(new EngineOptions { Seed = 1, LogToConsole = false });
        var world = PhysicsWorld.Of(rt);
        // With sleeping off, bodies that come to rest are still simulated, so the load does not
        // shrink during the run.
        world.AllowSleeping = false;
        new SceneObject("Timers").AddComponent<UtilityRoutines>();
        var pools = BuildPools(rt);
        for (int k = 0; k < 5; k++)
        {
            rt.Frame(FrameDt);
        }

        pools.Initialize(new List<int> { InFlight, 1 });
        for (int k = 0; k < 5; k++)
        {
            rt.Frame(FrameDt);
        }

        BuildTargets();
        var arrows = new List<BulletInGame>(InFlight);
        var magazine = new BulletInMagazine(0, BulletTags.None);
        for (int k = 0; k < InFlight; k++)
        {
            arrows.Add(Launch(pools, magazine, k));
        }

        // Also the index of the next launch: the first 200 arrows used 0 to 199.
        int launched = InFlight;
        for (int k = 0; k < WarmUpFrames; k++)
        {
            launched = Relaunch(pools, magazine, arrows, launched);
            rt.Frame(FrameDt);
        }

        // Remembered so that the note counts only the replacements made in the timed frames, not
        // those of the warm-up.
        int before = launched;
        // The stopwatch is made before the count starts: its own 40 bytes are not the frame's.
        var sw = new Stopwatch();
        // Counts this thread's allocations only; whatever other threads allocate is not in the
        // figure.
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        sw.Start();
        for (int k = 0; k < TimedFrames; k++)
        {
            launched = Relaunch(pools, magazine, arrows, launched);
            rt.Frame(FrameDt);
        }

        // Read before anything else, because the watch is still running and would count the
        // reporting too.
        double ms = sw.Elapsed.TotalMilliseconds / TimedFrames;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        report.Figure("arrows.in_flight_200.ms_per_frame", ms);
        // The cast keeps fractions: 300 bytes over 600 frames give 0.5, where integer division
        // would give 0.
        report.Figure("arrows.in_flight_200.bytes_per_frame", (double)bytes / TimedFrames);
        report.Note($"arrows: {launched - before} relaunched in {TimedFrames} frames, {world.BodyCount} bodies, {world.ColliderCount} colliders");
    }

    // Keeps 200 in the air: an arrow whose body went back is replaced by a fresh nock and launch.
    private static int Relaunch(ObjectPoolerBullet pools, BulletInMagazine magazine, List<BulletInGame> arrows, int launched)
    {
        for (int k = 0; k < arrows.Count; k++)
        {
            if (arrows[k].IsInPool)
            {
                // The new arrow takes the finished one's slot, so the list keeps its length. The
                // old counter value goes to Launch and the raised one is returned, which the
                // caller must store or starting places would repeat.
                arrows[k] = Launch(pools, magazine, launched++);
            }
        }

        return launched;
    }

    /// <summary>
    /// Takes an arrow from the pool, places it on a grid chosen by n, then loads and shoots it; the
    /// position is set before Shoot so that the flight starts there.
    /// </summary>
    private static BulletInGame Launch(ObjectPoolerBullet pools, BulletInMagazine magazine, int n)
    {
        var arrow = pools.SpawnBulletParrentFromPool(Vector3.Zero, Quaternion.Identity, null)!;
        // Twenty columns 0.5 apart, centred on x = 0, and ten rows 0.3 apart from y = 0.5 up. For
        // n = 47 the column is 7 and the row 2, so x = -1.25 and y = 1.1. The pattern repeats
        // after 200 launches, and its reach (x within 4.75, y up to 3.2) lies inside the faces of
        // the gates and the wall.
        float x = (n % 20 - 9.5f) * 0.5f;
        float y = 0.5f + (n / 20 % 10) * 0.3f;
        arrow.Transform.Position = new Vector3(x, y, 0f);
        arrow.Transform.Rotation = Quaternion.Identity;
        arrow.Init(magazine, null);
        arrow.Shoot(Vector3.UnitZ, false, null);
        return arrow;
    }

    private static ObjectPoolerBullet BuildPools(EngineRuntime rt)
    {
        var obj = new SceneObject("ArrowPools");
        // Kept inactive until the templates and sizes below are set, so the pooler does not go
        // live half configured; activating it has to stay the last step.
        obj.SetActive(false);
        var pools = obj.AddComponent<ObjectPoolerBullet>();
        using (rt.BeginTemplateBuild())
        {
            for (int k = 0; k < 2; k++)
            {
                var look = new SceneObject("ArrowLook" + k);
                look.AddComponent<BulletMergeVisual>();
                pools.Pools.Add(new ObjectPoolerBullet.PoolObject { Type = k, Template = look });
            }

            var body = new SceneObject("ArrowBody");
            var rb = body.AddComponent<RigidBody>();
            rb.IsKinematic = true;
            rb.UseGravity = false;
            rb.ContinuousDetection = true;
            var box = body.AddComponent<BoxCollider>();
            box.Size = new Vector3(0.08f, 0.08f, 0.8f);
            var pivot = new SceneObject("Pivot");
            pivot.Transform.SetParent(body.Transform, false);
            // Half of the box's 0.8 length, which puts the pivot at the back end of the arrow.
            pivot.Transform.LocalPosition = new Vector3(0f, 0f, -0.4f);
            var arrow = body.AddComponent<BulletInGame>();
            arrow.rb = rb;
            arrow.arrowParent = pivot.Transform;
            pools.bulletTemplate = arrow;
        }

        // 250 bodies for 200 arrows, which leaves 50 to spare.
        pools.bulletParentCount = InFlight + 50;
        pools.maxBullet = InFlight * 2;
        obj.SetActive(true);
        return pools;
    }

    private static void BuildTargets()
    {
        for (int k = 0; k < 3; k++)
        {
            var gate = new SceneObject("Gate" + k);
            gate.Transform.Position = new Vector3(0f, 2f, 15f + k * 10f);
            var box = gate.AddComponent<BoxCollider>();
            box.Size = new Vector3(12f, 5f, 0.3f);
            // A trigger reports the overlap without blocking, unlike the solid collider of the
            // back wall.
            box.IsTrigger = true;
            gate.AddComponent<OpenGate>();
        }

        var wall = new SceneObject("Wall");
        wall.Transform.Position = new Vector3(0f, 2f, 60f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(14f, 6f, 1f);
        wall.AddComponent<Wall>();
    }

    /// <summary>
    /// Counts its hits and tells arrows that they may fly on, so one arrow can meet all three gates
    /// on its way to the wall.
    /// </summary>
    private sealed class OpenGate : Component, IHittable, IArrowPassThrough
    {
        public int hits;

        public bool Hit(BulletInMagazine hitBullet, Vector3 pos, Vector3 normal)
        {
            hits++;
            return false;
        }

        public bool LetsArrowsThrough() => true;
    }

    /// <summary>
    /// Answers Hit as the gates do but does not implement IArrowPassThrough; that and its solid
    /// collider set it apart from them.
    /// </summary>
    private sealed class Wall : Component, IHittable
    {
        public int hits;

        public bool Hit(BulletInMagazine hitBullet, Vector3 pos, Vector3 normal)
        {
            hits++;
            return false;
        }
    }
}
