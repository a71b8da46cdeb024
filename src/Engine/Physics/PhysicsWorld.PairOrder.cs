using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Fletchline.Engine;

public partial class PhysicsWorld
{
    // Jitter's tree keeps its pairs in a hash set placed by System.HashCode, whose seed is new in every
    // process, and its narrow phase takes them in the set's order. New contacts were made in another
    // order from one process to the next, and with them the islands, the order bodies wake and sleep
    // in, and the order contacts reach the game: the same level played differently in every process.
    //
    // Here the narrow phase is handed nothing while the tree walks its set: each pair is noted, and
    // once the tree has handed out its last pair of the step (found before the step, walking the set
    // from its end) the noted pairs go to the narrow phase ordered by their two tree nodes, which a
    // scene takes in the same order every time. Only the making of new contacts needs that order, but
    // telling a pair that has a contact from one that has none (a look-up in Jitter's contact table for
    // every pair) cost more than sorting them all.
    // The tree's hand-out is single-threaded here: the world steps on one thread.
    private Action<IDynamicTreeProxy, IDynamicTreeProxy>? _narrowPhase;

    // A level's busiest step hands out about 200 pairs (the boss's volleys); it grows, once, for a bigger crowd.
    private ulong[] _heldPairs = new ulong[512];
    private int _heldCount;
    private IDynamicTreeProxy? _lastPairA;
    private IDynamicTreeProxy? _lastPairB;
    private bool _lateHandOutLogged;
    private FieldInfo? _pairSet;
    private FieldInfo? _slots;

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

    /// <summary>Notes a pair the tree hands out; after the step's last pair, hands them all to Jitter's narrow phase in order.</summary>
    private void OrderedNarrowPhase(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (_heldCount == _heldPairs.Length)
        {
            Array.Resize(ref _heldPairs, _heldPairs.Length * 2);
        }

        _heldPairs[_heldCount++] = ((ulong)(uint)a.NodePtr << 32) | (uint)b.NodePtr;
        if (ReferenceEquals(a, _lastPairA) && ReferenceEquals(b, _lastPairB))
        {
            HandOutHeld();
        }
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

    /// <summary>The tree's pair set's slots, each a pair of node indices in one 64-bit word (0: empty).</summary>
    private Span<long> PairSlots(DynamicTree tree)
    {
        var slots = Unsafe.As<Array>(_slots!.GetValue(_pairSet!.GetValue(tree)))!;
        return MemoryMarshal.CreateSpan(ref Unsafe.As<byte, long>(ref MemoryMarshal.GetArrayDataReference(slots)), slots.Length);
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "detect")]
    private static extern ref Action<IDynamicTreeProxy, IDynamicTreeProxy> NarrowPhaseOf(World world);
}
