using System.Numerics;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Fletchline.Engine.Tests.Physics;

/// <summary>
/// The layer gives every Jitter body it makes, and every spare island, room for its contacts, connections
/// and bodies, through fields of the pinned Jitter version: these fail loudly when an upgrade renames
/// them, and check that a scene whose bodies have room plays to the last bit as one whose bodies grow as
/// Jitter makes them.
/// </summary>
public sealed class JitterBodyRoomTests : PhysicsFixture
{
    private static int ContactRoom(JBody body) => JitterBodyRoom.ContactsOf(body).EnsureCapacity(0);

    private static int ConnectionRoom(JBody body) => JitterBodyRoom.ConnectionsOf(body).Capacity;

    [Fact]
    public void EveryKindOfBodyTheLayerMakesHasRoom()
    {
        var ground = Ground();
        var crate = Box("Crate", new Vector3(0f, 2f, 0f), new Vector3(0.5f), body: true);
        var arm = Box("Arm", new Vector3(2f, 2f, 0f), new Vector3(0.2f, 0.6f, 0.2f), body: true);
        var joint = arm.AddComponent<ConfigurableJoint>();
        joint.ConnectedBody = crate.GetComponent<RigidBody>();
        var hidden = Box("Hidden", new Vector3(-2f, 2f, 0f), new Vector3(0.5f), body: true);
        var hiddenPad = Box("HiddenPad", new Vector3(-2f, 0.5f, 0f), new Vector3(1f, 0.2f, 1f), trigger: true);
        hiddenPad.Transform.SetParent(hidden.Transform, true);
        hidden.SetActive(false);
        var loosePad = Box("LoosePad", new Vector3(-4f, 0.5f, 0f), Vector3.One, trigger: true);
        loosePad.SetActive(false);
        PhysicsWorld.Prewarm(hidden);
        PhysicsWorld.Prewarm(loosePad);
        Steps(1);

        var groundBody = ground.GetComponent<BoxCollider>()!.StaticBody!;
        Assert.True(ContactRoom(groundBody) >= JitterBodyRoom.StaticContacts);
        var crateBody = crate.GetComponent<RigidBody>()!.Body!;
        Assert.True(ContactRoom(crateBody) >= JitterBodyRoom.BodyContacts);
        var armBody = arm.GetComponent<RigidBody>()!.Body!;

        // A new body's island is one of the spares the world was made with.
        Assert.True(JitterBodyRoom.BodiesOf(crateBody.Island).EnsureCapacity(0) >= JitterBodyRoom.IslandBodies);
        foreach (var jointed in new[] { crateBody, armBody })
        {
            var connections = JitterBodyRoom.ConnectionsOf(jointed);
            Assert.NotEmpty(connections);
            Assert.True(connections.Capacity >= connections.Count + JitterBodyRoom.BodyContacts);
        }

        // Bodies made for hidden objects ahead of their first showing.
        var parked = hidden.GetComponent<RigidBody>()!.ParkedBody!;
        Assert.True(ContactRoom(parked) >= JitterBodyRoom.BodyContacts);
        Assert.True(ConnectionRoom(parked) >= JitterBodyRoom.BodyConnections);
        Assert.True(ContactRoom(loosePad.GetComponent<BoxCollider>()!.ParkedStatic!) >= JitterBodyRoom.StaticContacts);

        // The first showing takes the parked body, room and all.
        hidden.SetActive(true);
        Steps(1);
        Assert.Same(parked, hidden.GetComponent<RigidBody>()!.Body);
        Assert.Empty(Warnings);
    }

    [Fact]
    public void ANewWorldHoldsSweepQueriesAndTreeNodesForAVolley()
    {
        Assert.Equal(PhysicsWorld.ContinuousReserve, World.SweepQueryRoom);
        Assert.Equal(PhysicsWorld.TreeNodeReserve, PhysicsWorld.TreeNodesOf(World.Jitter.DynamicTree).Length);

        // Kept pairs apart are turned away at once only while the layer can tell Jitter's sweeps apart.
        Assert.True(World.SweepsVisible);
        Assert.Empty(Warnings);
    }

