using System.Diagnostics;
using System.Numerics;
using Fletchline.Engine;

namespace Fletchline.Bench.Suites;

/// <summary>
/// The active-ragdoll layer's cost per physics step, single-threaded, warm: 30 and 100 walking puppets
/// (eleven muscles each, the body of the shipped walker), each with its animated character, walker,
/// character controller and animation controller, pinned and driven every step; then, in the same run,
/// 100 passive ragdolls of the same bodies and joints without the layer, to compare. Every frame is one
/// physics step and one animation update; the figure is the median step.
/// </summary>
public sealed class RagdollsSuite : IBenchSuite
{
    private const float Step = 0.02f;
    private const int WarmUpSteps = 1000;
    private const int TimedSteps = 300;

    // Far enough apart that walkers never touch: the figures are the layer's, not the contacts'.
    private const float Spacing = 6f;

    // Bone, parent muscle, group, mass, collider (box size / sphere radius / capsule radius and height), joint.
    private static readonly (string Bone, string? Parent, MuscleGroup Group, float Mass, Vector4 Shape, Vector3 Joint)[] Body =
    [
        ("Hips", null, MuscleGroup.Hips, 3f, new(0.32f, 0.36f, 0.2f, 0f), Vector3.Zero),
        ("Chest", "Hips", MuscleGroup.Spine, 3f, new(0.432f, 0.27f, 0.198f, 0f), new(0f, 30f, 30f)),
        ("Head", "Chest", MuscleGroup.Head, 1f, new(0.117f, 0f, 0f, 1f), new(0f, 40f, 40f)),
        ("LeftUpperArm", "Chest", MuscleGroup.Arm, 1f, new(0.05f, 0.3f, 0f, 2f), new(0f, 60f, 170f)),
        ("LeftLowerArm", "LeftUpperArm", MuscleGroup.Arm, 0.8f, new(0.045f, 0.33f, 0f, 2f), new(1f, -150f, 10f)),
        ("RightUpperArm", "Chest", MuscleGroup.Arm, 1f, new(0.05f, 0.3f, 0f, 2f), new(0f, 60f, 170f)),
        ("RightLowerArm", "RightUpperArm", MuscleGroup.Arm, 0.8f, new(0.045f, 0.33f, 0f, 2f), new(1f, -150f, 10f)),
        ("LeftUpperLeg", "Hips", MuscleGroup.Leg, 2f, new(0.065f, 0.42f, 0f, 2f), new(0f, 30f, 100f)),
        ("LeftLowerLeg", "LeftUpperLeg", MuscleGroup.Leg, 1.5f, new(0.055f, 0.4f, 0f, 2f), new(1f, -10f, 150f)),
        ("RightUpperLeg", "Hips", MuscleGroup.Leg, 2f, new(0.065f, 0.42f, 0f, 2f), new(0f, 30f, 100f)),
        ("RightLowerLeg", "RightUpperLeg", MuscleGroup.Leg, 1.5f, new(0.055f, 0.4f, 0f, 2f), new(1f, -10f, 150f)),
    ];

    public string Name => "ragdolls";

    public void Run(BenchReport report)
    {
        // A throwaway pass first, so the JIT has compiled the layer before anything is timed.
        Measure(new BenchReport(TextWriter.Null), "prime", 30, active: true);
        Measure(new BenchReport(TextWriter.Null), "prime", 30, active: false);

        Measure(report, "ragdolls.active_30", 30, active: true);
        double active = Measure(report, "ragdolls.active_100", 100, active: true);
        double passive = Measure(report, "ragdolls.passive_100", 100, active: false);
        report.Figure("ragdolls.active_100.vs_passive", passive > 0 ? active / passive : 0);
    }

    private static double Measure(BenchReport report, string name, int count, bool active)
    {
        using var rt = new EngineRuntime(new EngineOptions { Seed = 1, LogToConsole = false });
        rt.Clock.PhysicsStepLength = Step;
        var world = PhysicsWorld.Of(rt);
        world.AllowSleeping = false;
        int side = (int)MathF.Ceiling(MathF.Sqrt(count));
        var ground = new SceneObject("Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3((side * Spacing) + 40f, 1f, (side * Spacing) + 40f);
        var puppets = new List<Puppet>(count);
        for (int i = 0; i < count; i++)
        {
            var at = new Vector3(((i % side) - (side / 2f)) * Spacing, 0f, ((i / side) - (side / 2f)) * Spacing);
            var p = Character(at, i, active);
            if (p is not null)
            {
                puppets.Add(p);
            }
        }

        for (int i = 0; i < WarmUpSteps; i++)
        {
            rt.Frame(Step);
        }

        // The median step: the machine is shared, and a step the system took away is not the layer's.
        var times = new double[TimedSteps];
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < TimedSteps; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            rt.Frame(Step);
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }

        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        Array.Sort(times);
        double ms = times[TimedSteps / 2];
        report.Figure(name + ".ms_per_step", ms);
        report.Figure(name + ".bytes_per_step", (double)bytes / TimedSteps);

        float worst = 0f;
        foreach (var p in puppets)
        {
            foreach (var m in p.Muscles)
            {
                worst = MathF.Max(worst, Vector3.Distance(m.Transform.Position, m.Target!.Position));
            }
        }

        if (name != "prime")
        {
            report.Note($"{name}: {world.BodyCount} bodies, {world.AwakeBodyCount} awake; solver {world.SolverMilliseconds:0.000} ms of the last step"
                + (active ? $"; farthest muscle {worst:0.000} from its bone" : string.Empty));
        }

        return ms;
    }

