/*
 * Gives the physics values it cannot use, and a contact handler that throws, and checks that
 * stepping goes on. A refused value has to leave a warning that names its object, and refused
 * colliders must not be met by rays. The tests set the bad values first and then run steps, since
 * the warnings are read only after those.
 */
using System.Numerics;

namespace Fletchline.Engine.Tests.Physics;

public sealed class RefusalTests : PhysicsFixture
{
    /// <summary>
    /// Each entry adds one collider with one bad value. The flat hull's last point works out as (1,
    /// 1, 0), so its four points lie in the plane Z = 0 and enclose no volume.
    /// </summary>
    public static TheoryData<string, Action<SceneObject>> ImpossibleColliders => new()
    {
        { "negative radius", o => o.AddComponent<SphereCollider>().Radius = -1f },
        { "zero-size box", o => o.AddComponent<BoxCollider>().Size = new Vector3(1f, 0f, 1f) },
        { "capsule axis 3", o => o.AddComponent<CapsuleCollider>().Direction = 3 },
        { "flat hull", o => o.AddComponent<ConvexCollider>().Points = new List<Vector3> { Vector3.Zero, Vector3.UnitX, Vector3.UnitY, Vector3.One * new Vector3(1f, 1f, 0f) } },
        { "NaN centre", o => o.AddComponent<BoxCollider>().Center = new Vector3(float.NaN, 0f, 0f) },
    };

    [Theory]
    [MemberData(nameof(ImpossibleColliders))]
    public void ImpossibleCollidersAreRefusedWithALineNamingTheObject(string what, Action<SceneObject> add)
    {
        var obj = new SceneObject("Broken " + what);
        obj.AddComponent<RigidBody>();
        add(obj);
        Steps(3);
        Assert.Contains(Warnings, w => w.Contains("'Broken " + what + "'", StringComparison.Ordinal));
        // Three steps have run, so a single warning means that the refusal is reported once and
        // not repeated on each step.
        Assert.Single(Warnings);
        Assert.False(Engine.Physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY));
    }

    [Fact]
    public void ImpossibleJointsAndBodyValuesAreRefused()
    {
        // This object has a joint but no body for it to act on.
        var lonely = new SceneObject("Lonely");
        lonely.AddComponent<ConfigurableJoint>();

        var limb = Box("Limb", Vector3.Zero, Vector3.One, body: true);
        var joint = limb.AddComponent<ConfigurableJoint>();
        // The lower limit of 30 is above the upper limit of -30, which leaves no allowed angle.
        joint.AngularXLimit = new JointLimit(30f, -30f);

        var gone = Box("Gone", new Vector3(3f, 0f, 0f), Vector3.One, body: true);
        var goneBody = gone.GetComponent<RigidBody>()!;
        // The body is destroyed before the pin is connected to it, so the joint is given a
        // reference that is already dead; it must read back as null below.
        EngineObject.DestroyImmediate(gone);
        var pin = Box("Pin", new Vector3(6f, 0f, 0f), Vector3.One, body: true).AddComponent<FixedJoint>();
        pin.ConnectedBody = goneBody;

        limb.GetComponent<RigidBody>()!.Mass = -2f;
        limb.GetComponent<RigidBody>()!.Drag = float.NaN;
        Steps(3);

        foreach (var name in new[] { "'Lonely'", "'Limb': AngularXLimit", "'Pin'", "'Limb': mass", "'Limb': drag" })
        {
            Assert.Contains(Warnings, w => w.Contains(name, StringComparison.Ordinal));
        }

        // The refused -2 leaves a usable mass of 1 in place.
        Assert.Equal(1f, limb.GetComponent<RigidBody>()!.Mass);
        Assert.Null(pin.ConnectedBody);
    }

    [Fact]
    public void AThrowingContactHandlerDoesNotStopTheStep()
    {
        Logs.Expect("Thrower.OnCollisionEnter on 'Crate': boom");
        Ground();
        var crate = Box("Crate", new Vector3(0f, 1f, 0f), Vector3.One, body: true);
        // The probe on the same object must still count its event although this component throws,
        // and the crate must still come to rest at its half size of 0.5.
        crate.AddComponent<Thrower>();
        var probe = crate.AddComponent<ContactProbe>();
        Steps(60);
        Assert.Equal(1, probe.Count("CollisionEnter:Ground"));
        Assert.InRange(crate.Transform.Position.Y, 0.4f, 0.6f);
    }

    private sealed class Thrower : Component
    {
        protected internal override void OnCollisionEnter(Collision collision) => throw new InvalidOperationException("boom");
    }
}
