using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Fletchline.Bench.Suites;

/// <summary>
/// The physics suite's scenes built on Jitter2 alone, as a program using it directly would: one body per
/// part with its shape straight on the body (a capsule turned by the body's own orientation), the joints
/// the engine's configurable joint makes for the same limits, and a broad-phase filter that keeps jointed
/// pairs apart. World settings match the engine's (deterministic solve order, one thread, no damping,
/// sleeping off). Every number the engine feeds Jitter is the same here, worked out the same way: joint
/// anchors and axes from the part's pose and the joint's frame, the shapes' inertia scaled to the part's
/// mass, and gravity added to the speeds before the contact search (Jitter's own gravity acts only after
/// it, and a step late), so the two worlds play the very same scene and differ only in what the engine
/// layer adds: its bookkeeping, pose sync and contact delivery. This is the floor the engine is judged by.
/// </summary>
internal sealed class RawPhysicsScene : IDisposable
{
    /// <summary>
    /// A Y capsule turned to lie along X; the engine's scene takes the same four numbers. Normalized, as a
    /// transform keeps its rotation: the turn as made rounds to another four, and the engine's parts stand
    /// (and their joints are framed) at the normalized one.
    /// </summary>
    internal static readonly JQuaternion AlongX = Quaternion.Normalize(JQuaternion.CreateRotationZ(MathF.PI / 2f));

    /// <summary>A Y capsule turned to lie along Z, normalized likewise; the engine's scene takes the same four numbers.</summary>
    internal static readonly JQuaternion AlongZ = Quaternion.Normalize(JQuaternion.CreateRotationX(MathF.PI / 2f));

    private readonly World _world;
    private readonly JointFilter _filter = new();
    private readonly List<RigidBody> _arrows = new();
    private readonly List<RigidBody> _parts = new();
    private readonly List<RigidBody> _falling = new();
    private readonly JVector _gravity = new(0f, -9.81f, 0f);

    private RawPhysicsScene()
    {
        _world = new World
        {
            SolveMode = SolveMode.Deterministic,
            AllowDeactivation = false,
            Gravity = JVector.Zero,
        };
        _world.BroadPhaseFilter = _filter;
    }

    public int BodyCount => _world.RigidBodies.Count;

    /// <summary>The moving bodies in the order they were made, the order the engine's scene makes its parts.</summary>
    public IReadOnlyList<RigidBody> Parts => _parts;

    /// <summary>The dynamic bodies' fastest and mean speed and mean height, to check the scene plays as the engine's does.</summary>
    public (float Fastest, float MeanSpeed, float MeanHeight) Summary()
    {
        float fastest = 0f, speed = 0f, height = 0f;
        int n = 0;
        foreach (var body in _world.RigidBodies)
        {
            if (body.MotionType != MotionType.Dynamic)
            {
                continue;
            }

            float v = body.Velocity.Length();
            fastest = MathF.Max(fastest, v);
            speed += v;
            height += body.Position.Y;
            n++;
        }

        return n > 0 ? (fastest, speed / n, height / n) : (0f, 0f, 0f);
    }

    public static RawPhysicsScene Ragdolls(int count)
    {
        var scene = new RawPhysicsScene();
        int side = (int)MathF.Ceiling(MathF.Sqrt(count));
        scene.Ground(side * 2f + 10f);
        for (int i = 0; i < count; i++)
        {
            float x = ((i % side) - (side / 2f)) * 2f;
            float z = ((i / side) - (side / 2f)) * 2f;
            scene.Ragdoll(new Vector3(x, 0.1f + (0.2f * (i % 3)), z));
        }

        return scene;
    }

    public static RawPhysicsScene Arrows(int count)
    {
        var scene = new RawPhysicsScene();
        scene.Ground(200f);
        for (int i = 0; i < 10; i++)
        {
            scene.Static(new BoxShape(2f, 3f, 0.1f), new Vector3((i * 4f) - 18f, 1.5f, 30f));
        }

        for (int i = 0; i < count; i++)
        {
            var arrow = scene.Body(Capsule(0.05f, 0.8f), PhysicsSuite.ArrowStart(i), AlongZ, 0.1f, falls: false);
            arrow.EnableCcd = true;
            arrow.Velocity = new JVector(0f, 0f, 40f);
            scene._arrows.Add(arrow);
        }

        return scene;
    }