    [Fact]
    public void APileFormingAndKnockedApartInANewWorldGrowsNothingInTheStep()
    {
        // The first world runs the step's paths once, so the second counts only what the step keeps.
        PileBytes();
        Restart();
        Assert.Equal(0L, PileBytes());
        Assert.Empty(Warnings);
    }

    [Fact]
    public void AHiddenJointedBodyHasRoomForItsJointsAtItsFirstShowing()
    {
        // A hips-like body with three limbs jointed to it, each limb a joint of its own kind, and the
        // hips held to the world: hidden, made ahead, then shown, which builds every joint.
        var hips = Box("Hips", new Vector3(0f, 3f, 0f), new Vector3(0.4f, 0.3f, 0.3f), body: true);
        hips.AddComponent<ConfigurableJoint>().AngularXMotion = JointMotion.Limited;
        var hipsBody = hips.GetComponent<RigidBody>()!;
        var limbs = new List<SceneObject>();
        var kinds = new (JointMotion Linear, JointMotion Angular)[]
        {
            (JointMotion.Locked, JointMotion.Locked),
            (JointMotion.Locked, JointMotion.Limited),
            (JointMotion.Limited, JointMotion.Free),
        };
        for (int i = 0; i < kinds.Length; i++)
        {
            var limb = Box("Limb" + i, new Vector3((i - 1) * 0.5f, 2.5f, 0f), new Vector3(0.15f, 0.5f, 0.15f), body: true);
            limb.Transform.SetParent(hips.Transform, true);
            var joint = limb.AddComponent<ConfigurableJoint>();
            joint.ConnectedBody = hipsBody;
            joint.YMotion = kinds[i].Linear;
            joint.AngularYMotion = kinds[i].Angular;
            joint.AngularZMotion = kinds[i].Angular;
            limbs.Add(limb);
        }

        limbs[0].AddComponent<FixedJoint>().ConnectedBody = limbs[1].GetComponent<RigidBody>();
        hips.SetActive(false);
        PhysicsWorld.Prewarm(hips);
        var parked = new List<(JBody Body, int Connections, int Constraints)>();
        foreach (var rb in hips.GetComponentsInChildren<RigidBody>(includeInactive: true))
        {
            var body = rb.ParkedBody!;
            parked.Add((body, JitterBodyRoom.ConnectionsOf(body).Capacity, JitterConstraintReuse.ConstraintSetOf(body).EnsureCapacity(0)));
        }

        hips.SetActive(true);
        Steps(2);
        foreach (var (body, connections, constraints) in parked)
        {
            Assert.NotEmpty(JitterBodyRoom.ConnectionsOf(body));
            Assert.Equal(connections, JitterBodyRoom.ConnectionsOf(body).Capacity);
            Assert.Equal(constraints, JitterConstraintReuse.ConstraintSetOf(body).EnsureCapacity(0));
        }

        Assert.Empty(Warnings);
    }