    /// <summary>
    /// An animated humanoid that walks round a circle, and its puppet; passive, the same bodies and joints
    /// lie where they were made, with no character and no puppet.
    /// </summary>
    private static Puppet? Character(Vector3 at, int index, bool active)
    {
        var root = new SceneObject("Enemy");
        root.SetActive(false);
        root.Transform.Position = at;

        var character = new SceneObject("Character");
        character.Transform.SetParent(root.Transform, false);
        var rig = character.AddComponent<HumanoidRig>();
        rig.Visuals = false;
        var animator = character.AddComponent<Animator>();
        animator.DefaultState = "Walk";
        character.AddComponent<HumanoidPoser>();
        var rb = character.AddComponent<RigidBody>();
        rb.UseGravity = false;
        rb.Locks = RigidBodyLocks.PositionY | RigidBodyLocks.RotationX | RigidBodyLocks.RotationZ;
        if (active)
        {
            var walker = character.AddComponent<CircleWalker>();
            walker.Phase = index * 0.7f;
            character.AddComponent<CharacterController>();
            character.AddComponent<CharacterAnimationController>();
        }

        var holder = new SceneObject("Puppet");
        holder.Transform.SetParent(root.Transform, false);
        var puppet = active ? holder.AddComponent<Puppet>() : null;
        if (puppet is not null)
        {
            puppet.TargetRoot = character.Transform;
            holder.AddComponent<BalanceBehaviour>();
        }

        var made = new Dictionary<string, SceneObject>();
        rig.Build();
        foreach (var m in Body)
        {
            var obj = new SceneObject(m.Bone);
            obj.Transform.SetParent(m.Parent is null ? holder.Transform : made[m.Parent].Transform, false);
            var bone = rig.GetBone(m.Bone)!;
            obj.Transform.SetPositionAndRotation(bone.Position, bone.Rotation);
            if (active)
            {
                var muscle = obj.AddComponent<Muscle>();
                muscle.Bone = m.Bone;
                muscle.Group = m.Group;
            }

            var body = obj.AddComponent<RigidBody>();
            body.Mass = m.Mass;
            body.AngularDrag = 1f;
            AddShape(obj, m.Shape);
            if (m.Parent is not null)
            {
                AddJoint(obj, made[m.Parent].GetComponent<RigidBody>()!, m.Joint);
            }

            made[m.Bone] = obj;
        }

        root.SetActive(true);
        return puppet;
    }

    private static void AddShape(SceneObject obj, Vector4 s)
    {
        switch ((int)s.W)
        {
            case 0:
                var box = obj.AddComponent<BoxCollider>();
                box.Size = new Vector3(s.X, s.Y, s.Z);
                box.Center = new Vector3(0f, s.Y / 2f - 0.05f, 0f);
                break;
            case 1:
                var sphere = obj.AddComponent<SphereCollider>();
                sphere.Radius = s.X;
                sphere.Center = new Vector3(0f, 0.108f, 0f);
                break;
            default:
                var capsule = obj.AddComponent<CapsuleCollider>();
                capsule.Radius = s.X;
                capsule.Height = s.Y;
                capsule.Center = new Vector3(0f, -s.Y / 2f, 0f);
                break;
        }
    }

    private static void AddJoint(SceneObject obj, RigidBody parent, Vector3 limits)
    {
        var j = obj.AddComponent<ConfigurableJoint>();
        j.AngularXMotion = JointMotion.Limited;
        if (limits.X > 0.5f)
        {
            j.AngularYMotion = JointMotion.Locked;
            j.AngularZMotion = JointMotion.Locked;
            j.AngularXLimit = new JointLimit(limits.Y, limits.Z);
        }
        else
        {
            j.Axis = Vector3.UnitY;
            j.SecondaryAxis = Vector3.UnitX;
            j.AngularYMotion = JointMotion.Limited;
            j.AngularZMotion = JointMotion.Limited;
            j.AngularXLimit = new JointLimit(-limits.Y, limits.Y);
            j.AngularYLimit = limits.Z;
            j.AngularZLimit = limits.Z;
        }

        j.ConnectedBody = parent;
    }

    /// <summary>Walks round a circle of about 2 m across at the shipped walker's pace.</summary>
    private sealed class CircleWalker : WalkerInput
    {
        public float Phase { get; set; }

        protected override void OnUpdate()
        {
            float a = Phase + GameTime.Time;
            State.Move = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * 0.8f;
        }
    }
}
