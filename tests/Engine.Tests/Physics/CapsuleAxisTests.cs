using System.Numerics;

namespace Fletchline.Engine.Tests.Physics;

/// <summary>A capsule lies along the axis its direction names, for rays and for resting on the ground.</summary>
public sealed class CapsuleAxisTests : PhysicsFixture
{
    private static readonly Vector3[] Axes = { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ };

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void RaysMeetTheCapsuleAlongAndAcrossItsAxis(int direction)
    {
        var obj = new SceneObject("Capsule");
        obj.Transform.Position = new Vector3(1f, 2f, 3f);
        Capsule(obj, direction);
        Steps(1);

        for (int axis = 0; axis < 3; axis++)
        {
            // 0.5 from the centre along the capsule (half its height), its radius 0.1 across it.
            float expected = 5f - (axis == direction ? 0.5f : 0.1f);
            var from = obj.Transform.Position + (Axes[axis] * 5f);
            Assert.True(Engine.Physics.Raycast(from, -Axes[axis], out var hit), $"axis {axis}");
            Assert.Equal(expected, hit.Distance, 3);
        }
    }

    [Theory]
    [InlineData(0, 0.1f)]
    [InlineData(1, 0.5f)]
    [InlineData(2, 0.1f)]
    public void ADroppedCapsuleRestsOnItsSideOrItsEnd(int direction, float restingHeight)
    {
        Box("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f));
        var obj = new SceneObject("Capsule");
        obj.Transform.Position = new Vector3(0f, 1f, 0f);
        Capsule(obj, direction);
        var rb = obj.AddComponent<RigidBody>();
        rb.FreezeRotation = true;
        Steps(100);

        // The solver lets a resting body sink a few millimetres.
        Assert.InRange(obj.Transform.Position.Y, restingHeight - 0.02f, restingHeight + 0.005f);
        Assert.True(rb.Velocity.Length() < 0.05f);
    }

    private static void Capsule(SceneObject obj, int direction)
    {
        var c = obj.AddComponent<CapsuleCollider>();
        c.Radius = 0.1f;
        c.Height = 1f;
        c.Direction = direction;
    }
}
