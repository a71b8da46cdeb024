using System.Diagnostics;
using System.Numerics;
using Fletchline.Engine;

namespace Fletchline.Bench.Suites;

/// <summary>
/// Physics cost per step, single-threaded, through the engine's own components: awake humanoid ragdolls
/// (ten bodies and nine joints each) on a static ground, and fast thin arrows with continuous detection.
/// Each scene is also built on Jitter2 alone (<see cref="RawPhysicsScene"/>) in the same run, and the two
/// are stepped in alternating blocks so a change in the machine's load reaches both: <c>vs_raw</c> is the
/// engine's milliseconds a step over Jitter2's, the median of the ratios of pairs of blocks (one with each
/// side first), so a burst of load on a shared machine that lands on one side of one block does not move it. The two worlds are fed the same
/// numbers, so they play the same scene to the bit, and the run's notes say whether they still do at the
/// end: a pile that moves otherwise makes other contacts and other solver work, and the ratio would
/// compare two scenes. Cold figures cover the first simulated second of a fresh scene; warm ones follow a warm-up.
/// </summary>
public sealed class PhysicsSuite : IBenchSuite
{
    private const float Step = 0.02f;
    private const int ColdSteps = 50;
    private const int WarmUpSteps = 500;
    private const int Blocks = 40;
    private const int BlockSteps = 15;

    public string Name => "physics";

    public void Run(BenchReport report)
    {
        // One throwaway pass so the JIT has compiled the hot paths before anything is timed; the cold
        // figures below then measure a fresh scene's first second, not the JIT.
        var priming = new BenchReport(TextWriter.Null);
        Measure(priming, "prime.ragdolls", false, _ => BuildRagdolls(20), null, () => RawPhysicsScene.Ragdolls(20));
        Measure(priming, "prime.arrows", false, _ => BuildArrows(50), RelaunchArrows, () => RawPhysicsScene.Arrows(50));

        foreach (int count in new[] { 10, 50, 100 })
        {
            Measure(report, $"physics.ragdolls_{count}", count == 100, rt => BuildRagdolls(count), null, () => RawPhysicsScene.Ragdolls(count));
        }

        Measure(report, "physics.arrows_200", true, _ => BuildArrows(200), RelaunchArrows, () => RawPhysicsScene.Arrows(200));
    }

    /// <summary>Where an arrow of the arrow scene starts (and restarts, at z = 0).</summary>
    internal static Vector3 ArrowStart(int i) => new(((i % 40) - 20f) * 1f, 1f + ((i / 40) * 0.4f), -((i * 7) % 30));

    private static void Measure(BenchReport report, string name, bool reportBytes, Action<EngineRuntime> build, Action<List<RigidBody>>? perStep, Func<RawPhysicsScene> buildRaw)
    {
        using var rt = new EngineRuntime(new EngineOptions { Seed = 1, LogToConsole = false });
        rt.Clock.PhysicsStepLength = Step;
        var world = PhysicsWorld.Of(rt);
        world.AllowSleeping = false;
        Bodies.Clear();
        build(rt);
        using var raw = buildRaw();

        // Both return the milliseconds their steps took.
        double Ours(int steps)
        {
            long t0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < steps; i++)
            {
                perStep?.Invoke(Bodies);
                rt.Frame(Step);
            }

            return Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }

        double Raw(int steps)
        {
            long t0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < steps; i++)
            {
                raw.Step(Step);
            }

