using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Fletchline.Engine;

public partial class PhysicsWorld
{
    // Jitter's tree keeps its pairs in a hash set placed by System.HashCode, whose seed is new in every
    // process, and its narrow phase takes them in the set's order. New contacts were made in another
    // order from one process to the next, and with them the islands, the order bodies wake and sleep
    // in, and the order contacts reach the game: the same level played differently in every process.
    //
    // Only the making of a contact depends on that order: a pair that has one already only refreshes
    // its own points, the same whichever pair comes first. So the narrow phase still meets Jitter's
    // pairs in the set's order, but a pair without a contact yet is held back; once the tree has handed
    // out its last pair of the step (found before the step, walking the set from its end) the held
    // pairs go to the narrow phase ordered by their two tree nodes, which a scene takes in the same
    // order every time. Held are the new pairs and those whose boxes overlap without touching, a few
    // hundred at most in a step, so the sort costs little beside the narrow phase itself.
    // The tree's hand-out is single-threaded here: the world steps on one thread.
    private Action<IDynamicTreeProxy, IDynamicTreeProxy>? _narrowPhase;

    // About 200 at most in a level's step (the boss's volleys); it grows, once, for a bigger crowd.
    private ulong[] _heldPairs = new ulong[512];
    private int _heldCount;
    private IDynamicTreeProxy? _lastPairA;
    private IDynamicTreeProxy? _lastPairB;
    private bool _lateHandOutLogged;
    private FieldInfo? _pairSet;
    private FieldInfo? _slots;
    private Dictionary<ArbiterKey, Arbiter>[]? _contactTables;

    /// <summary>Whether new contacts are made in the tree's node order; false on a Jitter without the hooks.</summary>
    internal bool PairsInOrder => _narrowPhase is not null;

    private void HookPairOrder()
    {
        try
        {
            ref var detect = ref NarrowPhaseOf(Jitter);
            if (detect is null)
            {
                throw new MissingFieldException("World.detect is not set");
            }

            FindPairSlots();
            _contactTables = ContactTablesOf(Jitter);
            _narrowPhase = detect;
            detect = OrderedNarrowPhase;
        }
        catch (Exception ex) when (ex is MissingMemberException or TypeLoadException or InvalidCastException)
        {
            Log.Warning($"Jitter's pairs reach the narrow phase in its hash set's order, which changes from one process to the next ({ex.Message})");
            return;
        }

        Jitter.PreStep += _ => FindLastPair();
        Jitter.PreSubStep += _ => HandOutLate();
    }

    /// <summary>
    /// The pair the tree will hand out last this step: the last slot of its set whose pair passes the
    /// tree's own tests (both nodes taken, the filter, the boxes overlap). Null when none does.
    /// </summary>
    private void FindLastPair()
    {
        _lastPairA = null;
        _lastPairB = null;
        var tree = Jitter.DynamicTree;
        var slots = PairSlots(tree);
        var nodes = TreeNodesOf(tree);
        var filter = tree.Filter;
        for (int i = slots.Length - 1; i >= 0; i--)
        {
            long id = slots[i];
            if (id == 0)
            {
                continue;
            }

            // A slot holds the lower node in its low half, and the tree hands that one out first.
            var a = nodes[(int)id].Proxy;
            var b = nodes[(int)(id >> 32)].Proxy;
            if (a is not null && b is not null && filter(a, b)
                && !JBoundingBox.Disjoint(a.WorldBoundingBox, b.WorldBoundingBox))
            {
                _lastPairA = a;
                _lastPairB = b;
                return;
            }
        }
    }

    /// <summary>Jitter's narrow phase, with pairs that would make a new contact held back until the last pair.</summary>
    private void OrderedNarrowPhase(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (HasContact(a, b))
        {
            _narrowPhase!(a, b);
        }
        else
        {
            if (_heldCount == _heldPairs.Length)
            {
                Array.Resize(ref _heldPairs, _heldPairs.Length * 2);
            }

            _heldPairs[_heldCount++] = ((ulong)(uint)a.NodePtr << 32) | (uint)b.NodePtr;
        }

        if (ReferenceEquals(a, _lastPairA) && ReferenceEquals(b, _lastPairB))
        {
            HandOutHeld();
        }
    }

