using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Fletchline.Engine;

public partial class PhysicsWorld
{
    private readonly List<RigidBody> _warmBodies = new();
    private readonly List<Collider> _warmColliders = new();
    private readonly List<Collider> _roomColliders = new(64);
    private readonly List<Joint> _warmJoints = new();
    private readonly Dictionary<RigidBody, (int Pieces, int Connections)> _warmJointRoom = new();

    /// <summary>
    /// Makes the Jitter bodies of an inactive hierarchy ahead of its first showing (a pool's objects, built
    /// hidden): each rigid body gets the parked body a disabled one keeps (static, shapeless, asleep), and
    /// a collider with no rigid body above it the shapeless static body it would get. Nothing joins the
    /// simulation: the first showing finds them as a body shown before finds its own, instead of
    /// allocating them in the middle of play. Objects that are active, or already have theirs, are left
    /// alone. Box shapes are made here too, but a shape's id orders its contacts, and ids drawn at the
    /// pool's build instead of at the first showing change how the same scene plays out: a shape made
    /// here draws its id again when its first showing builds it.
    /// </summary>
    public static void Prewarm(SceneObject root)
    {
        if (root is null || root.IsDestroyed || root.ActiveInHierarchy)
        {
            return;
        }

        Of(root.Runtime).WarmUp(root, shapesAhead: true);
    }

    /// <summary>
    /// For a hidden object of a scene's own (a level's chest, a door shown later): makes the box shapes
    /// and the static bodies its first showing would build. Unlike a pool's parked bodies these are held
    /// out of Jitter's lists until that showing, which adds them, awake, as it would add bodies made then:
    /// a body parked in the world early is shown asleep and holds places in its lists, and the same scene
    /// plays otherwise. Like every shape made ahead, these and the bodies draw their ids at that showing.
    /// On a Jitter whose lists are not found, only the shapes are made.
    /// </summary>
    public static void PrewarmHidden(SceneObject root)
    {
        if (root is null || root.IsDestroyed || root.ActiveInHierarchy)
        {
            return;
        }

        var world = Of(root.Runtime);
        world.MakeAheadForShowing(root, bodies: !world.Jitter.IsDisposed && world.CanHoldOut);
    }

    /// <summary>
    /// The shapes, and with <paramref name="bodies"/> the held-out static bodies, that the first build of
    /// <paramref name="root"/>'s colliders will take.
    /// </summary>
    private void MakeAheadForShowing(SceneObject root, bool bodies)
    {
        root.GetComponentsInChildren(_warmColliders, includeInactive: true);
        for (int i = 0; i < _warmColliders.Count; i++)
        {
            var c = _warmColliders[i];
            if (c.Registered || c.StaticBody is not null)
            {
                continue;
            }

            bool onBody = HasBodyAbove(c);
            if (bodies && !onBody && c.ParkedStatic is null)
            {
                HoldOutStaticAhead(c);
            }

            if (c.CachedShape is null)
            {
                MakeShapeAhead(c, onBody);
            }
        }

        _warmColliders.Clear();
    }

    /// <summary>A held-out static body for the collider, whose id is drawn again at its showing.</summary>
    private void HoldOutStaticAhead(Collider c)
    {
        ref ulong counter = ref IdCounter(null);
        ulong before = Volatile.Read(ref counter);
        c.ParkedStatic = NewHeldOutStatic(c);
        Interlocked.CompareExchange(ref counter, before, before + 1);
    }