    /// <summary>
    /// Thirty-five crates dropped in two layers into one pile (one island of more bodies than a pair of
    /// ragdolls), the lower layer's twenty on a wide ground, and a jointed pair beside it; the pile
    /// settles and is knocked apart (its island split). The bytes its steps allocated.
    /// </summary>
    private long PileBytes()
    {
        Ground();
        var crates = new List<RigidBody>();
        for (int layer = 0; layer < 2; layer++)
        {
            for (int i = 0; i < 20 - (5 * layer); i++)
            {
                var position = new Vector3(((i % 5) * 0.6f) + (layer * 0.3f), 0.26f + (layer * 0.52f), ((i / 5) * 0.6f) + (layer * 0.3f));
                crates.Add(Box("Crate", position, new Vector3(0.5f), body: true).GetComponent<RigidBody>()!);
            }
        }

        var post = Box("Post", new Vector3(5f, 0.5f, 0f), new Vector3(0.4f, 1f, 0.4f), body: true);
        var arm = Box("Arm", new Vector3(5.5f, 1.2f, 0f), new Vector3(0.6f, 0.2f, 0.2f), body: true);
        var joint = arm.AddComponent<ConfigurableJoint>();
        joint.Anchor = new Vector3(-0.3f, 0f, 0f);
        joint.AngularXMotion = JointMotion.Free;
        joint.ConnectedBody = post.GetComponent<RigidBody>();
        Steps(1);

        return Allocations.During(() =>
        {
            Steps(300);
            for (int i = 20; i < crates.Count; i += 2)
            {
                crates[i].AddForce(new Vector3(0f, 4f, 0f), ForceMode.Impulse);
            }

            Steps(120);
        });
    }

    [Fact]
    public void AScenePlaysTheSameWithRoomAsWithout()
    {
        var withRoom = PlayPile(trimRoom: false);
        Restart();
        var without = PlayPile(trimRoom: true);
        Assert.Equal(withRoom, without);
    }

    /// <summary>
    /// A jointed pair and two layers of crates dropped onto the ground, each crate touching up to six
    /// others and the ground holding more contacts than its room: contacts come and go, crates fall asleep
    /// and are woken, one leaves the world with its contacts and comes back. Returns every pose, bit for bit.
    /// </summary>
    private List<(Vector3, Quaternion)> PlayPile(bool trimRoom)
    {
        Ground();
        var crates = new List<RigidBody>();
        for (int layer = 0; layer < 2; layer++)
        {
            for (int i = 0; i < 20; i++)
            {
                var position = new Vector3(((i % 5) * 0.52f) + (layer * 0.26f), 0.26f + (layer * 0.55f), ((i / 5) * 0.52f) + (layer * 0.13f));
                var crate = Box("Crate", position, new Vector3(0.5f), body: true);
                crate.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.05f * i, 0.02f * layer, 0f);
                crates.Add(crate.GetComponent<RigidBody>()!);
            }
        }

        var post = Box("Post", new Vector3(5f, 0.5f, 0f), new Vector3(0.4f, 1f, 0.4f), body: true);
        crates.Add(post.GetComponent<RigidBody>()!);
        var arm = Box("Arm", new Vector3(5.5f, 1.2f, 0f), new Vector3(0.6f, 0.2f, 0.2f), body: true);
        var joint = arm.AddComponent<ConfigurableJoint>();
        joint.Anchor = new Vector3(-0.3f, 0f, 0f);
        joint.AngularXMotion = JointMotion.Free;
        joint.ConnectedBody = crates[^1];
        crates.Add(arm.GetComponent<RigidBody>()!);

        World.Sync();
        if (trimRoom)
        {
            // Back to the empty sets and lists Jitter makes its bodies with.
            foreach (var collider in World.Colliders)
            {
                var body = collider.StaticBody ?? collider.AttachedBody?.Body;
                Assert.Empty(JitterBodyRoom.ContactsOf(body!));
                JitterBodyRoom.ContactsOf(body!) = new HashSet<Arbiter>(0);
                JitterBodyRoom.ConnectionsOf(body!).TrimExcess();
            }
        }

        Steps(300);
        Assert.Contains(crates, c => c.IsSleeping);
        crates[9].SceneObject.SetActive(false);
        crates[20].AddForce(new Vector3(30f, 0f, 0f), ForceMode.Impulse);
        Steps(40);
        crates[9].SceneObject.SetActive(true);
        Steps(60);

        var poses = new List<(Vector3, Quaternion)>();
        foreach (var rb in crates)
        {
            poses.Add((rb.Position, rb.Rotation));
        }

