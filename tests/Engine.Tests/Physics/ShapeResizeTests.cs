using System.Numerics;

namespace Fletchline.Engine.Tests.Physics;

/// <summary>
/// A collider whose scale or sizes change keeps its shape object and takes the new extents in place;
/// a scale that flattens it leaves it out until the scale grows again.
/// </summary>
public sealed class ShapeResizeTests : PhysicsFixture
{
    // Each collider is 1 wide across X at scale 1 (sphere radius 0.5, box 1, capsule along Y of radius 0.5).
    public static TheoryData<string, bool> Kinds => new()
    {
        { "sphere", false },
        { "sphere", true },
        { "box", false },
        { "box", true },
        { "capsule", false },
        { "capsule", true },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void ScaleChangesResizeTheKeptShape(string kind, bool body)
    {
        var obj = new SceneObject("Grower");
        Collider collider = kind switch
        {
            "sphere" => obj.AddComponent<SphereCollider>(),
            "box" => obj.AddComponent<BoxCollider>(),
            _ => obj.AddComponent<CapsuleCollider>(),
        };
        if (body)
        {
            obj.AddComponent<RigidBody>().IsKinematic = true;
        }

        Steps(1);
        var shape = collider.Shape;
        Assert.NotNull(shape);
        Assert.Equal(4.5f, SurfaceDistance(), 3);

        obj.Transform.LocalScale = new Vector3(3f, 3f, 3f);
        Steps(1);
        Assert.Same(shape, collider.Shape);
        Assert.Equal(3.5f, SurfaceDistance(), 3);

        // Shrunk away it is left out, and it comes back when it grows again (an appear effect grows from nothing).
        obj.Transform.LocalScale = Vector3.Zero;
        Steps(1);
        Assert.False(Engine.Physics.Raycast(new Vector3(5f, 0f, 0f), -Vector3.UnitX));
        obj.Transform.LocalScale = Vector3.One;
        Steps(1);
        Assert.Equal(4.5f, SurfaceDistance(), 3);
        Assert.Empty(Warnings);
    }

    [Fact]
    public void ASizeSetAtRunTimeResizesInPlace()
    {
        var obj = new SceneObject("Ball");
        var sphere = obj.AddComponent<SphereCollider>();
        Steps(1);
        var shape = sphere.Shape;

        sphere.Radius = 2f;
        Steps(1);
        Assert.Same(shape, sphere.Shape);
        Assert.Equal(3f, SurfaceDistance(), 3);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AChildColliderMovedAgainstItsBodyIsFoundAtItsNewPlace(bool kinematic)
    {
        var root = new SceneObject("Body");
        var rb = root.AddComponent<RigidBody>();
        rb.IsKinematic = kinematic;
        rb.UseGravity = false;
        var hand = new SceneObject("Hand");
        hand.Transform.SetParent(root.Transform);
        hand.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
        var box = hand.AddComponent<BoxCollider>();
        Steps(1);
        var shape = box.Shape;

        // Moved along X and turned a quarter about Y: the collider is met there, and the old place is empty.
        hand.Transform.LocalPosition = new Vector3(3f, 0f, 0f);
        hand.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        Steps(1);
        Assert.Same(shape, box.Shape);
        Assert.True(Engine.Physics.Raycast(new Vector3(3f, 5f, 0f), -Vector3.UnitY, out var hit));
        Assert.Same(box, hit.Collider);
        Assert.Equal(4.5f, hit.Distance, 2);
        Assert.False(Engine.Physics.Raycast(new Vector3(1f, 5f, 0f), -Vector3.UnitY, out _));
        Assert.Same(rb, box.AttachedBody);
    }

    // A growing part of a moving body: on the body's own object (with and without a centre) or on a child.
    [Theory]
    [InlineData(false, 0f)]
    [InlineData(false, 0.3f)]
    [InlineData(true, 0f)]
    public void AColliderScaledOnAnAwakeBodyIsMetAtItsNewSizeAndKeepsItsContact(bool child, float centerX)
    {
        var ground = Ground();
        var probe = ground.AddComponent<ContactProbe>();
        var root = new SceneObject("Body");
        root.Transform.Position = new Vector3(0f, 1f, 0f);
        var rb = root.AddComponent<RigidBody>();
        var part = root;
        if (child)
        {
            part = new SceneObject("Part");
            part.Transform.SetParent(root.Transform, false);
            part.Transform.LocalPosition = new Vector3(0.3f, 0f, 0f);
        }

        var box = part.AddComponent<BoxCollider>();
        box.Center = new Vector3(centerX, 0f, 0f);
        Steps(40);
        Assert.Equal(1, probe.Count("CollisionEnter:" + part.Name));
        var shape = box.Shape;

        // Grown to twice its size over a few steps while it slides: met at the new extents, same shape, one contact.
        for (int i = 1; i <= 5; i++)
        {
            rb.Velocity = new Vector3(0.2f, 0f, 0f);
            part.Transform.LocalScale = new Vector3(1f + (0.2f * i));
            Steps(1);
        }

        Steps(30);
        Assert.Same(shape, box.Shape);
        float x = part.Transform.TransformPoint(box.Center).X;
        Assert.True(Engine.Physics.Raycast(new Vector3(x, 5f, 0f), -Vector3.UnitY, out var top));
        Assert.Same(box, top.Collider);
        Assert.Equal(2f, top.Point.Y, 1);
        Assert.True(Engine.Physics.Raycast(new Vector3(x + 5f, 1f, 0f), -Vector3.UnitX, out var side));
        Assert.Same(box, side.Collider);
        Assert.Equal(x + 1f, side.Point.X, 1);
        Assert.Equal(1, probe.Count("CollisionEnter:" + part.Name));
        Assert.Equal(0, probe.Count("CollisionExit:" + part.Name));
        Assert.Empty(Warnings);
    }

    private static float SurfaceDistance()
    {
        Assert.True(Engine.Physics.Raycast(new Vector3(5f, 0f, 0f), -Vector3.UnitX, out var hit));
        return hit.Distance;
    }
}