    public void Step(float dt)
    {
        for (int i = 0; i < _arrows.Count; i++)
        {
            var rb = _arrows[i];
            if (rb.Position.Z > 60f || rb.Velocity.LengthSquared() < 1f)
            {
                rb.Position = PhysicsSuite.ArrowStart(i) with { Z = 0f };
                rb.Orientation = AlongZ;
                rb.AngularVelocity = JVector.Zero;
                rb.Velocity = new JVector(0f, 0f, 40f);
            }
        }

        // Gravity becomes speed before the step, as the engine adds it: new contacts take their friction
        // directions from the speeds the contact search sees.
        JVector fall = _gravity * dt;
        for (int i = 0; i < _falling.Count; i++)
        {
            ref var data = ref _falling[i].Data;
            data.Velocity += fall;
        }

        _world.Step(dt, false);
    }

    public void Dispose() => _world.Dispose();

    /// <summary>A capsule of the engine's size convention (full height with the caps) as Jitter's (the straight part only).</summary>
    private static CapsuleShape Capsule(float radius, float height) => new(radius, MathF.Max(0f, height - (2f * radius)));

    private void Ground(float size) => Static(new BoxShape(size, 1f, size), new Vector3(0f, -0.5f, 0f));

    private void Static(RigidBodyShape shape, Vector3 position)
    {
        var body = _world.CreateRigidBody();
        body.AddShape(shape);
        body.Position = position;
        body.MotionType = MotionType.Static;
    }

    private RigidBody Body(RigidBodyShape shape, Vector3 position, JQuaternion orientation, float mass, bool falls = true)
    {
        var body = _world.CreateRigidBody();
        body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        body.Position = position;
        body.Orientation = orientation;
        body.Damping = (0f, 0f);
        body.AffectedByGravity = false;

        // The shape's inertia scaled to the mass, then inverted: Jitter's SetMassInertia(mass) scales the
        // inverse instead, which rounds differently.
        shape.CalculateMassInertia(out var inertia, out _, out float shapeMass);
        body.SetMassInertia(inertia * (mass / shapeMass), mass);
        _parts.Add(body);
        if (falls)
        {
            _falling.Add(body);
        }

        return body;
    }

    /// <summary>The same ten parts, sizes, masses and limits as the suite's engine ragdoll.</summary>
    private void Ragdoll(Vector3 feet)
    {
        var torso = Part(new BoxShape(0.35f, 0.6f, 0.2f), feet + new Vector3(0f, 1.2f, 0f), Quaternion.Identity, 8f);
        var head = Part(new SphereShape(0.15f), feet + new Vector3(0f, 1.67f, 0f), Quaternion.Identity, 3f);
        Socket(head, torso, new Vector3(0f, -0.17f, 0f), 40f, 40f, 30f, Vector3.UnitX, Vector3.UnitY);
        foreach (float s in new[] { -1f, 1f })
        {
            var upperLeg = Part(Capsule(0.08f, 0.46f), feet + new Vector3(0.1f * s, 0.68f, 0f), Quaternion.Identity, 5f);
            Socket(upperLeg, torso, new Vector3(0f, 0.23f, 0f), 60f, 40f, 20f, Vector3.UnitX, Vector3.UnitY);
            var lowerLeg = Part(Capsule(0.08f, 0.46f), feet + new Vector3(0.1f * s, 0.23f, 0f), Quaternion.Identity, 4f);
            Hinge(lowerLeg, upperLeg, new Vector3(0f, 0.23f, 0f), -120f, 0f, Vector3.UnitX, Vector3.UnitY);
            var upperArm = Part(Capsule(0.07f, 0.34f), feet + new Vector3(0.345f * s, 1.42f, 0f), AlongX, 2f);
            Socket(upperArm, torso, new Vector3(0f, 0.17f * s, 0f), 70f, 70f, 40f, -Vector3.UnitY, Vector3.UnitX);
            var lowerArm = Part(Capsule(0.06f, 0.32f), feet + new Vector3(0.685f * s, 1.42f, 0f), AlongX, 1.5f);
            Hinge(lowerArm, upperArm, new Vector3(0f, 0.17f * s, 0f), 0f, 140f, -Vector3.UnitY, Vector3.UnitX);
        }
    }

    private (RigidBody Body, Vector3 Position, Quaternion Rotation) Part(RigidBodyShape shape, Vector3 position, Quaternion rotation, float mass) =>
        (Body(shape, position, rotation, mass), position, rotation);