    /// <summary>
    /// Whether Jitter keeps a contact for the two shapes, under the key its narrow phase makes (lower
    /// shape id first). Asked for every pair the tree hands out: a body without contacts answers at
    /// once, else Jitter's own table is read without its lock (the world steps on one thread).
    /// </summary>
    private bool HasContact(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (a is not RigidBodyShape sa || b is not RigidBodyShape sb
            || sa.RigidBody.Contacts.Count == 0 || sb.RigidBody.Contacts.Count == 0)
        {
            return false;
        }

        ulong ia = sa.ShapeId, ib = sb.ShapeId;
        var key = ia < ib ? new ArbiterKey(ia, ib) : new ArbiterKey(ib, ia);
        var tables = _contactTables;
        if (tables is null)
        {
            return Jitter.GetArbiter(key.Key1, key.Key2, out _);
        }

        // Jitter spreads its contacts over these tables by the key's hash, the same way.
        return tables[(key.GetHashCode() & 0x7FFFFFFF) % tables.Length].ContainsKey(key);
    }

    /// <summary>The held pairs, by their nodes, through Jitter's narrow phase.</summary>
    private void HandOutHeld()
    {
        int count = _heldCount;
        _heldCount = 0;
        if (count == 0)
        {
            return;
        }

        Array.Sort(_heldPairs, 0, count);
        var nodes = TreeNodesOf(Jitter.DynamicTree);
        var narrowPhase = _narrowPhase!;
        for (int i = 0; i < count; i++)
        {
            ulong key = _heldPairs[i];
            narrowPhase(nodes[(int)(key >> 32)].Proxy!, nodes[(int)(uint)key].Proxy!);
        }
    }

    /// <summary>
    /// Pairs still held when the solver starts: the last pair was not the one foreseen. They are made
    /// now, in order, rather than lost; Jitter takes their contacts into its islands at the next step.
    /// </summary>
    private void HandOutLate()
    {
        if (_heldCount == 0)
        {
            return;
        }

        if (!_lateHandOutLogged)
        {
            _lateHandOutLogged = true;
            Log.Error("The tree's last pair of a step was not the one foreseen; new contacts were made after the narrow phase");
        }

        HandOutHeld();
    }

    /// <summary>Finds the tree's pair set and its slots; throws when they are not where this Jitter keeps them.</summary>
    private void FindPairSlots()
    {
        const BindingFlags Instance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        _pairSet = typeof(DynamicTree).GetField("potentialPairs", Instance)
            ?? throw new MissingFieldException("DynamicTree.potentialPairs");
        _slots = _pairSet.FieldType.GetField("Slots", Instance)
            ?? throw new MissingFieldException("PairHashSet.Slots");
        if (_slots.FieldType.GetElementType() is not { } element || Marshal.SizeOf(element) != sizeof(long))
        {
            throw new InvalidCastException("the tree's pair slots are not 64-bit words");
        }
    }

    /// <summary>Jitter's contacts by key, one table per shard; null (and its locked lookup instead) when they are not found.</summary>
    private static Dictionary<ArbiterKey, Arbiter>[]? ContactTablesOf(World world)
    {
        const BindingFlags Instance = BindingFlags.Instance | BindingFlags.NonPublic;
        var sharded = typeof(World).GetField("arbiters", Instance)?.GetValue(world);
        var tables = sharded?.GetType().GetField("dictionaries", Instance)?.GetValue(sharded) as Dictionary<ArbiterKey, Arbiter>[];
        var locks = sharded?.GetType().GetField("locks", Instance)?.GetValue(sharded) as Array;
        return tables is { Length: > 0 } && locks?.Length == tables.Length ? tables : null;
    }

    /// <summary>The tree's pair set's slots, each a pair of node indices in one 64-bit word (0: empty).</summary>
    private Span<long> PairSlots(DynamicTree tree)
    {
        var slots = Unsafe.As<Array>(_slots!.GetValue(_pairSet!.GetValue(tree)))!;
        return MemoryMarshal.CreateSpan(ref Unsafe.As<byte, long>(ref MemoryMarshal.GetArrayDataReference(slots)), slots.Length);
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "detect")]
    private static extern ref Action<IDynamicTreeProxy, IDynamicTreeProxy> NarrowPhaseOf(World world);
}
