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
/// the engine's configurable joint makes for the same limits, Jitter's own gravity, and a broad-phase
/// filter that keeps jointed pairs apart. World settings match the engine's (deterministic solve order,
/// one thread, no damping, sleeping off), so the two differ only in what the engine layer adds: its
/// bookkeeping, compound shapes, pose sync and contact delivery. This is the floor the engine is judged by.
/// </summary>
internal sealed class RawPhysicsScene : IDisposable
{
    /// <summary>A Y capsule turned to lie along X; the engine's scene takes the same four numbers.</summary>
    internal static readonly JQuaternion AlongX = JQuaternion.CreateRotationZ(MathF.PI / 2f);

    /// <summary>A Y capsule turned to lie along Z; the engine's scene takes the same four numbers.</summary>
    internal static readonly JQuaternion AlongZ = JQuaternion.CreateRotationX(MathF.PI / 2f);

    private readonly World _world;
    private readonly JointFilter _filter = new();
    private readonly List<RigidBody> _arrows = new();

    private RawPhysicsScene()
    {
        _world = new World
        {
            SolveMode = SolveMode.Deterministic,
            AllowDeactivation = false,
            Gravity = new JVector(0f, -9.81f, 0f),
        };
        _world.BroadPhaseFilter = _filter;
    }

    public int BodyCount => _world.RigidBodies.Count;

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
            var arrow = scene.Body(Capsule(0.05f, 0.8f), PhysicsSuite.ArrowStart(i), AlongZ, 0.1f);
            arrow.AffectedByGravity = false;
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

    private RigidBody Body(RigidBodyShape shape, Vector3 position, JQuaternion orientation, float mass)
    {
        var body = _world.CreateRigidBody();
        body.AddShape(shape);
        body.Position = position;
        body.Orientation = orientation;
        body.Damping = (0f, 0f);
        body.SetMassInertia(mass);
        return body;
    }

    /// <summary>The same ten parts, sizes, masses and limits as the suite's engine ragdoll.</summary>
    private void Ragdoll(Vector3 feet)
    {
        var torso = Body(new BoxShape(0.35f, 0.6f, 0.2f), feet + new Vector3(0f, 1.2f, 0f), JQuaternion.Identity, 8f);
        var head = Body(new SphereShape(0.15f), feet + new Vector3(0f, 1.67f, 0f), JQuaternion.Identity, 3f);
        Socket(head, torso, new Vector3(0f, -0.17f, 0f), 40f, 40f, 30f);
        foreach (float s in new[] { -1f, 1f })
        {
            var upperLeg = Body(Capsule(0.08f, 0.46f), feet + new Vector3(0.1f * s, 0.68f, 0f), JQuaternion.Identity, 5f);
            Socket(upperLeg, torso, new Vector3(0f, 0.23f, 0f), 60f, 40f, 20f);
            var lowerLeg = Body(Capsule(0.08f, 0.46f), feet + new Vector3(0.1f * s, 0.23f, 0f), JQuaternion.Identity, 4f);
            Hinge(lowerLeg, upperLeg, new Vector3(0f, 0.23f, 0f), -120f, 0f);
            var upperArm = Body(Capsule(0.07f, 0.34f), feet + new Vector3(0.345f * s, 1.42f, 0f), AlongX, 2f);
            Socket(upperArm, torso, new Vector3(-0.17f * s, 0f, 0f), 70f, 70f, 40f);
            var lowerArm = Body(Capsule(0.06f, 0.32f), feet + new Vector3(0.685f * s, 1.42f, 0f), AlongX, 1.5f);
            Hinge(lowerArm, upperArm, new Vector3(-0.17f * s, 0f, 0f), 0f, 140f);
        }
    }

    /// <summary>A ball socket with a twist limit about X and a swing cone (elliptical when the two swings differ).</summary>
    private void Socket(RigidBody part, RigidBody parent, Vector3 anchor, float twist, float swingY, float swingZ)
    {
        JVector at = (Vector3)part.Position + anchor;
        _world.CreateConstraint<BallSocket>(parent, part).Initialize(at);
        _world.CreateConstraint<TwistAngle>(parent, part).Initialize(JVector.UnitX, JVector.UnitX, AngularLimit.FromDegree(-twist, twist));
        if (MathF.Abs(swingY - swingZ) < 1e-3f)
        {
            _world.CreateConstraint<ConeLimit>(parent, part).Initialize(JVector.UnitX, AngularLimit.FromDegree(0f, swingY));
        }
        else
        {
            _world.CreateConstraint<EllipticalConeLimit>(parent, part)
                .Initialize(JVector.UnitX, JVector.UnitY, AngularLimit.FromDegree(0f, swingZ), AngularLimit.FromDegree(0f, swingY));
        }

        _filter.Ignore(parent, part);
    }

    /// <summary>A hinge about X: ball socket, twist limit and a swing cone of half a degree.</summary>
    private void Hinge(RigidBody part, RigidBody parent, Vector3 anchor, float min, float max)
    {
        JVector at = (Vector3)part.Position + anchor;
        _world.CreateConstraint<BallSocket>(parent, part).Initialize(at);
        _world.CreateConstraint<TwistAngle>(parent, part).Initialize(JVector.UnitX, JVector.UnitX, AngularLimit.FromDegree(min, max));
        _world.CreateConstraint<ConeLimit>(parent, part).Initialize(JVector.UnitX, AngularLimit.FromDegree(0f, 0.5f));
        _filter.Ignore(parent, part);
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