        return poses;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ABodyGivenContactRoomMeetsACrowdWithoutGrowing(bool askedOnceItsBodyIsMade)
    {
        // A glove-like body on the ground with a layer of crates on its top and crates against its sides:
        // fourteen shapes touch it at once, twice what every body has room for.
        Ground();
        var glove = Box("Glove", new Vector3(0f, 0.6f, 0f), new Vector3(1.2f), body: true);
        var rb = glove.GetComponent<RigidBody>()!;
        rb.FreezeRotation = true;
        rb.Mass = 50f;
        for (int i = 0; i < 9; i++)
        {
            Box("Crate", new Vector3(((i % 3) - 1) * 0.4f, 1.36f, ((i / 3) - 1) * 0.4f), new Vector3(0.34f), body: true);
        }

        foreach (var side in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ })
        {
            Box("Crate", (side * 0.79f) + new Vector3(0f, 0.2f, 0f), new Vector3(0.4f), body: true);
        }

        if (!askedOnceItsBodyIsMade)
        {
            rb.ContactRoom = 16;
        }

        World.Sync();
        if (askedOnceItsBodyIsMade)
        {
            rb.ContactRoom = 16;
        }

        var body = rb.Body!;
        int contacts = JitterBodyRoom.ContactsOf(body).EnsureCapacity(0);
        int connections = JitterBodyRoom.ConnectionsOf(body).Capacity;
        Steps(30);

        Assert.True(JitterBodyRoom.ContactsOf(body).Count > JitterBodyRoom.BodyContacts);
        Assert.True(JitterBodyRoom.ConnectionsOf(body).Count > JitterBodyRoom.BodyConnections);
        Assert.Equal(contacts, JitterBodyRoom.ContactsOf(body).EnsureCapacity(0));
        Assert.Equal(connections, JitterBodyRoom.ConnectionsOf(body).Capacity);
        Assert.Empty(Warnings);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AColliderShownBelowABodyFindsRoomOnIt(bool madeAhead)
    {
        // A coin: a pickup trigger on the body and a small resting ball on a child, hidden until it drops.
        var coin = new SceneObject("Coin");
        coin.Transform.Position = new Vector3(0f, 2f, 0f);
        coin.AddComponent<RigidBody>().IsKinematic = true;
        coin.AddComponent<SphereCollider>().IsTrigger = true;
        var rest = new SceneObject("Rest");
        rest.Transform.SetParent(coin.Transform, false);
        rest.AddComponent<SphereCollider>().Radius = 0.2f;
        rest.SetActive(false);
        var rb = coin.GetComponent<RigidBody>()!;
        if (madeAhead)
        {
            coin.SetActive(false);
            PhysicsWorld.Prewarm(coin);
            coin.SetActive(true);
        }

        Steps(1);
        var body = rb.Body!;
        int room = JitterBodyRoom.ShapesOf(body).Capacity;
        rest.SetActive(true);
        Steps(1);

        Assert.Equal(2, body.Shapes.Count);
        Assert.Equal(room, JitterBodyRoom.ShapesOf(body).Capacity);
        Assert.Empty(Warnings);
    }

    [Fact]
    public void AHiddenWideFloorMadeAheadHasItsSurfacesRoomAtItsFirstShowing()
    {
        // A floor piece of a pool, scaled up from a unit box, hidden and made ahead, then shown.
        var floor = Box("Floor", new Vector3(0f, -0.1f, 0f), Vector3.One);
        floor.Transform.LocalScale = new Vector3(6f, 0.2f, 10f);
        floor.SetActive(false);
        PhysicsWorld.Prewarm(floor);
        var parked = floor.GetComponent<BoxCollider>()!.ParkedStatic!;
        int room = ContactRoom(parked);
        Assert.True(room > JitterBodyRoom.StaticContacts);

        floor.SetActive(true);
        Steps(1);
        Assert.Same(parked, floor.GetComponent<BoxCollider>()!.StaticBody);
        Assert.Equal(room, ContactRoom(parked));
        Assert.Empty(Warnings);
    }
}
