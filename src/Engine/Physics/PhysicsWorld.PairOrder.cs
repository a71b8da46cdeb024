using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;

namespace Fletchline.Engine;

public partial class PhysicsWorld
{
    // Jitter's tree keeps its pairs in a hash set placed by System.HashCode, whose seed is new in every
    // process, and its narrow phase takes them in the set's order. New contacts were made in another
    // order from one process to the next, and with them the islands, the order bodies wake and sleep
    // in, and the order contacts reach the game: the same level played differently in every process.
    // The step's pairs are handed to the narrow phase here first, ordered by their two tree nodes (a
    // scene takes its nodes in the same order every time), and Jitter's own pass finds nothing left.
    private Action<IDynamicTreeProxy, IDynamicTreeProxy>? _narrowPhase;
    private Action<IDynamicTreeProxy, IDynamicTreeProxy>? _gatherPair;
    private ulong[] _pairKeys = new ulong[TreeNodeReserve];
    private int _pairCount;
    private bool _pairsHandedOut;

    /// <summary>Whether the step's pairs reach the narrow phase in the tree's node order; false on a Jitter without the hook.</summary>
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

            _narrowPhase = detect;
            detect = static (_, _) => { };
        }
        catch (MissingFieldException ex)
        {
            Log.Warning($"Jitter's pairs reach the narrow phase in its hash set's order, which changes from one process to the next ({ex.Message})");
            return;
        }

        _gatherPair = GatherPair;
        Jitter.PreStep += _ => HandOutPairs();
    }

    /// <summary>The step's overlapping pairs, by node, through Jitter's own narrow phase.</summary>
    private void HandOutPairs()
    {
        _pairCount = 0;
        var tree = Jitter.DynamicTree;
        tree.EnumerateOverlaps(_gatherPair!);
        Array.Sort(_pairKeys, 0, _pairCount);
        var nodes = TreeNodesOf(tree);
        var narrowPhase = _narrowPhase!;
        for (int i = 0; i < _pairCount; i++)
        {
            ulong key = _pairKeys[i];
            narrowPhase(nodes[(int)(key >> 32)].Proxy!, nodes[(int)(uint)key].Proxy!);
        }

        // Jitter's pass, right after, asks the filter about the same pairs again: turned away at once.
        _pairsHandedOut = true;
    }

    // The tree hands each pair out lower node first, and the narrow phase gets them that way round.
    private void GatherPair(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (_pairCount == _pairKeys.Length)
        {
            Array.Resize(ref _pairKeys, _pairKeys.Length * 2);
        }

        _pairKeys[_pairCount++] = ((ulong)(uint)a.NodePtr << 32) | (uint)b.NodePtr;
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "detect")]
    private static extern ref Action<IDynamicTreeProxy, IDynamicTreeProxy> NarrowPhaseOf(World world);
}
