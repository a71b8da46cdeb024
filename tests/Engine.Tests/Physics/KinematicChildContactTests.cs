using System.Numerics;

namespace Fletchline.Engine.Tests.Physics;

/// <summary>A fast body hitting a kinematic part that follows its parent (a ragdoll limb) gets its collision call.</summary>
public sealed class KinematicChildContactTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)] // the parent carries a body of its own, so the limb is pushed from its transform every step
    public void AnArrowSizedBodyReportsHittingAKinematicLimb(bool parentHasBody)
    {
        using var fixture = new RuntimeFixture();
        var rt = fixture.Runtime;
        var root = new SceneObject("Root");
        root.Transform.Position = new Vector3(0, 0, 5);
        if (parentHasBody)
        {
            root.AddComponent<RigidBody>().UseGravity = false;
        }

        var limb = new SceneObject("Limb");
        limb.Transform.SetParent(root.Transform, false);
        limb.Transform.LocalPosition = new Vector3(0, 1, 0);
        var limbBody = limb.AddComponent<RigidBody>();
        limbBody.IsKinematic = true;
        limbBody.UseGravity = false;
        limb.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 0.4f, 0.2f);

        var arrow = new SceneObject("Arrow");
        arrow.Transform.Position = new Vector3(0f, 1f, 0f);
        var body = arrow.AddComponent<RigidBody>();
        body.Mass = 0.1f;
        body.UseGravity = false;
        body.ContinuousDetection = true;
        arrow.AddComponent<SphereCollider>().Radius = 0.08f;
        var probe = arrow.AddComponent<ContactProbe>();

        rt.Frame(1f / 60f);
        body.Velocity = new Vector3(0f, 0f, 40f);
        for (int i = 0; i < 12; i++)
        {
            rt.Frame(1f / 60f);
        }

        Assert.Equal(1, probe.Count("CollisionEnter:Limb"));
    }
}
