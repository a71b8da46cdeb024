using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Fletchline.Engine;

/// <summary>
/// Turns each step's overlaps (triggers) and touching contacts (collisions) into enter, stay and exit calls,
/// one per collider pair per step. Pairs are keyed by the two colliders, so a shape rebuilt in mid-contact
/// does not end the contact. Everything here reuses its buffers: no allocation in steady state.
/// </summary>
internal sealed class ContactTracker
{
    private readonly PhysicsWorld _world;
    private readonly List<Collider> _triggers = new();
    private readonly PairSet _triggerPairs = new();
    private readonly PairSet _collisionPairs = new();
    // Sized for a busy scene (a crowd of ragdolls, a volley) from the start, so the buffers do not grow mid-run.
    private readonly List<ContactPoint> _points = new(1024);
    private readonly List<ContactEvent> _events = new(256);

    // A wide trigger's box holds up to a few hundred shapes at once under the count boss's volley.
    private readonly List<IDynamicTreeProxy> _candidates = new(1024);
    private readonly Collision _collision = new();
    private int _step;

    public ContactTracker(PhysicsWorld world)
    {
        _world = world;
    }

    private enum Kind : byte
    {
        TriggerEnter,
        TriggerStay,
        TriggerExit,
        CollisionEnter,
        CollisionStay,
        CollisionExit,
    }

    public void AddTrigger(Collider c)
    {
        if (!_triggers.Contains(c))
        {
            _triggers.Add(c);
        }
    }

    public void RemoveTrigger(Collider c) => _triggers.Remove(c);

    public bool IsTrigger(Collider c) => _triggers.Contains(c);

    /// <summary>Reads this step's contacts and overlaps and queues the calls they cause.</summary>
    public void Collect()
    {
        _step++;
        _points.Clear();
        CollectCollisions();
        CollectTriggers();
        Diff(_triggerPairs, Kind.TriggerEnter);
        Diff(_collisionPairs, Kind.CollisionEnter);
    }

