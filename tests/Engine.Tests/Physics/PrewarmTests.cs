using System.Numerics;

namespace Fletchline.Engine.Tests.Physics;

/// <summary>
/// Pools make their physics bodies when they build their hidden objects; a prewarmed object shown for
/// the first time must move, collide and report exactly as one that was not prewarmed.
/// </summary>
public sealed class PrewarmTests : PhysicsFixture
{
    // A falling crate with a child lid (a compound) and a loose static trigger pad beside it, all hidden.
    private static (SceneObject Root, RigidBody Body, ContactProbe Pad) Hidden(string name, float x, bool kinematic)
    {
        var root = new SceneObject(name);
        var crate = Box(name + "Crate", new Vector3(x, 2f, 0f), new Vector3(0.5f), body: true);
        crate.Transform.SetParent(root.Transform, true);
        var lid = Box(name + "Lid", Vector3.Zero, new Vector3(0.4f, 0.1f, 0.4f));
        lid.Transform.SetParent(crate.Transform, false);
        lid.Transform.LocalPosition = new Vector3(0.1f, 0.3f, 0f);
        var pad = Box(name + "Pad", new Vector3(x, 0.5f, 0f), new Vector3(1f, 0.2f, 1f), trigger: true);
        pad.Transform.SetParent(root.Transform, true);
        var rb = crate.GetComponent<RigidBody>()!;
        rb.IsKinematic = kinematic;
        root.SetActive(false);
        return (root, rb, pad.AddComponent<ContactProbe>());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void PrewarmedHierarchyPlaysAsOneThatWasNot(bool kinematic)
    {
        var ground = Ground();
        var groundProbe = ground.AddComponent<ContactProbe>();
        var plain = Hidden("Plain", -4f, kinematic);
        var warm = Hidden("Warm", 4f, kinematic);
        Steps(3);
        int awake = World.AwakeBodyCount;

        PhysicsWorld.Prewarm(warm.Root);
        Assert.NotNull(warm.Body.ParkedBody);
        Assert.Null(plain.Body.ParkedBody);
        var parked = warm.Body.ParkedBody;
        Steps(3);
        Assert.Equal(awake, World.AwakeBodyCount);

        foreach (var shown in new[] { plain, warm })
        {
            shown.Root.SetActive(true);
            shown.Body.Velocity = new Vector3(0.3f, 1f, 0f);
            shown.Body.AngularVelocity = new Vector3(0f, 0f, 40f);
        }

        Steps(1);
        Assert.Same(parked, warm.Body.Body);
        for (int i = 0; i < 80; i++)
        {
            var a = plain.Body.Transform;
            var b = warm.Body.Transform;
            Assert.Equal(a.Position.X + 8f, b.Position.X, 4);
            Assert.Equal(a.Position.Y, b.Position.Y, 4);
            Assert.Equal(a.Rotation.Z, b.Rotation.Z, 4);
            Steps(1);
        }

        Assert.Equal(plain.Pad.Calls.Select(c => c.Replace("Plain", "")), warm.Pad.Calls.Select(c => c.Replace("Warm", "")));
        Assert.Equal(groundProbe.Count("CollisionEnter:PlainCrate"), groundProbe.Count("CollisionEnter:WarmCrate"));
        if (!kinematic)
        {
            Assert.Equal(1, groundProbe.Count("CollisionEnter:WarmCrate"));
            Assert.Contains("TriggerEnter:WarmCrate", warm.Pad.Calls);
        }

        var top = warm.Body.Transform.Position + new Vector3(0f, 5f, 0f);
        Assert.True(Engine.Physics.Raycast(top, -Vector3.UnitY, out var hit));
        Assert.StartsWith("Warm", hit.Collider.Name);
        Assert.Empty(Warnings);
    }

    [Fact]
    public void ActiveOrAlreadyBuiltObjectsAreLeftAlone()
    {
        var shown = Box("Shown", new Vector3(0f, 2f, 0f), new Vector3(0.5f), body: true);
        var rb = shown.GetComponent<RigidBody>()!;
        Steps(1);
        var body = rb.Body;
        PhysicsWorld.Prewarm(shown);
        Assert.Null(rb.ParkedBody);

        shown.SetActive(false);
        Steps(1);
        var parked = rb.ParkedBody;
        Assert.NotNull(parked);
        PhysicsWorld.Prewarm(shown);
        Assert.Same(parked, rb.ParkedBody);
        Assert.Same(body, parked);
    }

    [Fact]
    public void RenewedHierarchyKeepsItsParkedBodyAndBuildsItsShapesAnewWhenShown()
    {
        Ground();
        var plain = Hidden("Plain", -4f, kinematic: false);
        var kept = Hidden("Kept", 4f, kinematic: false);
        PhysicsWorld.Prewarm(kept.Root);
        kept.Root.SetActive(true);
        kept.Body.Velocity = new Vector3(0f, 3f, 0f);
        Steps(20);
        var lid = kept.Body.GetComponentsInChildren<Collider>()[1];
        var oldShape = lid.Shape;
        Assert.NotNull(oldShape);
        kept.Root.SetActive(false);
        Steps(1);
        var parked = kept.Body.ParkedBody;
        Assert.NotNull(parked);

        // Put back where it was made, at rest, and shown beside one shown for the first time.
        kept.Body.Transform.Position = new Vector3(4f, 2f, 0f);
        kept.Body.Transform.Rotation = Quaternion.Identity;
        PhysicsWorld.Renew(kept.Root);
        Assert.Same(parked, kept.Body.ParkedBody);
        Assert.Equal(Vector3.Zero, kept.Body.Velocity);
        Assert.Null(lid.CachedShape);
        foreach (var shown in new[] { plain, kept })
        {
            shown.Root.SetActive(true);
        }

        Steps(1);
        Assert.Same(parked, kept.Body.Body);
        Assert.NotSame(oldShape, lid.Shape);
        var plainLid = plain.Body.GetComponentsInChildren<Collider>()[1];
        Assert.True(lid.Shape!.ShapeId > plainLid.Shape!.ShapeId);
        for (int i = 0; i < 60; i++)
        {
            Assert.Equal(plain.Body.Transform.Position.X + 8f, kept.Body.Transform.Position.X, 4);
            Assert.Equal(plain.Body.Transform.Position.Y, kept.Body.Transform.Position.Y, 4);
            Steps(1);
        }

        Assert.Empty(Warnings);
    }
}
