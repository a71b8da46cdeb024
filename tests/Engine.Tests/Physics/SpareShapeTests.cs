using System.Numerics;

namespace Fletchline.Engine.Tests.Physics;

/// <summary>
/// The world keeps the sphere shapes of colliders gone for good and hands them to the next colliders
/// that build one: a kept shape must take a new id at that moment, answer for its new collider, and play
/// exactly as a new shape would.
/// </summary>
public sealed class SpareShapeTests : PhysicsFixture
{
    private static (SceneObject Ball, ContactProbe Probe) Ball(string name, float radius)
    {
        var ball = new SceneObject(name);
        ball.Transform.Position = new Vector3(0.3f, 2f, 0f);
        ball.AddComponent<SphereCollider>().Radius = radius;
        ball.AddComponent<RigidBody>();
        return (ball, ball.AddComponent<ContactProbe>());
    }

    private List<Vector3> Fall(SceneObject ball)
    {
        var path = new List<Vector3>();
        for (int i = 0; i < 60; i++)
        {
            Steps(1);
            path.Add(ball.Transform.Position);
        }

        return path;
    }

    [Fact]
    public void AKeptSphereTakesANewIdAndPlaysAsANewOne()
    {
        var ground = Ground();
        var groundProbe = ground.AddComponent<ContactProbe>();
        var (first, firstProbe) = Ball("First", 0.25f);
        var firstPath = Fall(first);
        var firstShape = first.GetComponent<SphereCollider>()!.Shape!;
        ulong firstId = firstShape.ShapeId;
        Assert.Equal(1, firstProbe.Count("CollisionEnter:Ground"));

        int stock = World.SpareSphereCount;
        EngineObject.Destroy(first);
        Steps(1);
        Assert.Equal(stock + 1, World.SpareSphereCount);

        // Same size, same place: the second ball falls as the first did, through the kept shape.
        var (second, secondProbe) = Ball("Second", 0.25f);
        var secondPath = Fall(second);
        var collider = second.GetComponent<SphereCollider>()!;
        Assert.Same(firstShape, collider.Shape);
        Assert.Equal(stock, World.SpareSphereCount);
        Assert.True(collider.Shape!.ShapeId > firstId);
        Assert.Same(collider, ((IColliderShape)collider.Shape).Collider);
        Assert.Equal(firstPath, secondPath);
        Assert.Equal(1, secondProbe.Count("CollisionEnter:Ground"));
        Assert.Equal(1, groundProbe.Count("CollisionEnter:Second"));
        Assert.True(Engine.Physics.Raycast(new Vector3(0.3f, 5f, 0f), -Vector3.UnitY, out var hit));
        Assert.Same(collider, hit.Collider);

        // Another size: the kept shape is sized again.
        EngineObject.Destroy(second);
        Steps(1);
        var (third, _) = Ball("Third", 0.5f);
        Steps(100);
        Assert.Same(firstShape, third.GetComponent<SphereCollider>()!.Shape);
        Assert.InRange(third.Transform.Position.Y, 0.47f, 0.52f);
        Assert.Empty(Warnings);
    }
}