            return Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }

        double cold = Ours(ColdSteps) / ColdSteps;
        double rawCold = Raw(ColdSteps) / ColdSteps;
        Ours(WarmUpSteps);
        Raw(WarmUpSteps);

        double ours = 0, floor = 0;
        long bytes = 0;
        var ratios = new double[Blocks / 2];
        double pairOurs = 0, pairRaw = 0;
        for (int b = 0; b < Blocks; b++)
        {
            // Which side goes first alternates too, so neither always runs on the other's warm caches. At
            // each swap one side runs twice in a row and finds its own data warm, the other then finds it
            // cold: a single block's ratio leans one way or the other by which side went first, and the
            // blocks' ratios fell into two groups (0.9 and 1.2 on 50 ragdolls) whose median jumped between
            // them from run to run. Two blocks in turn, one of each order, give each side one warm start
            // and one cold one: the ratio is taken over each such pair.
            double rawFirst = b % 2 == 1 ? Raw(BlockSteps) : 0;
            long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
            double ourBlock = Ours(BlockSteps);
            bytes += GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
            double rawBlock = b % 2 == 1 ? rawFirst : Raw(BlockSteps);
            ours += ourBlock;
            floor += rawBlock;
            pairOurs += ourBlock;
            pairRaw += rawBlock;
            if (b % 2 == 1)
            {
                ratios[b / 2] = pairRaw > 0 ? pairOurs / pairRaw : 0;
                pairOurs = 0;
                pairRaw = 0;
            }
        }

        Array.Sort(ratios);

        int timed = Blocks * BlockSteps;
        double warm = ours / timed;
        double rawWarm = floor / timed;
        if (name.StartsWith("prime", StringComparison.Ordinal))
        {
            return;
        }

        report.Note($"{name}: last step solver {world.SolverMilliseconds:0.000} ms, poses and contacts {world.ContactMilliseconds:0.000} ms");
        report.Figure(name + ".ms_per_step", warm);
        report.Figure(name + ".cold_ms_per_step", cold);
        report.Figure(name + ".raw_ms_per_step", rawWarm);
        report.Figure(name + ".raw_cold_ms_per_step", rawCold);
        report.Figure(name + ".vs_raw", (ratios[(ratios.Length / 2) - 1] + ratios[ratios.Length / 2]) / 2);
        if (reportBytes)
        {
            report.Figure(name + ".bytes_per_step", (double)bytes / timed);
        }

        float maxSpeed = 0f, meanSpeed = 0f, meanHeight = 0f;
        foreach (var rb in Bodies)
        {
            float speed = rb.Velocity.Length();
            maxSpeed = MathF.Max(maxSpeed, speed);
            meanSpeed += speed / Bodies.Count;
            meanHeight += rb.Position.Y / Bodies.Count;
        }

        // The fastest of a crowd is one body of a chaotic pile; the mean speed says whether the crowds settle alike.
        var (rawFastest, rawSpeed, rawHeight) = raw.Summary();
        report.Note($"{name}: {Divergence(raw)}");
        report.Note($"{name}: {world.BodyCount} bodies, {world.AwakeBodyCount} awake, {world.ColliderCount} colliders, "
            + $"fastest {maxSpeed:0.00} m/s, mean speed {meanSpeed:0.000} m/s, mean height {meanHeight:0.00} m; raw Jitter2: "
            + $"{raw.BodyCount} bodies, fastest {rawFastest:0.00} m/s, mean speed {rawSpeed:0.000} m/s, mean height {rawHeight:0.00} m");
    }

    private static readonly List<RigidBody> Bodies = new();

    /// <summary>
    /// How far the engine's parts stand from the raw scene's, part by part: the two worlds are built from
    /// the same numbers, so a difference means one of them does something the other does not.
    /// </summary>
    private static string Divergence(RawPhysicsScene raw)
    {
        if (raw.Parts.Count != Bodies.Count)
        {
            return $"the raw scene has {raw.Parts.Count} parts against {Bodies.Count}";
        }

        float worst = 0f;
        int differ = 0;
        for (int i = 0; i < Bodies.Count; i++)
        {
            var ours = Bodies[i];
            var theirs = raw.Parts[i];
            Vector3 p = theirs.Position, v = theirs.Velocity;
            Quaternion q = theirs.Orientation;
            if (ours.Position != p || ours.Rotation != q || ours.Velocity != v)
            {
                differ++;
                worst = MathF.Max(worst, Vector3.Distance(ours.Position, p));
            }
        }

        return differ == 0
            ? $"every part's pose and speed the same as raw Jitter2's, to the bit"
            : $"{differ} of {Bodies.Count} parts differ from raw Jitter2's, by up to {worst:0.000000} m";
    }

    private static void Ground(float size)
    {
        var ground = new SceneObject("Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(size, 1f, size);
    }

    private static void BuildRagdolls(int count)
    {
        int side = (int)MathF.Ceiling(MathF.Sqrt(count));
        Ground(side * 2f + 10f);
        for (int i = 0; i < count; i++)
        {
            float x = ((i % side) - (side / 2f)) * 2f;
            float z = ((i / side) - (side / 2f)) * 2f;
            BuildRagdoll(new Vector3(x, 0.1f + (0.2f * (i % 3)), z));
        }
    }

    // The arms lie along X as Y capsules on turned objects, as the raw scene builds them. X capsules on
    // unturned bodies are the same shapes, but meet the flat ground with exact ties in their support
    // lookups (a direction square to the axis has a zero along it), where turned ones lean a rounding's
    // worth to one end: the two scenes then settled differently. The joints' axes are the same world X,
    // given in the turned arm's frame (its -Y), and the anchors the same points.
    // The raw scene's own turn, to the last bit: a turn worked out otherwise rounds its fourth number the
    // other way, and an arrow meeting a flat target head on tumbles one way or the other from that alone.
    private static readonly Quaternion AlongX = RawPhysicsScene.AlongX;
    private static readonly Vector3 ArmAxis = -Vector3.UnitY;

    // The arrows lie along Z the same way: Y capsules on objects turned about X, as the raw scene's are. As
    // Z capsules on unturned bodies they flew and settled otherwise (lower, faster) than the raw arrows.
    private static readonly Quaternion AlongZ = RawPhysicsScene.AlongZ;
    private static readonly Vector3 ArmSecondaryAxis = Vector3.UnitX;

    /// <summary>A ten-part humanoid: torso, head, upper and lower arms and legs.</summary>
    private static void BuildRagdoll(Vector3 feet)
    {
        var torso = Part("Torso", feet + new Vector3(0f, 1.2f, 0f), c => Box(c, new Vector3(0.35f, 0.6f, 0.2f)), 8f);
        torso.SceneObject.AddComponent<ContactCounter>();
        var head = Part("Head", feet + new Vector3(0f, 1.67f, 0f), c => c.AddComponent<SphereCollider>().Radius = 0.15f, 3f);
        Socket(head, torso, new Vector3(0f, -0.17f, 0f), 40f, 40f, 30f);
        foreach (float s in new[] { -1f, 1f })
        {
            var upperLeg = Part("UpperLeg", feet + new Vector3(0.1f * s, 0.68f, 0f), c => Capsule(c, 0.08f, 0.46f, 1), 5f);
            Socket(upperLeg, torso, new Vector3(0f, 0.23f, 0f), 60f, 40f, 20f);
            var lowerLeg = Part("LowerLeg", feet + new Vector3(0.1f * s, 0.23f, 0f), c => Capsule(c, 0.08f, 0.46f, 1), 4f);
            Hinge(lowerLeg, upperLeg, new Vector3(0f, 0.23f, 0f), -120f, 0f);
            var upperArm = Part("UpperArm", feet + new Vector3(0.345f * s, 1.42f, 0f), c => Capsule(c, 0.07f, 0.34f, 1), 2f, AlongX);
            Socket(upperArm, torso, new Vector3(0f, 0.17f * s, 0f), 70f, 70f, 40f, ArmAxis, ArmSecondaryAxis);
            var lowerArm = Part("LowerArm", feet + new Vector3(0.685f * s, 1.42f, 0f), c => Capsule(c, 0.06f, 0.32f, 1), 1.5f, AlongX);
            Hinge(lowerArm, upperArm, new Vector3(0f, 0.17f * s, 0f), 0f, 140f, ArmAxis, ArmSecondaryAxis);
        }
    }

    private static RigidBody Part(string name, Vector3 position, Action<SceneObject> shape, float mass, Quaternion? rotation = null)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        obj.Transform.Rotation = rotation ?? Quaternion.Identity;
        shape(obj);
        var rb = obj.AddComponent<RigidBody>();
        rb.Mass = mass;

        // The raw scene's bodies have no damping; a component's default angular drag would make this another scene.
        rb.AngularDrag = 0f;
        Bodies.Add(rb);
        return rb;
    }

    private static void Box(SceneObject obj, Vector3 size) => obj.AddComponent<BoxCollider>().Size = size;

    private static void Capsule(SceneObject obj, float radius, float height, int direction)
    {
        var c = obj.AddComponent<CapsuleCollider>();
        c.Radius = radius;
        c.Height = height;
        c.Direction = direction;
    }

    private static void Socket(RigidBody part, RigidBody parent, Vector3 anchor, float twist, float swingY, float swingZ, Vector3? axis = null, Vector3? secondary = null)
    {
        var j = part.SceneObject.AddComponent<ConfigurableJoint>();
        j.Anchor = anchor;
        j.Axis = axis ?? Vector3.UnitX;
        j.SecondaryAxis = secondary ?? Vector3.UnitY;
        j.AngularXMotion = JointMotion.Limited;
        j.AngularYMotion = JointMotion.Limited;
        j.AngularZMotion = JointMotion.Limited;
        j.AngularXLimit = new JointLimit(-twist, twist);
        j.AngularYLimit = swingY;
        j.AngularZLimit = swingZ;
        j.ConnectedBody = parent;
    }

    private static void Hinge(RigidBody part, RigidBody parent, Vector3 anchor, float min, float max, Vector3? axis = null, Vector3? secondary = null)
    {
        var j = part.SceneObject.AddComponent<ConfigurableJoint>();
        j.Anchor = anchor;
        j.Axis = axis ?? Vector3.UnitX;
        j.SecondaryAxis = secondary ?? Vector3.UnitY;
        j.AngularXMotion = JointMotion.Limited;
        j.AngularYMotion = JointMotion.Locked;
        j.AngularZMotion = JointMotion.Locked;
        j.AngularXLimit = new JointLimit(min, max);
        j.ConnectedBody = parent;
    }

    private static void BuildArrows(int count)
    {
        Ground(200f);

        // Targets across half the lanes: arrows that hit one stop and are launched again.
        for (int i = 0; i < 10; i++)
        {
            var target = new SceneObject("Target");
            target.Transform.Position = new Vector3((i * 4f) - 18f, 1.5f, 30f);
            target.AddComponent<BoxCollider>().Size = new Vector3(2f, 3f, 0.1f);
        }

        for (int i = 0; i < count; i++)
        {
            var arrow = new SceneObject("Arrow");
            arrow.Transform.Position = ArrowStart(i);
            arrow.Transform.Rotation = AlongZ;
            Capsule(arrow, 0.05f, 0.8f, 1);
            arrow.AddComponent<ContactCounter>();
            var rb = arrow.AddComponent<RigidBody>();
            rb.Mass = 0.1f;
            rb.AngularDrag = 0f;
            rb.UseGravity = false;
            rb.ContinuousDetection = true;
            rb.Velocity = new Vector3(0f, 0f, 40f);
            Bodies.Add(rb);
        }
    }

    private static void RelaunchArrows(List<RigidBody> arrows)
    {
        for (int i = 0; i < arrows.Count; i++)
        {
            var rb = arrows[i];
            if (rb.Position.Z > 60f || rb.Velocity.LengthSquared() < 1f)
            {
                rb.Position = ArrowStart(i) with { Z = 0f };
                rb.Rotation = AlongZ;
                rb.AngularVelocity = Vector3.Zero;
                rb.Velocity = new Vector3(0f, 0f, 40f);
            }
        }
    }

    /// <summary>Listens to contacts so the bench covers their delivery.</summary>
    private sealed class ContactCounter : Component
    {
        public int Count { get; private set; }

        protected override void OnCollisionEnter(Collision collision) => Count += collision.ContactCount;

        protected override void OnCollisionStay(Collision collision) => Count++;
    }
}