    private void CollectCollisions()
    {
        var byShape = _world.ByShape;
        var data = _world.Jitter.RawData;
        var active = data.ActiveContacts;
        int shapes = _world.ShapeChanges;
        int listeners = _world.Runtime.ListenerChanges;
        int firstNew = _collisionPairs.Count;
        for (int i = 0; i < active.Length; i++)
        {
            ref ContactData cd = ref active[i];
            if ((cd.UsageMask & 0xFFu) == 0)
            {
                continue;
            }

            // A pair met before is found by its contact's key alone; only a new one resolves its colliders.
            ref var pair = ref _collisionPairs.FindByContact(i, cd.Key.Key1, cd.Key.Key2, shapes, out bool known);
            if (known)
            {
                pair.Seen = _step;
            }
            else
            {
                if (!byShape.TryGetValue(cd.Key.Key1, out var c1) || !byShape.TryGetValue(cd.Key.Key2, out var c2))
                {
                    continue;
                }

                var first = c1.InstanceId < c2.InstanceId ? c1 : c2;
                pair = ref _collisionPairs.GetOrAdd(first, ReferenceEquals(first, c1) ? c2 : c1, _step, out int index);
                _collisionPairs.BindContact(index, cd.Key.Key1, cd.Key.Key2, shapes);
                _collisionPairs.RememberSlot(i, index);
                pair.BodyA = pair.A.Attached;
                pair.BodyB = pair.B.Attached;
                pair.HeardAt = listeners - 1;
            }

            pair.Asleep = false;
            pair.ContactStart = _points.Count;
            uint mask = cd.UsageMask;
            if (pair.HeardAt != listeners)
            {
                // Who listens changes only with components added or removed: asked again only then.
                pair.HeardAt = listeners;
                pair.Heard = Listens(pair.A, pair.BodyA, collision: true) || Listens(pair.B, pair.BodyB, collision: true);
            }

            bool heard = pair.Heard;
            int touching;
            if (heard)
            {
                // Body 1 is pushed against the normal, body 2 along it.
                bool aIsBody2 = !pair.A.Shape!.RigidBody.Handle.Equals(cd.Body1);
                Vector3 p1Base = cd.Body1.Data.Position;
                Vector3 p2Base = cd.Body2.Data.Position;
                Vector3 impulse = Vector3.Zero;
                AddContact(ref cd.Contact0, mask, 0, p1Base, p2Base, aIsBody2, ref impulse);
                AddContact(ref cd.Contact1, mask, 1, p1Base, p2Base, aIsBody2, ref impulse);
                AddContact(ref cd.Contact2, mask, 2, p1Base, p2Base, aIsBody2, ref impulse);
                AddContact(ref cd.Contact3, mask, 3, p1Base, p2Base, aIsBody2, ref impulse);
                touching = _points.Count - pair.ContactStart;
                pair.ImpulseOnA = impulse;
            }
            else
            {
                // Nobody takes the calls: only whether the shapes met decides the pair.
                touching = (Touches(ref cd.Contact0, mask, 0) ? 1 : 0) + (Touches(ref cd.Contact1, mask, 1) ? 1 : 0)
                    + (Touches(ref cd.Contact2, mask, 2) ? 1 : 0) + (Touches(ref cd.Contact3, mask, 3) ? 1 : 0);
            }

            pair.ContactCount = heard ? touching : 0;
            if (touching == 0)
            {
                // Only a predicted contact that never pushed: the shapes did not meet.
                if (pair.IsNew)
                {
                    _collisionPairs.RemoveLast();
                }
                else
                {
                    pair.Seen = _step - 1;
                }

                continue;
            }

            if (heard)
            {
                pair.VelocityA = pair.BodyA?.PreStepVelocity ?? Vector3.Zero;
                pair.VelocityB = pair.BodyB?.PreStepVelocity ?? Vector3.Zero;
            }
        }

        // Sleeping contacts still touch: keep their pairs without stay calls.
        var inactive = data.InactiveContacts;
        for (int i = 0; i < inactive.Length; i++)
        {
            ref ContactData cd = ref inactive[i];
            if ((cd.UsageMask & 0xFu) == 0)
            {
                continue;
            }

            ref var pair = ref _collisionPairs.FindByContact(-1, cd.Key.Key1, cd.Key.Key2, shapes, out bool found);
            if (!found)
            {
                // A collider rebuilt on a sleeping body keeps its pair under its new shape.
                if (!byShape.TryGetValue(cd.Key.Key1, out var c1) || !byShape.TryGetValue(cd.Key.Key2, out var c2))
                {
                    continue;
                }

                var first = c1.InstanceId < c2.InstanceId ? c1 : c2;
                pair = ref _collisionPairs.Find(first, ReferenceEquals(first, c1) ? c2 : c1, out found, out int index);
                if (!found)
                {
                    continue;
                }

                _collisionPairs.BindContact(index, cd.Key.Key1, cd.Key.Key2, shapes);
                pair.BodyA = pair.A.Attached;
                pair.BodyB = pair.B.Attached;
            }

            pair.Seen = _step;
            pair.Asleep = true;
        }

        // Pairs that started touching in this step came in the order of Jitter's contact records, and the
        // records made in one step are made in the order of its pair set, which hashes with a seed of each
        // process: put in the order of their colliders, so their enter calls (and whatever the handlers
        // draw from the random sources) come in the same order in every run.
        _collisionPairs.SortFrom(firstNew);
    }

    /// <summary>
    /// Adds a contact that touches now (bits 0-3 of the usage mask) or that the solver pushed on during the
    /// step (bits 4-7 with an impulse): a swept (continuous) contact stops a fast body just short of the
    /// surface, so it may no longer count as touching once the step is over, yet it was a hit.
    /// </summary>
    private void AddContact(ref ContactData.Contact contact, uint mask, int slot, Vector3 base1, Vector3 base2, bool aIsBody2, ref Vector3 impulse)
    {
        if (!Touches(ref contact, mask, slot))
        {
            return;
        }

        Vector3 n = contact.Normal;
        Vector3 p1 = base1 + (Vector3)contact.RelativePosition1;
        Vector3 p2 = base2 + (Vector3)contact.RelativePosition2;
        float separation = Vector3.Dot(p2 - p1, n);
        var normalForA = aIsBody2 ? n : -n;
        impulse += normalForA * contact.Impulse;
        _points.Add(new ContactPoint((p1 + p2) * 0.5f, normalForA, separation));
    }