    private void WarmUp(SceneObject root, bool shapesAhead)
    {
        if (Jitter.IsDisposed)
        {
            return;
        }

        CountJointRoom(root);
        root.GetComponentsInChildren(_warmBodies, includeInactive: true);
        for (int i = 0; i < _warmBodies.Count; i++)
        {
            var rb = _warmBodies[i];
            if (rb.Registered || rb.Body is not null || rb.ParkedBody is not null)
            {
                continue;
            }

            rb.ParkedBody = NewParkedBody(rb);
            if (_warmJointRoom.TryGetValue(rb, out var room))
            {
                JitterBodyRoom.ForJoints(rb.ParkedBody, room.Pieces, room.Connections);
            }
        }

        _warmJointRoom.Clear();

        root.GetComponentsInChildren(_warmColliders, includeInactive: true);
        for (int i = 0; i < _warmColliders.Count; i++)
        {
            var c = _warmColliders[i];
            if (c.Registered || c.StaticBody is not null)
            {
                continue;
            }

            bool onBody = HasBodyAbove(c);
            if (c.ParkedStatic is null && !onBody)
            {
                c.ParkedStatic = NewParkedStatic(c);
            }

            if (shapesAhead && c.CachedShape is null)
            {
                MakeShapeAhead(c, onBody);
            }
        }

        _warmBodies.Clear();
        _warmColliders.Clear();
    }

    /// <summary>
    /// The shape a hidden collider will build at its first showing, made now, and for a static one off its
    /// object's origin the wrapper that places it. The build sizes the shape for the scale it finds then,
    /// and draws the ids of both again at that moment: a shape's id orders its contacts.
    /// </summary>
    private static void MakeShapeAhead(Collider c, bool onBody)
    {
        // The ids these draw now are drawn again at the build: the counter is put back, as if never drawn.
        // The counter is shared by every world of the process; when another world drew in the meantime
        // it is left as it is, so that no id is handed out twice.
        ref ulong counter = ref IdCounter(null);
        ulong before = Volatile.Read(ref counter);
        ulong drawn = MakeShapeAheadCore(c, onBody);
        Interlocked.CompareExchange(ref counter, before, before + drawn);
    }

    /// <summary>The ids drawn.</summary>
    private static ulong MakeShapeAheadCore(Collider c, bool onBody)
    {
        var inner = c.CreateShapeAhead();
        if (inner is null)
        {
            return 0;
        }

        c.CachedShape = inner;
        c.ShapeStale = true;
        c.ShapeMadeAhead = true;
        if (!onBody && c is BoxCollider { Center: var center } && center != System.Numerics.Vector3.Zero)
        {
            c.SpareWrapper = new ColliderShape(c, inner, center, JMatrix.Identity);
            return 2;
        }

        return 1;
    }

