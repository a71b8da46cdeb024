using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Fletchline.Engine;

public partial class PhysicsWorld
{
    /// <summary>
    /// The registration lists sized for the busiest level (the count boss's: about 2 000 colliders and
    /// 1 000 bodies with its volleys), so showing objects in play never grows them there; capacity
    /// changes no list's order.
    /// </summary>
    private void RoomForRegistrations()
    {
        _bodies.EnsureCapacity(2048);
        _pendingBodies.EnsureCapacity(1024);
        _massDirty.EnsureCapacity(1024);
        _colliders.EnsureCapacity(4096);
        _dirtyColliders.EnsureCapacity(2048);
        _joints.EnsureCapacity(512);
        _dirtyJoints.EnsureCapacity(512);
        _drivenJoints.EnsureCapacity(512);
    }

    internal void Register(RigidBody rb)
    {
        if (rb.Registered)
        {
            return;
        }

        rb.World = this;
        rb.Registered = true;
        rb.PoseTransform = rb.Transform;
        _bodies.Add(rb);
        _pendingBodies.Add(rb);
        _structureDirty = true;
        _orderDirty = true;
    }

    /// <summary>Bodies write their poses back parents first; call after moving a body's object to another parent.</summary>
    internal void MarkOrderDirty() => _orderDirty = true;

    internal void Unregister(RigidBody rb)
    {
        if (!rb.Registered)
        {
            return;
        }

        rb.Registered = false;
        _bodies.Remove(rb);
        _pendingBodies.Remove(rb);
        _massDirty.Remove(rb);

        // Its colliders fall back to a parent body or become static at the next step.
        for (int i = rb.Colliders.Count - 1; i >= 0; i--)
        {
            var c = rb.Colliders[i];
            DetachShape(c);
            MarkDirty(c);
        }

        rb.Colliders.Clear();
        rb.OffObjectColliders = 0;
        for (int i = 0; i < _joints.Count; i++)
        {
            var j = _joints[i];
            if (ReferenceEquals(j.BuiltConnected, rb))
            {
                RemovePieces(j);
                j.IsBroken = true;
            }
            else if (ReferenceEquals(j.BuiltBody, rb))
            {
                RemovePieces(j);
                MarkDirty(j);
            }
        }

        for (int i = 0; i < rb.NoCollide.Count; i++)
        {
            rb.NoCollide[i].NoCollide.Remove(rb);
        }

        rb.NoCollide.Clear();
        rb.WakePending = false;
        if (rb.Body is { } body)
        {
            rb.Body = null;
            Park(rb, body);
        }
    }

    /// <summary>Unregisters a body for good and frees the Jitter body it kept for coming back.</summary>
    internal void Release(RigidBody rb)
    {
        Unregister(rb);
        if (rb.ParkedBody is { } parked)
        {
            rb.ParkedBody = null;
            RemoveBody(parked);
        }
    }

    /// <summary>
    /// Takes a body that has lost its shapes and constraints out of the simulation without freeing it:
    /// static (no integration, no velocity), alone in its island and asleep. A body still tied to others
    /// is removed instead.
    /// </summary>
    private void Park(RigidBody rb, JBody body)
    {
        if (Jitter.IsDisposed || !body.IsValid)
        {
            return;
        }

        if (body.Shapes.Count != 0 || body.Island is not { } island || island.Bodies.Count != 1)
        {
            Jitter.Remove(body);
            return;
        }

        if (body.MotionType != MotionType.Static)
        {
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            body.MotionType = MotionType.Static;
        }

        Jitter.ForceSleepIsland(island);
        rb.ParkedBody = body;
    }

    private void RemoveBody(JBody body)
    {
        if (!Jitter.IsDisposed && body.IsValid)
        {
            if (IsHeldOut(body))
            {
                // Jitter removes a body from its lists: it is put back in them first, where it leaves no trace.
                Rejoin(body, newId: false);
            }

            Jitter.Remove(body);
        }
    }

    internal void Register(Collider c)
    {
        if (c.Registered)
        {
            return;
        }

        c.World = this;
        c.Registered = true;
        c.PoseTransform = c.Transform;
        c.MovedByTransform = false;
        _colliders.Add(c);
        MarkDirty(c);
    }

    internal void Unregister(Collider c)
    {
        if (!c.Registered)
        {
            return;
        }

        c.Registered = false;
        DetachShape(c);
        _colliders.Remove(c);
        if (c.Dirty)
        {
            c.Dirty = false;
            _dirtyColliders.Remove(c);
        }
    }

    /// <summary>Unregisters a collider for good and frees the shape and static body it kept for coming back.</summary>
    internal void Release(Collider c)
    {
        Unregister(c);
        KeepSpare(c.CachedShape);
        c.CachedShape = null;
        c.SpareWrapper = null;
        c.ShapeStale = true;
        if (c.ParkedStatic is { } parked)
        {
            c.ParkedStatic = null;
            RemoveBody(parked);
        }
    }

    internal void Register(Joint j)
    {
        if (j.Registered)
        {
            return;
        }

        j.World = this;
        j.Registered = true;
        _joints.Add(j);
        MarkDirty(j);
    }

    internal void Unregister(Joint j)
    {
        if (!j.Registered)
        {
            return;
        }

        j.Registered = false;
        RemovePieces(j);
        _joints.Remove(j);
        if (j.Dirty)
        {
            j.Dirty = false;
            _dirtyJoints.Remove(j);
        }
    }

    internal void MarkDirty(Collider c)
    {
        if (!c.Registered || c.Dirty)
        {
            return;
        }

        c.Dirty = true;
        _dirtyColliders.Add(c);
        _structureDirty = true;
    }

    internal void MarkDirty(Joint j)
    {
        if (!j.Registered || j.Dirty)
        {
            return;
        }

        j.Dirty = true;
        _dirtyJoints.Add(j);
        _structureDirty = true;
    }

    internal void MarkMassDirty(RigidBody rb)
    {
        if (rb.Body is null)
        {
            return;
        }

        if (!_massDirty.Contains(rb))
        {
            _massDirty.Add(rb);
        }

        _structureDirty = true;
    }

    /// <summary>Rebuilds every collider on either layer so contacts the matrix now forbids are dropped.</summary>
    internal void LayerMatrixChanged(int a, int b)
    {
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.Layer == a || c.Layer == b)
            {
                MarkDirty(c);
            }
        }
    }

    internal void ApplyMotionType(RigidBody rb)
    {
        var body = rb.Body;
        if (body is null)
        {
            return;
        }

        body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        RekeyBody(rb);
        body.Velocity = JVector.Zero;
        body.AngularVelocity = JVector.Zero;
        rb.KinematicMoving = false;
        rb.SeenVersion = rb.Transform.Version - 1;
        body.SetActivationState(true);
        MarkMassDirty(rb);
    }

    internal void Teleport(RigidBody rb)
    {
        var body = rb.Body;
        if (body is null)
        {
            return;
        }

        var t = rb.Transform;
        PlaceBody(body, t.Position, t.Rotation);
        if (rb.IsKinematic)
        {
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            rb.KinematicMoving = false;
        }

        rb.SeenVersion = t.Version;
        body.SetActivationState(true);
    }
}