    private static bool Touches(ref ContactData.Contact contact, uint mask, int slot) =>
        (mask & (1u << slot)) != 0 || ((mask & (16u << slot)) != 0 && contact.Impulse > 1e-9f);

    /// <summary>Whether a component on the collider's object or on its body's object takes calls of the kind.</summary>
    private static bool Listens(Collider c, RigidBody? body, bool collision)
    {

        var obj = c.SceneObjectOrNull;
        if (ObjectListens(obj, collision))
        {
            return true;
        }

        var bodyObj = body?.SceneObjectOrNull;
        return bodyObj is not null && !ReferenceEquals(bodyObj, obj) && ObjectListens(bodyObj, collision);
    }

    private static bool ObjectListens(SceneObject? obj, bool collision)
    {
        if (obj is null || obj.IsDestroyed)
        {
            return false;
        }

        return (collision ? obj.CollisionListeners : obj.TriggerListeners) > 0;
    }

    private void CollectTriggers()
    {
        var tree = _world.Jitter.DynamicTree;
        var settings = _world.Settings;
        for (int i = 0; i < _triggers.Count; i++)
        {
            var t = _triggers[i];
            var shape = t.Shape;
            if (shape is null || !t.Registered)
            {
                continue;
            }

            _candidates.Clear();
            var sink = new ProxySink(_candidates);
            var box = shape.WorldBoundingBox;
            tree.Query(ref sink, in box);
            bool tMoves = t.Attached is not null || t.MovedByTransform;
            var tBody = shape.RigidBody;
            for (int k = 0; k < _candidates.Count; k++)
            {
                if (_candidates[k] is not RigidBodyShape os || os is not IColliderShape oc)
                {
                    continue;
                }

                var o = oc.Collider;
                if (ReferenceEquals(o, t) || !o.Registered || (o.IsTrigger && o.InstanceId < t.InstanceId))
                {
                    continue;
                }

                if (t.Attached is not null && ReferenceEquals(t.Attached, o.Attached))
                {
                    continue;
                }

                // Two colliders that never move cannot start or stop overlapping.
                if (!tMoves && o.Attached is null && !o.MovedByTransform)
                {
                    continue;
                }

                if (!settings.LayersCollide(t.Layer, o.Layer))
                {
                    continue;
                }

                var oBody = os.RigidBody;
                JQuaternion ta = tBody.Orientation, ob = oBody.Orientation;
                JVector tp = tBody.Position, op = oBody.Position;
                if (!NarrowPhase.Overlap(shape, os, ta, ob, tp, op))
                {
                    continue;
                }

                var a = t.InstanceId < o.InstanceId ? t : o;
                var b = ReferenceEquals(a, t) ? o : t;
                ref var pair = ref _triggerPairs.GetOrAdd(a, b, _step);
                pair.BodyA = a.Attached;
                pair.BodyB = b.Attached;
            }
        }

        _candidates.Clear();
    }

    private void Diff(PairSet pairs, Kind enter)
    {
        for (int i = pairs.Count - 1; i >= 0; i--)
        {
            ref var pair = ref pairs[i];
            Kind kind;
            if (pair.Seen == _step)
            {
                if (pair.IsNew)
                {
                    pair.IsNew = false;
                    kind = enter;
                }
                else if (pair.Asleep)
                {
                    continue;
                }
                else
                {
                    kind = enter + 1;
                }
            }
            else
            {
                kind = enter + 2;
                pair.ContactCount = 0;
            }

            // A pair nobody listens to is still tracked (a listener added later gets its stay and exit
            // calls), but queues no call.
            bool collision = enter == Kind.CollisionEnter;
            bool heard = collision && kind != enter + 2
                ? pair.Heard
                : Listens(pair.A, pair.BodyA, collision) || Listens(pair.B, pair.BodyB, collision);
            if (heard)
            {
                _events.Add(new ContactEvent(kind, pair));
            }

            if (kind == enter + 2)
            {
                pairs.RemoveAt(i);
            }
        }
    }