    /// <summary>
    /// Where a joint's anchor lies and which way its axes point, from the part's pose and the joint's axis
    /// and secondary axis in the part's frame, worked out as the engine's joint does.
    /// </summary>
    private static (JVector At, JVector X, JVector Y) Frame((RigidBody Body, Vector3 Position, Quaternion Rotation) part, Vector3 anchor, Vector3 axis, Vector3 secondary)
    {
        var local = Matrix4x4.CreateScale(Vector3.One) * Matrix4x4.CreateFromQuaternion(part.Rotation) * Matrix4x4.CreateTranslation(part.Position);
        var x = Vector3.Normalize(axis);
        var y = Vector3.Normalize(secondary - (Vector3.Dot(secondary, x) * x));
        var z = Vector3.Cross(x, y);
        var m = new Matrix4x4(x.X, x.Y, x.Z, 0f, y.X, y.Y, y.Z, 0f, z.X, z.Y, z.Z, 0f, 0f, 0f, 0f, 1f);
        var turn = part.Rotation * Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
        return (Vector3.Transform(anchor, local), Vector3.Transform(Vector3.UnitX, turn), Vector3.Transform(Vector3.UnitY, turn));
    }

    /// <summary>A ball socket with a twist limit about the joint's axis and a swing cone (elliptical when the two swings differ).</summary>
    private void Socket((RigidBody Body, Vector3 Position, Quaternion Rotation) part, (RigidBody Body, Vector3, Quaternion) parent, Vector3 anchor, float twist, float swingY, float swingZ, Vector3 axis, Vector3 secondary)
    {
        var (at, x, y) = Frame(part, anchor, axis, secondary);
        _world.CreateConstraint<BallSocket>(parent.Body, part.Body).Initialize(at);
        _world.CreateConstraint<TwistAngle>(parent.Body, part.Body).Initialize(x, x, AngularLimit.FromDegree(-twist, twist));
        if (MathF.Abs(swingY - swingZ) < 1e-3f)
        {
            _world.CreateConstraint<ConeLimit>(parent.Body, part.Body).Initialize(x, AngularLimit.FromDegree(0f, swingY));
        }
        else
        {
            _world.CreateConstraint<EllipticalConeLimit>(parent.Body, part.Body)
                .Initialize(x, y, AngularLimit.FromDegree(0f, swingZ), AngularLimit.FromDegree(0f, swingY));
        }

        _filter.Ignore(parent.Body, part.Body);
    }

    /// <summary>A hinge about the joint's axis: ball socket, twist limit and a swing cone of half a degree.</summary>
    private void Hinge((RigidBody Body, Vector3 Position, Quaternion Rotation) part, (RigidBody Body, Vector3, Quaternion) parent, Vector3 anchor, float min, float max, Vector3 axis, Vector3 secondary)
    {
        var (at, x, _) = Frame(part, anchor, axis, secondary);
        _world.CreateConstraint<BallSocket>(parent.Body, part.Body).Initialize(at);
        _world.CreateConstraint<TwistAngle>(parent.Body, part.Body).Initialize(x, x, AngularLimit.FromDegree(min, max));
        _world.CreateConstraint<ConeLimit>(parent.Body, part.Body).Initialize(x, AngularLimit.FromDegree(0f, 0.5f));
        _filter.Ignore(parent.Body, part.Body);
    }

    /// <summary>Keeps the shapes of jointed bodies from colliding, as the engine does for a joint without collision.</summary>
    private sealed class JointFilter : IBroadPhaseFilter
    {
        private readonly HashSet<(ulong, ulong)> _ignored = new();

        public void Ignore(RigidBody a, RigidBody b)
        {
            _ignored.Add(Key(a, b));
        }

        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not RigidBodyShape sa || proxyB is not RigidBodyShape sb)
            {
                return true;
            }

            if (sa.RigidBody.MotionType != MotionType.Dynamic && sb.RigidBody.MotionType != MotionType.Dynamic)
            {
                return false;
            }

            return !_ignored.Contains(Key(sa.RigidBody, sb.RigidBody));
        }

        private static (ulong, ulong) Key(RigidBody a, RigidBody b) =>
            a.RigidBodyId < b.RigidBodyId ? (a.RigidBodyId, b.RigidBodyId) : (b.RigidBodyId, a.RigidBodyId);
    }
}
