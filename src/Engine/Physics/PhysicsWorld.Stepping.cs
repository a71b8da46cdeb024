using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Fletchline.Engine;

public partial class PhysicsWorld
{
    protected internal override void PhysicsStep(float dt)
    {
        if (!(dt > 0f))
        {
            return;
        }

        try
        {
            StepCore(dt);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "Physics step");
        }

        _contacts.Deliver();
    }

    private void StepCore(float dt)
    {
        _lastDt = dt;
        Sync();
        RekeyForLayerMatrix();
        Jitter.AllowDeactivation = AllowSleeping;
        PushPoses(dt);
        if (_structureDirty)
        {
            Sync();
        }

        StepDrives(dt);
        ApplyForces(dt);
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        StepJitter(dt);
        long t1 = System.Diagnostics.Stopwatch.GetTimestamp();
        // Contacts are read before poses are written back: moving a kinematic body onto its transform
        // clears its arbiters' usage, which would drop the collisions of every body that follows a
        // moving parent or an animated bone.
        _contacts.Collect();
        WriteBack(dt);
        long t2 = System.Diagnostics.Stopwatch.GetTimestamp();
        SolverMilliseconds = (t1 - t0) * 1000.0 / System.Diagnostics.Stopwatch.Frequency;
        ContactMilliseconds = (t2 - t1) * 1000.0 / System.Diagnostics.Stopwatch.Frequency;
    }

    /// <summary>
    /// Gravity and the forces gathered since the last step become velocity now: Jitter's own force
    /// accumulators act only a step later.
    /// </summary>
    private void ApplyForces(float dt)
    {
        var gravity = Settings.Gravity;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var body = rb.Body;
            if (body is null)
            {
                continue;
            }

            var velocity = (Vector3)body.Velocity;
            rb.PreStepVelocity = velocity;
            bool waking = rb.WakePending;
            rb.WakePending = false;
            bool pushed = rb.PendingForce != Vector3.Zero || rb.PendingTorque != Vector3.Zero;
            if (rb.IsKinematic || (!pushed && !waking && !body.IsActive))
            {
                rb.PendingForce = Vector3.Zero;
                rb.PendingTorque = Vector3.Zero;
                continue;
            }

            var dv = rb.PendingForce * (dt / rb.Mass);
            if (rb.UseGravity)
            {
                dv += gravity * dt;
            }

            if (dv != Vector3.Zero)
            {
                if (pushed || waking || rb.Locks != RigidBodyLocks.None)
                {
                    body.Velocity = velocity + dv;
                }
                else
                {
                    // Gravity alone on an awake body is written in place. Jitter's setter would restart the
                    // body's sleep timer, so a body lying still never fell asleep, and would take a
                    // continuously detected body's shapes out of the broad phase and back, every step.
                    body.Data.Velocity = velocity + dv;
                }
            }

            if (rb.PendingTorque != Vector3.Zero)
            {
                JVector torque = rb.PendingTorque * dt;
                body.AngularVelocity += JVector.Transform(torque, body.Data.InverseInertiaWorld);
            }

            rb.PendingForce = Vector3.Zero;
            rb.PendingTorque = Vector3.Zero;
        }
    }

    private void PushPoses(float dt)
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var body = rb.Body;
            if (body is null)
            {
                continue;
            }

            var t = rb.PoseTransform!;
            int version = t.Version;
            if (version != rb.SeenVersion)
            {
                rb.SeenVersion = version;
                if (rb.IsKinematic)
                {
                    MoveKinematic(rb, body, t.Position, t.Rotation, dt);
                }
                else
                {
                    PlaceBody(body, t.Position, t.Rotation);
                }
            }
            else if (rb.KinematicMoving)
            {
                rb.KinematicMoving = false;
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
            }
        }

        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.Dirty)
            {
                continue;
            }

            var t = c.PoseTransform!;
            if (c.Shape is null)
            {
                if (c.FlattenedByScale && t.Version != c.SeenVersion)
                {
                    c.SeenVersion = t.Version;
                    MarkDirty(c);
                }

                continue;
            }

            int version = t.Version;
            int seen = c.SeenVersion;
            if (version != seen && c.Attached is { } owner && ReferenceEquals(t, owner.PoseTransform) && owner.WrittenVersion > seen)
            {
                // On its body's own object: the body's write-back moved it, and saw it there.
                seen = owner.WrittenVersion;
                c.SeenVersion = seen;
            }

            if (version == seen)
            {
                continue;
            }

            c.SeenVersion = version;
            if (!NearlyEqual(t.LossyScale, c.BuiltScale))
            {
                if (!ResizeInPlace(c, t))
                {
                    MarkDirty(c);
                }

                continue;
            }

            if (c.StaticBody is { } sb)
            {
                PlaceBody(sb, t.Position, t.Rotation);
                c.MovedByTransform = true;
            }
            else if (c.Attached is { } rb && !ReferenceEquals(t, rb.PoseTransform))
            {
                RelativePose(rb, c, out var relPos, out var relRot);
                if (!NearlyEqual(relPos, c.BuiltRelativePosition) || MathF.Abs(Quaternion.Dot(relRot, c.BuiltRelativeRotation)) < 0.99999f)
                {
                    MoveInBody(rb, c, relPos, relRot);
                }
            }
        }
    }

    /// <summary>
    /// A child collider that moved against its awake body (an animated bone, a hand) is placed again in
    /// the body's frame in place: taking the shape out of the body and back costs its contacts and a
    /// broad-phase rebuild, every step the bone moves. A shape without its wrapper, or one on a sleeping
    /// body (whose broad-phase box Jitter does not refresh, and which this must not wake), is rebuilt.
    /// </summary>
    private void MoveInBody(RigidBody rb, Collider c, Vector3 relPos, Quaternion relRot)
    {
        if (c.Shape is not ColliderShape wrapper || rb.Body is not { IsActive: true })
        {
            MarkDirty(c);
            return;
        }

        wrapper.Translation = relPos;
        wrapper.Transformation = JMatrix.CreateFromQuaternion(relRot);
        c.BuiltRelativePosition = relPos;
        c.BuiltRelativeRotation = relRot;
        if (!rb.IsKinematic)
        {
            MarkMassDirty(rb);
        }
    }

    /// <summary>
    /// A collider whose scale changed (a growing enemy, the sack's arrows) is resized where it stands:
    /// taking the shape out of its body and back costs its contacts, a broad-phase removal and insertion
    /// and Jitter's bookkeeping, every step of the change. New contacts its growth makes are found when the
    /// step refreshes the broad phase, as for any moving body. A collider on a sleeping body (which this must
    /// not wake), or whose shape would need another placement (a wrapper coming or going), is rebuilt instead.
    /// </summary>
    private bool ResizeInPlace(Collider c, Transform t)
    {
        var shape = c.Shape;
        var rb = c.Attached;
        if (shape is null || c.ShapeStale || (rb is not null && rb.Body is not { IsActive: true }) || (rb is null && c.StaticBody is null))
        {
            return false;
        }

        var scale = t.LossyScale;
        if (!c.TryResizeShape(InnerOf(shape), scale, out var center, out var localRotation))
        {
            return false;
        }

        // The shape has its new sizes now; a rebuild from here on only places it again.
        c.BuiltScale = scale;
        c.BuiltCenter = center;
        c.BuiltLocalRotation = localRotation;
        Vector3 position;
        Quaternion rotation;
        if (rb is not null)
        {
            RelativePose(rb, c, out position, out rotation);
        }
        else
        {
            position = center;
            rotation = localRotation;
        }

        bool atOrigin = position.LengthSquared() <= 1e-14f && MathF.Abs(rotation.W) >= 1f - 1e-7f;
        if (shape is ColliderShape wrapper)
        {
            if (atOrigin)
            {
                return false;
            }

            wrapper.Translation = position;
            wrapper.Transformation = JMatrix.CreateFromQuaternion(rotation);
        }
        else if (!atOrigin)
        {
            return false;
        }

        if (c.StaticBody is { } sb)
        {
            // Placing the body refreshes its shape's box in the broad phase.
            PlaceBody(sb, t.Position, t.Rotation);
            c.MovedByTransform = true;
            return true;
        }

        c.BuiltRelativePosition = position;
        c.BuiltRelativeRotation = rotation;
        // The awake body's step refreshes its shapes in the broad phase; reinserting the shape here as well
        // allocated more in the level runs than the rebuild it replaces.
        shape.UpdateWorldBoundingBox();
        if (!rb!.IsKinematic)
        {
            MarkMassDirty(rb);
        }

        return true;
    }

    private static void MoveKinematic(RigidBody rb, JBody body, Vector3 position, Quaternion rotation, float dt)
    {
        Vector3 current = body.Position;
        var delta = position - current;
        if (delta.LengthSquared() > KinematicTeleportDistance * KinematicTeleportDistance)
        {
            PlaceBody(body, position, rotation);
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            rb.KinematicMoving = false;
            return;
        }

        var q = rotation * Quaternion.Inverse(body.Orientation);
        if (q.W < 0f)
        {
            q = new Quaternion(-q.X, -q.Y, -q.Z, -q.W);
        }

        var axis = new Vector3(q.X, q.Y, q.Z);
        float sinHalf = axis.Length();
        Vector3 angular = Vector3.Zero;
        if (sinHalf > 1e-7f)
        {
            float angle = 2f * MathF.Atan2(sinHalf, q.W);
            angular = axis / sinHalf * (angle / dt);
        }

        // Written in place: Jitter's velocity setters take a continuously detected body's shapes out of the
        // broad phase and put them back, every step a limb follows its bone; the step sizes their boxes anyway.
        ref var data = ref body.Data;
        data.Velocity = delta / dt;
        data.AngularVelocity = angular;
        body.SetActivationState(true);
        rb.KinematicMoving = true;
    }

    private void WriteBack(float dt)
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var body = rb.Body;
            if (body is null)
            {
                continue;
            }

            var t = rb.PoseTransform!;
            if (rb.IsKinematic)
            {
                if (rb.KinematicMoving)
                {
                    // Land exactly on the transform's pose; the solver's integration only comes close. The
                    // correction is a rounding's worth, so the pose is written in place: Jitter's setters take
                    // each of the body's shapes out of the broad phase and put it back, twice, while the next
                    // step refreshes its boxes anyway. Its contacts are dropped as the setters would.
                    ref var data = ref body.Data;
                    data.Position = t.Position;
                    data.Orientation = t.Rotation;
                    body.ClearContactCache();
                }

                continue;
            }

            if (!body.IsActive)
            {
                continue;
            }

            float drag = rb.Drag;
            if (drag > 0f)
            {
                body.Velocity *= 1f / (1f + (drag * dt));
            }

            float angularDrag = rb.AngularDrag;
            if (angularDrag > 0f)
            {
                body.AngularVelocity *= 1f / (1f + (angularDrag * dt));
            }

            ref var pose = ref body.Data;
            t.SetPositionAndRotation(pose.Position, pose.Orientation);
            int version = t.Version;
            rb.SeenVersion = version;
            rb.WrittenVersion = version;
            if (rb.OffObjectColliders == 0)
            {
                continue;
            }

            // Colliders on child objects moved with it; those on its own object take the version above
            // when the pose push next looks at them.
            var colliders = rb.Colliders;
            for (int k = 0; k < colliders.Count; k++)
            {
                var c = colliders[k];
                var ct = c.PoseTransform!;
                if (!ReferenceEquals(ct, t))
                {
                    c.SeenVersion = ct.Version;
                }
            }
        }
    }

    /// <summary>
    /// Puts a body at a pose through one of Jitter's setters rather than two: each setter takes the body's
    /// shapes out of the broad phase and inserts them again.
    /// </summary>
    internal static void PlaceBody(JBody body, Vector3 position, Quaternion rotation)
    {
        body.Data.Position = position;
        body.Orientation = rotation;
    }

    private static bool NearlyEqual(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) <= 1e-10f * MathF.Max(1f, a.LengthSquared());

    protected internal override void Shutdown()
    {
        if (!Jitter.IsDisposed)
        {
            Jitter.Dispose();
        }
    }

    // A cached delegate: sorting through an IComparer makes a new delegate on every call.
    private static readonly Comparison<RigidBody> ByDepth = static (x, y) => x.Depth.CompareTo(y.Depth);
}