    /// <summary>Delivers the queued calls; a call that throws is logged and the rest go on.</summary>
    public void Deliver()
    {
        // Handlers may run further physics work (even another step); take this batch's count first.
        int count = _events.Count;
        for (int i = 0; i < count; i++)
        {
            var e = _events[i];
            var p = e.Pair;
            if (e.Kind <= Kind.TriggerExit)
            {
                DeliverToSide(e.Kind, p.A, p.BodyA, p.B, null);
                DeliverToSide(e.Kind, p.B, p.BodyB, p.A, null);
            }
            else
            {
                // Often only one side listens (an arrow, not the ground it hits): fill for those that do.
                if (Listens(p.A, p.BodyA, collision: true))
                {
                    Fill(p, forA: true);
                    DeliverToSide(e.Kind, p.A, p.BodyA, p.B, _collision);
                }

                if (Listens(p.B, p.BodyB, collision: true))
                {
                    Fill(p, forA: false);
                    DeliverToSide(e.Kind, p.B, p.BodyB, p.A, _collision);
                }
            }
        }

        _events.RemoveRange(0, count);
        _collision.Collider = null!;
        _collision.RigidBody = null;
        _collision.ContactList.Clear();
    }

    private void Fill(in PairState p, bool forA)
    {
        var c = _collision;
        c.Collider = forA ? p.B : p.A;
        var otherBody = forA ? p.BodyB : p.BodyA;
        c.RigidBody = otherBody is { IsDestroyed: false } ? otherBody : null;
        c.ContactList.Clear();
        float sign = forA ? 1f : -1f;
        int end = Math.Min(p.ContactStart + p.ContactCount, _points.Count);
        for (int i = p.ContactStart; i < end; i++)
        {
            var cp = _points[i];
            c.ContactList.Add(forA ? cp : new ContactPoint(cp.Point, -cp.Normal, cp.Separation));
        }

        c.Impulse = p.ImpulseOnA * sign;
        c.RelativeVelocity = forA ? p.VelocityA - p.VelocityB : p.VelocityB - p.VelocityA;
    }

    private static void DeliverToSide(Kind kind, Collider self, RigidBody? body, Collider other, Collision? collision)
    {
        var obj = self.SceneObjectOrNull;
        if (obj is not null && !obj.IsDestroyed)
        {
            InvokeOn(obj, kind, other, collision);
        }

        var bodyObj = body?.SceneObjectOrNull;
        if (bodyObj is not null && !bodyObj.IsDestroyed && !ReferenceEquals(bodyObj, obj))
        {
            InvokeOn(bodyObj, kind, other, collision);
        }
    }