    /// <summary>A parked static body for a hidden collider, with room for what its surface can hold once shown.</summary>
    private JBody NewParkedStatic(Collider c)
    {
        var body = NewParkedBody(c);
        if (c is BoxCollider box && !c.IsTrigger)
        {
            var scale = c.Transform.LossyScale;
            JitterBodyRoom.ForStaticSize(body, box.Size * new System.Numerics.Vector3(MathF.Abs(scale.X), MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
        }

        return body;
    }

    /// <summary>
    /// Brings the physics of a hidden hierarchy kept for reuse (a pool's object kept across scenes)
    /// back to what a new clone has after <see cref="Prewarm"/>: every body at rest, its parked Jitter
    /// body at the origin and asleep, and no collider holding the shape it was last built with, so the
    /// next showing builds its shapes at that moment, as a new clone's first showing does (a shape's id
    /// orders its contacts; a shape kept from an earlier scene would order them otherwise). The parked
    /// bodies stay: that is what keeping saves. No shape is made ahead for them again.
    /// </summary>
    public static void Renew(SceneObject root)
    {
        if (root is null || root.IsDestroyed || root.ActiveInHierarchy)
        {
            return;
        }

        Of(root.Runtime).RenewTree(root);
    }

    private void RenewTree(SceneObject root)
    {
        root.GetComponentsInChildren(_warmBodies, includeInactive: true);
        for (int i = 0; i < _warmBodies.Count; i++)
        {
            var rb = _warmBodies[i];
            if (rb.Registered)
            {
                continue;
            }

            rb.Velocity = System.Numerics.Vector3.Zero;
            rb.AngularVelocity = System.Numerics.Vector3.Zero;
            if (rb.ParkedBody is { IsValid: true } parked && !Jitter.IsDisposed)
            {
                PlaceBody(parked, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
            }
        }

        root.GetComponentsInChildren(_warmColliders, includeInactive: true);
        for (int i = 0; i < _warmColliders.Count; i++)
        {
            var c = _warmColliders[i];
            if (c.Registered || c.Shape is not null)
            {
                continue;
            }

            KeepSpare(c.CachedShape);
            c.CachedShape = null;
            c.SpareWrapper = null;
            c.ShapeMadeAhead = false;
            c.ShapeStale = true;
            c.FlattenedByScale = false;
        }

        _warmBodies.Clear();
        _warmColliders.Clear();
        WarmUp(root, shapesAhead: false);
    }

    /// <summary>
    /// The joint pieces each body of the hierarchy will hold once its joints are built (at the most
    /// each joint can make), and how many of them tie it to another moving body: a ragdoll's hips take
    /// up to eighteen, and made with room for eight connections they grew at the first showing.
    /// </summary>
    private void CountJointRoom(SceneObject root)
    {
        root.GetComponentsInChildren(_warmJoints, includeInactive: true);
        for (int i = 0; i < _warmJoints.Count; i++)
        {
            var j = _warmJoints[i];
            var own = j.SceneObject.GetComponent<RigidBody>();
            if (own is null)
            {
                continue;
            }

            var connected = j.ConnectedBody;
            int tied = connected is null ? 0 : j.MostPieces;
            _warmJointRoom[own] = Add(own, j.MostPieces, tied);
            if (connected is not null && !ReferenceEquals(connected, own))
            {
                _warmJointRoom[connected] = Add(connected, j.MostPieces, tied);
            }
        }

        _warmJoints.Clear();

        (int, int) Add(RigidBody rb, int pieces, int connections)
        {
            var (p, c) = _warmJointRoom.GetValueOrDefault(rb);
            return (p + pieces, c + connections);
        }
    }

    private JBody NewParkedBody(object tag)
    {
        var body = Jitter.CreateRigidBody();
        if (tag is RigidBody rb)
        {
            GiveBodyRoom(body, rb);
        }
        else
        {
            JitterBodyRoom.ForStatic(body);
        }

        body.Tag = tag;
        body.MotionType = MotionType.Static;
        if (body.Island is { } island)
        {
            Jitter.ForceSleepIsland(island);
        }

        return body;
    }

    /// <summary>Room in a new Jitter body for the body's contacts and for every collider it will carry, hidden ones too.</summary>
    private void GiveBodyRoom(JBody body, RigidBody rb)
    {
        JitterBodyRoom.ForBody(body, rb.ContactRoom);
        var obj = rb.SceneObjectOrNull;
        if (obj is null)
        {
            return;
        }

        obj.GetComponentsInChildren(_roomColliders, includeInactive: true);
        int shapes = 0;
        for (int i = 0; i < _roomColliders.Count; i++)
        {
            if (ReferenceEquals(BodyHolderOf(_roomColliders[i]), obj))
            {
                shapes++;
            }
        }

        _roomColliders.Clear();
        JitterBodyRoom.ForShapes(body, shapes);
    }

    /// <summary>The nearest object at or above the collider's with a body component, enabled or not.</summary>
    private static SceneObject? BodyHolderOf(Collider c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<RigidBody>() is not null)
            {
                return t.SceneObject;
            }
        }

        return null;
    }

    private static bool HasBodyAbove(Collider c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var list = t.SceneObject.ComponentList;
            for (int i = 0; i < list.Count; i++)
            {
                if (list[i] is RigidBody { IsDestroyed: false })
                {
                    return true;
                }
            }
        }

        return false;
    }

    [System.Runtime.CompilerServices.UnsafeAccessor(System.Runtime.CompilerServices.UnsafeAccessorKind.StaticField, Name = "_idCounter")]
    private static extern ref ulong IdCounter(Jitter2.World? world);
}
