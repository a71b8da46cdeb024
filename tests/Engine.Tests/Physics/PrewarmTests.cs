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

    // A hidden box: static or on a body, centred on its object or off it, or shown flat and grown after.
    private static (SceneObject Root, BoxCollider Box) HiddenBox(string name, float x, string kind)
    {
        var root = new SceneObject(name);
        root.Transform.Position = new Vector3(x, 0f, 0f);
        var obj = Box(name + "Box", Vector3.Zero, new Vector3(1.5f, 0.4f, 1.5f));
        obj.Transform.SetParent(root.Transform, false);
        var box = obj.GetComponent<BoxCollider>()!;
        if (kind != "static, centred")
        {
            box.Center = new Vector3(0.2f, 0.5f, 0f);
        }

        if (kind == "on a body")
        {
            root.AddComponent<RigidBody>().IsKinematic = true;
        }

        if (kind == "shown flat")
        {
            obj.Transform.LocalScale = Vector3.Zero;
        }

        root.SetActive(false);
        return (root, box);
    }

    /// <summary>
    /// A hidden box, made ahead or not, shown beside a box shown before it; a ball dropped on it. Checks
    /// that a box made ahead draws no id then, is built from what was made and draws its ids at its build,
    /// after the box shown before it. Returns the ball's every pose and the calls it heard.
    /// </summary>
    private (List<Vector3> Path, List<string> Calls) PlayBox(string kind, bool ahead, bool hiddenOfScene, bool copy = false)
    {
        var first = HiddenBox("First", -4f, "static, off its origin");
        var (root, box) = HiddenBox("Shown", 0f, kind);
        if (copy)
        {
            // A copy of the hidden box taken now: made ahead with its shapes, or cloned at this moment.
            var template = root;
            var copies = new ReadyCopies();
            if (ahead)
            {
                ulong id = Jitter2.World.RequestId();
                copies.Ready(template);
                Assert.Equal(id + 1, Jitter2.World.RequestId());
            }

            root = copies.Instantiate(template, template.Transform.Position, template.Transform.Rotation);
            box = root.GetComponentInChildren<BoxCollider>(true)!;
            Assert.Equal(ahead, box.CachedShape is not null);
            Assert.Equal(ahead && kind is "static, off its origin" or "shown flat", box.SpareWrapper is not null);
            Assert.Equal(ahead && kind != "on a body", box.ParkedStatic is { Island: null });
        }
        else if (ahead)
        {
            // The shapes made ahead take no id from the ones every later body and shape will draw; a
            // prewarm's parked body takes one, as it always did.
            MakeAhead(root, hiddenOfScene);
            var rb = root.GetComponent<RigidBody>();
            if (hiddenOfScene)
            {
                // A scene's hidden object gets its static body too, held out of Jitter's lists; a body
                // component's body is left to its showing.
                Assert.Null(rb?.ParkedBody);
                Assert.Equal(rb is null, box.ParkedStatic is not null);
                if (box.ParkedStatic is { } held)
                {
                    Assert.Null(held.Island);
                    Assert.False(World.Jitter.RigidBodies.Contains(held));
                }
            }
            else
            {
                Assert.True(box.ParkedStatic is not null || rb?.ParkedBody is not null);
            }

            Assert.NotNull(box.CachedShape);
            Assert.Equal(kind is "static, off its origin" or "shown flat", box.SpareWrapper is not null);
        }

        var made = box.CachedShape;
        var madeWrapper = box.SpareWrapper;
        var madeStatic = box.ParkedStatic;
        Steps(2);
        first.Root.SetActive(true);
        root.SetActive(true);
        Steps(1);
        if (kind == "shown flat")
        {
            Assert.Null(box.Shape);
            Assert.Same(made, box.CachedShape);
            Steps(2);
            first.Box.Transform.LocalScale = Vector3.One;
            box.Transform.LocalScale = Vector3.One;
            Steps(1);
        }

        var shape = box.Shape!;
        var inner = shape is ColliderShape w ? w.OriginalShape : shape;
        Assert.True(inner.ShapeId > first.Box.Shape!.ShapeId);
        Assert.True(shape.ShapeId >= inner.ShapeId);
        if (ahead)
        {
            Assert.Same(made, inner);
            if (madeWrapper is not null)
            {
                Assert.Same(madeWrapper, shape);
            }

            if (madeStatic is not null)
            {
                Assert.Same(madeStatic, box.StaticBody);
                Assert.True(World.Jitter.RigidBodies.Contains(madeStatic));

                // A held-out body draws its id at its showing, as one made then; a parked one kept its own.
                Assert.Equal(hiddenOfScene, madeStatic.RigidBodyId > first.Box.StaticBody!.RigidBodyId);
            }
        }

        var ball = new SceneObject("Ball");
        ball.Transform.Position = new Vector3(0.1f, 3f, 0f);
        ball.AddComponent<SphereCollider>().Radius = 0.25f;
        ball.AddComponent<RigidBody>();
        var probe = ball.AddComponent<ContactProbe>();
        var path = new List<Vector3>();
        for (int i = 0; i < 80; i++)
        {
            Steps(1);
            path.Add(ball.Transform.Position);
        }

        Assert.Equal(1, probe.Count("CollisionEnter:ShownBox"));
        Assert.True(Engine.Physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out var hit));
        Assert.Same(ball.GetComponent<SphereCollider>(), hit.Collider);
        Assert.Empty(Warnings);
        return (path, probe.Calls.ToList());
    }

    [Theory]
    [InlineData("static, centred", false)]
    [InlineData("static, off its origin", false)]
    [InlineData("on a body", false)]
    [InlineData("shown flat", false)]
    [InlineData("static, off its origin", true)]
    [InlineData("on a body", true)]
    [InlineData("shown flat", true)]
    public void AHiddenBoxMadeAheadIsBuiltAtItsShowingAndPlaysAsOneThatWasNot(string kind, bool hiddenOfScene)
    {
        var ahead = PlayBox(kind, ahead: true, hiddenOfScene);
        Restart();
        var plain = PlayBox(kind, ahead: false, hiddenOfScene);
        Assert.Equal(plain.Path, ahead.Path);
        Assert.Equal(plain.Calls, ahead.Calls);
    }

    /// <summary>
    /// Jitter's body and island sets in their order, awake ones first, each body by its object's name; the
    /// bodies of <paramref name="unseen"/> are left out while it is hidden, as bodies not made yet.
    /// </summary>
    private string JitterLists(SceneObject unseen)
    {
        var skip = new HashSet<Jitter2.Dynamics.RigidBody>();
        if (!unseen.IsDestroyed && !unseen.ActiveInHierarchy)
        {
            foreach (var c in unseen.GetComponentsInChildren<Collider>(includeInactive: true))
            {
                if (c.ParkedStatic is { } held)
                {
                    skip.Add(held);
                }
            }
        }

        string Name(Jitter2.Dynamics.RigidBody b) => b.Tag is Component c ? c.SceneObject.Name : "-";
        var jitter = World.Jitter;
        var text = new System.Text.StringBuilder();
        var bodies = jitter.RigidBodies;
        for (int i = 0; i < bodies.Count; i++)
        {
            if (!skip.Contains(bodies[i]))
            {
                text.Append(i < bodies.ActiveCount ? '+' : '-').Append(Name(bodies[i])).Append(' ');
            }
        }

        text.Append("| ");
        var islands = jitter.Islands;
        for (int i = 0; i < islands.Count; i++)
        {
            var members = islands[i].Bodies.Where(b => !skip.Contains(b)).Select(Name).ToList();
            if (members.Count > 0)
            {
                text.Append(i < islands.ActiveCount ? '+' : '-').Append(string.Join(",", members)).Append(' ');
            }
        }

        return text.ToString();
    }

    /// <summary>
    /// A scene of crates that fall asleep and balls made later, with a chest-like hidden object (a static
    /// box off its origin under a static trigger) made ahead or not; at the end the chest is shown and a
    /// ball dropped through it, or it is destroyed unseen, or shown, hidden and destroyed, and a ball
    /// dropped on the crates, or the scene goes with the chest unseen and is built and played again.
    /// Returns Jitter's lists after every step, every ball's path and the calls heard.
    /// </summary>
    private (List<string> Lists, List<Vector3> Paths, List<string> Calls) PlayChest(bool ahead, string end)
    {
        Ground();
        var balls = new List<SceneObject>();
        SceneObject Ball(string name, Vector3 at)
        {
            var ball = new SceneObject(name);
            ball.Transform.Position = at;
            ball.AddComponent<SphereCollider>().Radius = 0.25f;
            ball.AddComponent<RigidBody>();
            ball.AddComponent<ContactProbe>();
            balls.Add(ball);
            return ball;
        }

        for (int i = 0; i < 5; i++)
        {
            Box("Crate" + i, new Vector3((i * 1.5f) - 3f, 0.3f + (0.1f * i), 0f), new Vector3(0.5f), body: true);
        }

        var chest = new SceneObject("Chest");
        chest.Transform.Position = new Vector3(0f, 0f, 4f);
        var lid = Box("ChestBox", Vector3.Zero, new Vector3(1.5f, 0.4f, 1.5f));
        lid.Transform.SetParent(chest.Transform, false);
        lid.GetComponent<BoxCollider>()!.Center = new Vector3(0.2f, 0.3f, 0f);
        var pad = Box("ChestPad", new Vector3(0f, 1.5f, 0f), new Vector3(1f, 0.3f, 1f), trigger: true);
        pad.Transform.SetParent(chest.Transform, false);
        chest.SetActive(false);
        if (ahead)
        {
            PhysicsWorld.PrewarmHidden(chest);
            Assert.All(chest.GetComponentsInChildren<Collider>(includeInactive: true), c => Assert.NotNull(c.ParkedStatic));
        }

        var lists = new List<string>();
        void Play(int steps)
        {
            for (int i = 0; i < steps; i++)
            {
                Steps(1);
                lists.Add(JitterLists(chest));
            }
        }

        Play(5);
        Ball("Early", new Vector3(-3f, 2f, 0f));
        Play(120);
        Ball("Late", new Vector3(1.6f, 2.5f, 0f));
        Play(40);
        switch (end)
        {
            case "shown":
                chest.SetActive(true);
                Play(2);
                Ball("OnChest", new Vector3(0.1f, 3f, 4f));
                break;
            case "destroyed unseen":
                EngineObject.DestroyImmediate(chest);
                Play(2);
                Ball("OnCrate", new Vector3(1.5f, 3f, 0f));
                break;
            case "unseen, then the scene rebuilt and shown":
                // A level played again: the scene goes with its chest unseen, and is built anew.
                Runtime.SceneSource = new Core.FakeScenes();
                Runtime.LoadSceneNow(0);
                Play(2);
                var again = PlayChest(ahead, "shown");
                lists.AddRange(again.Lists);
                return (lists, again.Paths, again.Calls);
            case "shown, hidden, destroyed":
                chest.SetActive(true);
                Play(2);
                chest.SetActive(false);
                Play(2);
                EngineObject.DestroyImmediate(chest);
                Play(2);
                Ball("OnCrate", new Vector3(1.5f, 3f, 0f));
                break;
        }

        var paths = new List<Vector3>();
        for (int i = 0; i < 150; i++)
        {
            Play(1);
            paths.AddRange(balls.Select(b => b.Transform.Position));
        }

        var calls = balls.SelectMany(b => b.GetComponent<ContactProbe>()!.Calls.Select(c => b.Name + " " + c)).ToList();
        Assert.Empty(Warnings);
        return (lists, paths, calls);
    }

    [Theory]
    [InlineData("shown")]
    [InlineData("destroyed unseen")]
    [InlineData("shown, hidden, destroyed")]
    [InlineData("unseen, then the scene rebuilt and shown")]
    public void AHiddenColliderHeldOutOfTheWorldLeavesItsListsAsABodyMadeAtItsShowing(string end)
    {
        var ahead = PlayChest(ahead: true, end);
        Restart();
        var plain = PlayChest(ahead: false, end);
        Assert.Equal(plain.Lists, ahead.Lists);
        Assert.Equal(plain.Paths, ahead.Paths);
        Assert.Equal(plain.Calls, ahead.Calls);
        if (end.EndsWith("shown", StringComparison.Ordinal))
        {
            Assert.Contains("OnChest TriggerEnter:ChestPad", ahead.Calls);
            Assert.Contains("OnChest CollisionEnter:ChestBox", ahead.Calls);
        }
    }

    [Theory]
    [InlineData("static, centred")]
    [InlineData("static, off its origin")]
    [InlineData("on a body")]
    [InlineData("shown flat")]
    public void ACopyMadeAheadBuildsTheBoxesMadeWithItAndPlaysAsAClone(string kind)
    {
        var ahead = PlayBox(kind, ahead: true, hiddenOfScene: true, copy: true);
        Restart();
        var plain = PlayBox(kind, ahead: false, hiddenOfScene: true, copy: true);
        Assert.Equal(plain.Path, ahead.Path);
        Assert.Equal(plain.Calls, ahead.Calls);
    }

    [Fact]
    public void CopiesDroppedUntakenHandTheirBodiesBack()
    {
        // Copies readied and never taken are dropped with the level: the bodies made for them must leave
        // Jitter's body memory, or every play of the level would keep a few more.
        var (template, _) = HiddenBox("Gate", 0f, "static, off its origin");
        Steps(1);
        int start = BodyMemoryCount();
        int listed = World.Jitter.RigidBodies.Count;
        var copies = new ReadyCopies();
        copies.Ready(template);
        copies.Ready(template);
        Assert.Equal(start + 2, BodyMemoryCount());
        Assert.Equal(listed, World.Jitter.RigidBodies.Count);

        var taken = copies.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        taken.SetActive(true);
        Steps(1);
        copies.Clear();
        Assert.Equal(start + 1, BodyMemoryCount());
        Assert.Equal(listed + 1, World.Jitter.RigidBodies.Count);

        EngineObject.Destroy(taken);
        Steps(1);
        Assert.Equal(start, BodyMemoryCount());
        Assert.Equal(listed, World.Jitter.RigidBodies.Count);
        Assert.Empty(Warnings);
    }

    /// <summary>
    /// Makes <paramref name="root"/>'s physics ahead as a scene's hidden object or as a pool's prewarm, and
    /// checks the ids drawn: none for the hidden object (its held-out body draws its id at its showing), one
    /// for the prewarm's parked body (the shapes draw none).
    /// </summary>
    private static void MakeAhead(SceneObject root, bool hiddenOfScene)
    {
        ulong before = Jitter2.World.RequestId();
        if (hiddenOfScene)
        {
            PhysicsWorld.PrewarmHidden(root);
        }
        else
        {
            PhysicsWorld.Prewarm(root);
        }

        Assert.Equal(before + (hiddenOfScene ? 1UL : 2UL), Jitter2.World.RequestId());
    }

    private int BodyMemoryCount()
    {
        var memory = typeof(Jitter2.World).GetField("memRigidBodies", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.GetValue(World.Jitter)!;
        return (int)memory.GetType().GetProperty("Count")!.GetValue(memory)!;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ShowingAHiddenBoxMadeAheadAllocatesNothing(bool heldOut)
    {
        // A scene already standing (its world's lists have their size), and two hidden boxes made ahead.
        for (int i = 0; i < 40; i++)
        {
            Box("Stud", new Vector3((i % 8) - 4f, 0.1f, (i / 8) + 4f), new Vector3(0.3f));
        }

        // A pool's prewarm draws its parked bodies' ids, as it always did, and none for the shapes; a
        // scene's hidden object draws none, its held-out body drawing its id at its showing.
        var boxes = new List<SceneObject>();
        for (int i = 0; i < 2; i++)
        {
            var (root, _) = HiddenBox("Box" + i, (i * 3f) - 3f, "static, off its origin");
            MakeAhead(root, heldOut);
            boxes.Add(root);
        }

        Steps(2);
        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var box in boxes)
        {
            box.SetActive(true);
            Steps(1);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.NotNull(boxes[^1].GetComponentInChildren<BoxCollider>()!.Shape);
    }
}