    private static void InvokeOn(SceneObject obj, Kind kind, Collider other, Collision? collision)
    {
        var list = obj.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            var info = c.TypeInfo;
            if (!(kind <= Kind.TriggerExit ? info.HasTrigger : info.HasCollision) || !c.IsActiveAndEnabled)
            {
                continue;
            }

            try
            {
                switch (kind)
                {
                    case Kind.TriggerEnter: c.OnTriggerEnter(other); break;
                    case Kind.TriggerStay: c.OnTriggerStay(other); break;
                    case Kind.TriggerExit: c.OnTriggerExit(other); break;
                    case Kind.CollisionEnter: c.OnCollisionEnter(collision!); break;
                    case Kind.CollisionStay: c.OnCollisionStay(collision!); break;
                    case Kind.CollisionExit: c.OnCollisionExit(collision!); break;
                }
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"{c.GetType().Name}.On{kind} on '{c.Name}'");
            }
        }
    }

    internal struct PairState
    {
        public Collider A;
        public Collider B;
        public RigidBody? BodyA;
        public RigidBody? BodyB;
        public long Key;

        /// <summary>The shape ids of the Jitter contact this pair was last found by (0 when none).</summary>
        public ulong Shape1;
        public ulong Shape2;

        /// <summary>The world's count of shape removals when the binding was last checked.</summary>
        public int CheckedAt;

        /// <summary>The runtime's count of listener changes when <see cref="Heard"/> was last asked.</summary>
        public int HeardAt;
        public int Seen;
        public bool IsNew;
        public bool Asleep;

        /// <summary>Some component on either side takes collision calls (as of the last collect).</summary>
        public bool Heard;
        public int ContactStart;
        public int ContactCount;
        public Vector3 ImpulseOnA;
        public Vector3 VelocityA;
        public Vector3 VelocityB;
    }

    private readonly struct ContactEvent(Kind kind, PairState pair)
    {
        public Kind Kind { get; } = kind;

        public PairState Pair { get; } = pair;
    }

    /// <summary>
    /// Pairs in a dense list with an index by collider key and one by the Jitter contact's shape ids;
    /// removal swaps the last pair in.
    /// </summary>
    private sealed class PairSet
    {
        private readonly Dictionary<long, int> _index = new(512);
        private readonly Dictionary<ulong, int> _byContact = new(512);
        private PairState[] _items = new PairState[512];
        private int[] _slots = new int[1024];
        private PairState _none;

        public int Count { get; private set; }

        public ref PairState this[int i] => ref _items[i];

        public ref PairState GetOrAdd(Collider a, Collider b, int step) => ref GetOrAdd(a, b, step, out _);

        public ref PairState GetOrAdd(Collider a, Collider b, int step, out int i)
        {
            long key = ((long)a.InstanceId << 32) | (uint)b.InstanceId;
            if (_index.TryGetValue(key, out i))
            {
                ref var existing = ref _items[i];
                existing.Seen = step;
                return ref existing;
            }

            if (Count == _items.Length)
            {
                Array.Resize(ref _items, Count * 2);
            }

            i = Count++;
            _index[key] = i;
            ref var p = ref _items[i];
            p = default;
            p.A = a;
            p.B = b;
            p.Key = key;
            p.Seen = step;
            p.IsNew = true;
            return ref p;
        }

        public ref PairState Find(Collider a, Collider b, out bool found, out int i)
        {
            long key = ((long)a.InstanceId << 32) | (uint)b.InstanceId;
            if (_index.TryGetValue(key, out i))
            {
                found = true;
                return ref _items[i];
            }

            found = false;
            return ref _none;
        }

        /// <summary>
        /// The pair a Jitter contact between these two shapes was bound to, while both colliders still have
        /// those shapes (a collider rebuilt with a new shape, or taken out, no longer matches).
        /// </summary>
        public ref PairState FindByContact(int slot, ulong shape1, ulong shape2, int shapeChanges, out bool found)
        {
            // Jitter keeps its contacts in place from step to step but for those that come and go, so the
            // pair found at a contact's place last step is most often the one again: checked by its shape
            // ids (never reused), it spares the lookup by key.
            if ((uint)slot < (uint)_slots.Length && (uint)_slots[slot] < (uint)Count)
            {
                ref var cached = ref _items[_slots[slot]];
                if (cached.Shape1 == shape1 && cached.Shape2 == shape2 && cached.CheckedAt == shapeChanges)
                {
                    found = true;
                    return ref cached;
                }
            }

            if (_byContact.TryGetValue(ContactKey(shape1, shape2), out int i))
            {
                ref var p = ref _items[i];
                if (p.Shape1 == shape1 && p.Shape2 == shape2)
                {
                    // The colliders are asked for their shapes only after some shape left the world.
                    if (p.CheckedAt == shapeChanges)
                    {
                        RememberSlot(slot, i);
                        found = true;
                        return ref p;
                    }

                    if (p.A.Shape is { } sa && p.B.Shape is { } sb
                        && ((sa.ShapeId == shape1 && sb.ShapeId == shape2) || (sa.ShapeId == shape2 && sb.ShapeId == shape1)))
                    {
                        // A kept shape may have moved to another body: take the bodies again and ask
                        // again who listens.
                        p.CheckedAt = shapeChanges;
                        p.BodyA = p.A.Attached;
                        p.BodyB = p.B.Attached;
                        p.HeardAt--;
                        RememberSlot(slot, i);
                        found = true;
                        return ref p;
                    }
                }
            }

            found = false;
            return ref _none;
        }

        /// <summary>Notes the pair found for the Jitter contact at a place in the active contacts (-1: none).</summary>
        public void RememberSlot(int slot, int i)
        {
            if (slot < 0)
            {
                return;
            }

            if (slot >= _slots.Length)
            {
                Array.Resize(ref _slots, Math.Max(slot + 1, _slots.Length * 2));
            }

            _slots[slot] = i;
        }

        /// <summary>Lets the pair at an index be found by its Jitter contact's shape ids from now on.</summary>
        public void BindContact(int i, ulong shape1, ulong shape2, int shapeChanges)
        {
            ref var p = ref _items[i];
            p.CheckedAt = shapeChanges;
            if (p.Shape1 == shape1 && p.Shape2 == shape2)
            {
                _byContact[ContactKey(shape1, shape2)] = i;
                return;
            }

            Unbind(i);
            p.Shape1 = shape1;
            p.Shape2 = shape2;
            _byContact[ContactKey(shape1, shape2)] = i;
        }

        private void Unbind(int i)
        {
            ref var p = ref _items[i];
            if (p.Shape1 == 0 && p.Shape2 == 0)
            {
                return;
            }

            ulong key = ContactKey(p.Shape1, p.Shape2);
            if (_byContact.TryGetValue(key, out int at) && at == i)
            {
                _byContact.Remove(key);
            }
        }

        private static ulong ContactKey(ulong shape1, ulong shape2) => (shape1 * 0x9E3779B97F4A7C15UL) ^ shape2;

        /// <summary>Puts the pairs from <paramref name="start"/> on in the order of their keys (an insertion sort: a step adds few).</summary>
        public void SortFrom(int start)
        {
            if (Count - start < 2)
            {
                return;
            }

            for (int i = start + 1; i < Count; i++)
            {
                if (_items[i].Key >= _items[i - 1].Key)
                {
                    continue;
                }

                var moving = _items[i];
                int j = i - 1;
                while (j >= start && _items[j].Key > moving.Key)
                {
                    _items[j + 1] = _items[j];
                    j--;
                }

                _items[j + 1] = moving;
            }

            for (int i = start; i < Count; i++)
            {
                ref var p = ref _items[i];
                _index[p.Key] = i;
                if (p.Shape1 != 0 || p.Shape2 != 0)
                {
                    _byContact[ContactKey(p.Shape1, p.Shape2)] = i;
                }
            }
        }

        /// <summary>Drops the pair added last (one that turned out not to touch).</summary>
        public void RemoveLast() => RemoveAt(Count - 1);

        public void RemoveAt(int i)
        {
            _index.Remove(_items[i].Key);
            Unbind(i);
            int last = --Count;
            if (i != last)
            {
                _items[i] = _items[last];
                _index[_items[i].Key] = i;
                ulong moved = ContactKey(_items[i].Shape1, _items[i].Shape2);
                if ((_items[i].Shape1 != 0 || _items[i].Shape2 != 0) && _byContact.TryGetValue(moved, out int at) && at == last)
                {
                    _byContact[moved] = i;
                }
            }

            _items[last] = default;
        }
    }

    private struct ProxySink(List<IDynamicTreeProxy> list) : Jitter2.DataStructures.ISink<IDynamicTreeProxy>
    {
        public readonly void Add(in IDynamicTreeProxy item) => list.Add(item);
    }
}
