/*
 * Brings the Jitter world in line with the scene's registered bodies, colliders and joints. Sync
 * drains three queues in a fixed order: pending bodies get a Jitter body and queue the colliders
 * and joints that depend on them, dirty colliders are detached and attached again, masses are
 * recomputed, and then joints are rebuilt. Colliders without a rigid body above them are carried
 * by a static body of their own. Shapes, wrappers, static bodies and joint pieces are kept on
 * their components when detached, so a later build can take them again instead of allocating.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Fletchline.Engine;

public partial class PhysicsWorld
{
    /// <summary>Applies pending registrations and edits; cheap when nothing changed.</summary>
    internal void Sync()
    {
        if (!_structureDirty)
        {
            return;
        }

        // Lowered before the work rather than after it, so a flag raised while the pass runs
        // survives to the next call.
        _structureDirty = false;
        for (int i = 0; i < _pendingBodies.Count; i++)
        {
            var rb = _pendingBodies[i];
            // An entry can be out of date by now: the component was unregistered, or it already
            // has its body, as when it is queued twice or EnsureBody made one first.
            if (!rb.Registered || rb.Body is not null)
            {
                continue;
            }

            if (!CreateBody(rb))
            {
                continue;
            }

            // Colliders below it may have belonged to a parent body or been static until now.
            rb.SceneObject.GetComponentsInChildren(_scratchColliders);
            for (int k = 0; k < _scratchColliders.Count; k++)
            {
                MarkDirty(_scratchColliders[k]);
            }

            // Only joints on this same object are queued, since RebuildJoint looks for a joint's
            // own body among the components of the joint's object.
            rb.SceneObject.GetComponents(_scratchJoints);
            for (int k = 0; k < _scratchJoints.Count; k++)
            {
                MarkDirty(_scratchJoints[k]);
            }
        }

        _pendingBodies.Clear();
        _scratchColliders.Clear();
        _scratchJoints.Clear();

        for (int i = 0; i < _dirtyColliders.Count; i++)
        {
            var c = _dirtyColliders[i];
            c.Dirty = false;
            Rebuild(c);
        }

        _dirtyColliders.Clear();
        // Must follow the colliders: attaching and detaching shapes leaves the Jitter mass as it
        // was and only marks the body, so one recompute here covers several shape changes.
        UpdateMasses();

        for (int i = 0; i < _dirtyJoints.Count; i++)
        {
            var j = _dirtyJoints[i];
            j.Dirty = false;
            RebuildJoint(j);
        }

        _dirtyJoints.Clear();
        if (_orderDirty)
        {
            _orderDirty = false;
            // All depths are refreshed before sorting, so the comparison does not mix old and new
            // values after a reparenting.
            for (int i = 0; i < _bodies.Count; i++)
            {
                _bodies[i].Depth = DepthOf(_bodies[i].Transform);
            }

            _bodies.Sort(ByDepth);
        }
    }

    /// <summary>
    /// Gives the component a Jitter body, taking its parked one if that still belongs to this world
    /// and making a new one otherwise. The body has no colliders attached by this method; Sync
    /// queues them when this returns true. False means the object is gone and nothing was made.
    /// </summary>
    private bool CreateBody(RigidBody rb)
    {
        var obj = rb.SceneObjectOrNull;
        if (obj is null || obj.IsDestroyed)
        {
            Log.Warning($"RigidBody on '{rb.Name}': its object is destroyed; no body is made");
            return false;
        }

        var t = rb.Transform;
        JBody body;
        bool reused = false;
        if (rb.ParkedBody is { } parked)
        {
            // Taken off the component before it is checked, so a parked body that fails the check
            // is not offered again.
            rb.ParkedBody = null;
            reused = !Jitter.IsDisposed && parked.IsValid && ReferenceEquals(parked.World, Jitter);
        }
        else
        {
            parked = null;
        }

        if (reused)
        {
            body = parked!;
        }
        else
        {
            body = Jitter.CreateRigidBody();
            // Only a new body needs this; a parked one was given its room when it was made.
            GiveBodyRoom(body, rb);
        }

        body.Tag = rb;
        body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (reused)
        {
            // Leaving static keeps no speed, but say so: a fresh body starts at rest too.
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
        }

        PlaceBody(body, t.Position, t.Rotation);
        rb.ApplySettingsTo(body);
        if (reused)
        {
            // Jitter wakes it at the start of the next step; until then it counts as awake, like a new body.
            body.SetActivationState(true);
            rb.WakePending = true;
        }

        rb.Body = body;
        // Records the transform version this placement was read from, so the pose just applied can
        // be told from a later move.
        rb.SeenVersion = t.Version;
        rb.KinematicMoving = false;
        MarkMassDirty(rb);
        return true;
    }

    /// <summary>
    /// Detaches the collider's shape and, if the collider is still live, attaches one for its
    /// current scale. The shape comes from the cheapest source that fits: the cached one as it is,
    /// the cached one resized, or a newly created one. It then goes on the body found for the
    /// collider, or on a static body of its own.
    /// </summary>
    private void Rebuild(Collider c)
    {
        // Comes first because both reuse branches below need a shape whose RigidBody is null, and
        // because it parks the static body that the static branch may take up again. CachedShape
        // is untouched by it.
        DetachShape(c);
        var obj = c.SceneObjectOrNull;
        if (!c.Registered || c.IsDestroyed || obj is null || obj.IsDestroyed)
        {
            return;
        }

        var t = c.Transform;
        var scale = t.LossyScale;
        var shape = c.CachedShape;
        bool ahead = c.ShapeMadeAhead;
        c.ShapeMadeAhead = false;
        RigidBodyShape? inner = null;
        Vector3 center;
        Quaternion localRotation;
        // A shape made ahead is marked stale, so it skips this branch and reaches the next, where
        // it is sized for the present scale and draws its id.
        if (shape is not null && !c.ShapeStale && scale == c.BuiltScale && shape.RigidBody is null)
        {
            // Same sizes at the same scale: the kept shape only needs placing again.
            center = c.BuiltCenter;
            localRotation = c.BuiltLocalRotation;
        }
        else if (shape is not null && shape.RigidBody is null && c.TryResizeShape(InnerOf(shape), scale, out center, out localRotation))
        {
            // New sizes or scale, same kind of shape: resized in place rather than built anew.
            c.ShapeStale = false;
            if (ahead)
            {
                // Made ahead, built now: its id is drawn now, as a shape made at this build would draw it.
                ShapeIdOf(InnerOf(shape)) = World.RequestId();
            }
        }
        else
        {
            // Reached when there is no cached shape, it is still on a body, or it cannot be
            // resized. The shape made ahead is remembered in case nothing can be built at this
            // scale, and the flag is dropped because a shape created now already has a current id.
            var keptAhead = ahead ? shape : null;
            ahead = false;
            shape = null;
            c.CachedShape = null;
            c.FlattenedByScale = false;
            try
            {
                inner = c.CreateShape(scale, out center, out localRotation);
            }
            catch (Exception ex)
            {
                Log.Warning($"{c.Describe()}: its shape was refused ({ex.Message}); the collider is left out");
                return;
            }

            if (inner is null)
            {
                if (keptAhead is not null && c.FlattenedByScale)
                {
                    // Shown flat (growing from nothing): the shape made ahead waits for the scale to grow.
                    c.CachedShape = keptAhead;
                    c.ShapeMadeAhead = true;
                }

                // No shape at this scale is a valid result, not a failure: the collider stays
                // detached, with the transform version noted as seen.
                c.SeenVersion = t.Version;
                return;
            }

            c.ShapeStale = false;
        }

        c.Layer = obj.Layer;
        // These must be stored before the attach below, because RelativePose reads BuiltCenter and
        // BuiltLocalRotation. The scale is what the next rebuild compares to decide whether the
        // shape can be kept.
        c.BuiltScale = scale;
        c.BuiltCenter = center;
        c.BuiltLocalRotation = localRotation;
        c.SeenVersion = t.Version;
        var rb = FindBodyFor(c);
        // The body component may not have its Jitter body yet; it is made on demand here, since
        // otherwise the collider would be attached as a static one.
        if (rb is not null && rb.Body is null)
        {
            rb.EnsureBody();
        }

        try
        {
            if (rb?.Body is { } body)
            {
                RelativePose(rb, c, out var relPos, out var relRot);
                shape = Place(c, shape, inner, relPos, relRot);
                c.TreeKey = KeyFor(c, rb);
                body.AddShape(shape, MassInertiaUpdateMode.Preserve);
                rb.Colliders.Add(c);
                // Counts colliders whose pose comes from another transform than the body's.
                // DetachShape lowers the count by the same test, so the two must change together.
                if (!ReferenceEquals(c.PoseTransform, rb.PoseTransform))
                {
                    rb.OffObjectColliders++;
                }

                c.Attached = rb;
                c.BuiltRelativePosition = relPos;
                c.BuiltRelativeRotation = relRot;
                MarkMassDirty(rb);
            }
            else
            {
                var sb = c.ParkedStatic;
                // Ownership moves from the parked slot to this build. A held-out body rejoins the
                // world, a missing, invalid or foreign one is replaced, and one already parked in
                // this world is used as it stands.
                c.ParkedStatic = null;
                if (sb is not null && IsHeldOut(sb) && ReferenceEquals(sb.World, Jitter))
                {
                    // Made ahead: it joins the world now, where a body made now would.
                    Rejoin(sb, newId: true);
                }
                else if (sb is null || !sb.IsValid || !ReferenceEquals(sb.World, Jitter))
                {
                    sb = Jitter.CreateRigidBody();
                    JitterBodyRoom.ForStatic(sb);
                    sb.Tag = c;
                    sb.MotionType = MotionType.Static;
                }

                // The static body takes the collider's own pose, so the shape needs only its
                // centre and local rotation, not a pose relative to a parent body.
                PlaceBody(sb, t.Position, t.Rotation);
                // Read before Place, which may replace SpareWrapper. The id is drawn again only if
                // Place really returned this wrapper, and after the inner shape's, the order in
                // which new ones would draw them.
                var aheadWrapper = ahead ? c.SpareWrapper : null;
                shape = Place(c, shape, inner, center, localRotation);
                if (aheadWrapper is not null && ReferenceEquals(shape, aheadWrapper))
                {
                    ShapeIdOf(aheadWrapper) = World.RequestId();
                }

                c.StaticBody = sb;
                c.TreeKey = KeyFor(c, null);
                sb.AddShape(shape, MassInertiaUpdateMode.Preserve);
                if (!c.IsTrigger)
                {
                    JitterBodyRoom.ForStaticShape(sb, shape);
                }

                c.Attached = null;
            }

            c.Shape = shape;
            c.CachedShape = shape;
            // Registered only now that any new id has been drawn; DetachShape removes the entry by
            // the same id.
            _byShape[shape.ShapeId] = c;
            if (c.IsTrigger)
            {
                _contacts.AddTrigger(c);
            }
        }
        catch (Exception ex)
        {
            Log.Warning($"{c.Describe()}: the physics engine refused its shape ({ex.Message}); the collider is left out");
            // Without a cached shape the next rebuild has to create one, so the refused shape is
            // not tried again.
            c.CachedShape = null;
            c.ShapeStale = true;
            DetachShape(c);
        }
    }

    /// <summary>
    /// The collider's shape at a place in its body's frame: the shape itself where it sits on the body's
    /// origin unturned (most colliders), else the kept wrapper moved there or a new one.
    /// </summary>
    private static RigidBodyShape Place(Collider c, RigidBodyShape? kept, RigidBodyShape? inner, Vector3 position, Quaternion rotation)
    {
        var core = inner ?? InnerOf(kept!);
        // A wrapper in use is remembered even when the bare shape is returned below, so it can be
        // taken up again once the collider moves off the origin.
        if (kept is ColliderShape used)
        {
            c.SpareWrapper = used;
        }

        // The squared length means offsets up to 1e-7 units count as none, and the W limit lets
        // through turns of roughly a twentieth of a degree. The absolute value is needed because a
        // quaternion and its negative are the same rotation.
        if (position.LengthSquared() <= 1e-14f && MathF.Abs(rotation.W) >= 1f - 1e-7f)
        {
            return core;
        }

        var matrix = JMatrix.CreateFromQuaternion(rotation);

        // A pooled child placed on its body's origin and moved off again gets its old wrapper back.
        if (c.SpareWrapper is { } wrapper && ReferenceEquals(wrapper.OriginalShape, core) && wrapper.RigidBody is null)
        {
            wrapper.Translation = position;
            wrapper.Transformation = matrix;
            return wrapper;
        }

        wrapper = new ColliderShape(c, core, position, matrix);
        c.SpareWrapper = wrapper;
        return wrapper;
    }

    private static RigidBodyShape InnerOf(RigidBodyShape shape) => shape is ColliderShape wrapper ? wrapper.OriginalShape : shape;

    /// <summary>
    /// Expresses the collider's built centre and rotation in the body's frame by undoing the body's
    /// position and rotation. With the body at (10, 0, 0) turned 90 degrees about Y, and an
    /// unturned collider at (10, 0, 2) with a zero centre, the offset (0, 0, 2) becomes (-2, 0, 0)
    /// and the relative turn is -90 degrees.
    /// </summary>
    private static void RelativePose(RigidBody rb, Collider c, out Vector3 position, out Quaternion rotation)
    {
        var bt = rb.Transform;
        var ct = c.Transform;
        var inverse = Quaternion.Inverse(bt.Rotation);
        var colliderRotation = ct.Rotation;
        var worldCenter = ct.Position + Vector3.Transform(c.BuiltCenter, colliderRotation);
        position = Vector3.Transform(worldCenter - bt.Position, inverse);
        rotation = Quaternion.Normalize(inverse * colliderRotation * c.BuiltLocalRotation);
    }

    /// <summary>
    /// Undoes what Rebuild attached, from either a rigid body or a static one, and does no more
    /// than clear Attached when there is no shape. The removed shape stays in CachedShape for
    /// reuse.
    /// </summary>
    private void DetachShape(Collider c)
    {
        var shape = c.Shape;
        if (shape is null)
        {
            c.Attached = null;
            return;
        }

        c.Shape = null;
        _byShape.Remove(shape.ShapeId);
        ShapeChanges++;
        // Both are asked because IsTrigger may have been switched since the shape was built, and
        // the old trigger entry must still go.
        if (c.IsTrigger || _contacts.IsTrigger(c))
        {
            _contacts.RemoveTrigger(c);
        }

        if (c.StaticBody is { } sb)
        {
            c.StaticBody = null;
            if (sb.IsValid)
            {
                // The static body stays, shapeless, for the collider's next build.
                try
                {
                    sb.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
                    // One parked static body is kept per collider, so a different one already in
                    // the slot is removed from the world before being overwritten.
                    if (c.ParkedStatic is { } older && !ReferenceEquals(older, sb))
                    {
                        RemoveBody(older);
                    }

                    c.ParkedStatic = sb;
                }
                catch (ArgumentException)
                {
                    Jitter.Remove(sb);
                }
            }
        }
        else if (c.Attached is { } rb)
        {
            // The count is lowered only if the collider was really in the list, which keeps it
            // from drifting.
            if (rb.Colliders.Remove(c) && !ReferenceEquals(c.PoseTransform, rb.PoseTransform))
            {
                rb.OffObjectColliders--;
            }

            if (rb.Body is { IsValid: true } body)
            {
                try
                {
                    body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
                }
                catch (ArgumentException)
                {
                    // Already gone with its body.
                }

                MarkMassDirty(rb);
            }
        }

        c.Attached = null;
    }

    /// <summary>
    /// Sets mass and inertia for each marked body that still has a valid Jitter body. The shapes
    /// supply the distribution of mass, while the component's Mass fixes the total.
    /// </summary>
    private void UpdateMasses()
    {
        for (int i = 0; i < _massDirty.Count; i++)
        {
            var rb = _massDirty[i];
            var body = rb.Body;
            if (body is null || !body.IsValid)
            {
                continue;
            }

            var inertia = JSymmetricMatrix.Zero;
            float shapeMass = 0f;
            for (int k = 0; k < rb.Colliders.Count; k++)
            {
                var c = rb.Colliders[k];
                // Triggers add neither mass nor inertia.
                if (c.IsTrigger || c.Shape is null)
                {
                    continue;
                }

                c.Shape.CalculateMassInertia(out var I, out _, out float m);
                inertia += I;
                shapeMass += m;
            }

            float mass = rb.Mass;
            if (shapeMass <= 1e-9f)
            {
                // No solid shape: a solid ball of radius 0.5 stands in.
                float s = 0.1f * mass;
                // A solid ball has inertia 2/5 · m · r², which for r = 0.5 is 0.1 · m: a mass of
                // 10 gives 1 on each diagonal entry. This branch also keeps the division below
                // away from a zero shape mass.
                inertia = new JSymmetricMatrix(s, 0f, 0f, s, 0f, s);
            }
            else
            {
                // Inertia grows in proportion to mass, so one factor rescales the sum: shapes of
                // mass 2 and 6 on a body of Mass 4 give 4 / 8, halving it.
                inertia *= mass / shapeMass;
            }

            body.SetMassInertia(inertia, mass);
        }

        _massDirty.Clear();
    }

    /// <summary>
    /// Takes the joint's old pieces out, then builds new ones if the joint is live, unbroken and
    /// has usable bodies on both ends. Each early return therefore leaves the joint with no pieces
    /// in the world.
    /// </summary>
    private void RebuildJoint(Joint j)
    {
        RemovePieces(j);
        var obj = j.SceneObjectOrNull;
        if (!j.Registered || j.IsDestroyed || obj is null || obj.IsDestroyed || j.IsBroken)
        {
            return;
        }

        RigidBody? own = null;
        var list = obj.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is RigidBody rb && rb.Registered)
            {
                own = rb;
                break;
            }
        }

        // EnsureBody lets the joint be built even if the component had no Jitter body until now.
        if (own?.EnsureBody() is not { } body2)
        {
            Log.Warning($"{j.Describe()}: needs an enabled RigidBody on the same object; the joint is left out");
            return;
        }

        var connected = j.ConnectedBody;
        JBody body1;
        if (connected is null)
        {
            // With no connected body the joint is anchored to the world through Jitter's null
            // body.
            body1 = Jitter.NullBody;
        }
        else if (connected.IsDestroyed || !connected.Registered || connected.EnsureBody() is not { } cb)
        {
            Log.Warning($"{j.Describe()}: its connected body on '{connected.Name}' is destroyed or disabled; the joint is left out");
            return;
        }
        else if (ReferenceEquals(connected, own))
        {
            Log.Warning($"{j.Describe()}: cannot connect a body to itself; the joint is left out");
            return;
        }
        else
        {
            body1 = cb;
        }

        if (!j.Validate())
        {
            return;
        }

        try
        {
            var t = own.Transform;
            // The anchor is given in the own body's local space and handed over in world space, so
            // the bodies' poses at this moment define the joint's rest position.
            j.Build(Jitter, body1, body2, t.TransformPoint(j.Anchor), t.Rotation);
            JitterBodyRoom.AfterJoint(body1);
            JitterBodyRoom.AfterJoint(body2);
            j.BuiltBody = own;
            j.BuiltConnected = connected;
            TrackDrive(j);
            if (connected is not null && !j.EnableCollision)
            {
                IgnoreCollision(own, connected);
                // Remembers that this joint switched the pair's collisions off, so RemovePieces
                // restores them for this joint and not for one that never did.
                j.Tied = true;
            }
        }
        catch (Exception ex)
        {
            Log.Warning($"{j.Describe()}: the physics engine refused it ({ex.Message}); the joint is left out");
            // Build may have added some pieces before it threw; this takes them out again.
            RemovePieces(j);
        }
    }

    /// <summary>Joints keep the pieces they lose for their next build (off only to compare with new pieces).</summary>
    internal bool KeepsJointPieces { get; set; } = true;

    /// <summary>
    /// Removes the joint's pieces from the world, offers them as spares if that is enabled, and
    /// undoes the drive tracking and the ignored collision. It also serves joints that were never
    /// built, where there is little to undo.
    /// </summary>
    private void RemovePieces(Joint j)
    {
        for (int i = 0; i < j.Pieces.Count; i++)
        {
            var c = j.Pieces[i];
            if (c.IsValid)
            {
                Jitter.Remove(c);
            }

            if (KeepsJointPieces)
            {
                j.KeepSpare(c);
            }
        }

        j.Pieces.Clear();
        UntrackDrive(j);
        j.ClearBuilt();
        // Uses the bodies recorded at build time, since ConnectedBody may name another one by now.
        // They are cleared only after this, or the pair could not be restored.
        if (j.Tied && j.BuiltBody is { } own && j.BuiltConnected is { } other)
        {
            RestoreCollision(own, other);
        }

        j.Tied = false;

        j.BuiltBody = null;
        j.BuiltConnected = null;
    }

    /// <summary>
    /// Counts the ancestors: 0 for a root, 2 for a grandchild, so a parent's depth is lower than
    /// its child's.
    /// </summary>
    private static int DepthOf(Transform t)
    {
        int d = 0;
        for (var p = t.Parent; p is not null; p = p.Parent)
        {
            d++;
        }

        return d;
    }
}
