using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Fletchline.Engine;

public partial class PhysicsWorld
{
    /// <summary>
    /// Islands Jitter keeps spare from the start: every body takes one when it is made (a pool's parked
    /// bodies too) and a body split off its island in play takes another. The busiest levels hold about a
    /// thousand at once.
    /// </summary>
    internal const int IslandReserve = 1536;

    /// <summary>
    /// Continuously detected bodies (and sweep queries for their shapes) Jitter has room for from the
    /// start: a volley of arrows in flight at once (the count boss's level looses about five hundred).
    /// </summary>
    internal const int ContinuousReserve = 512;

    /// <summary>
    /// Nodes Jitter's broad-phase tree has room for from the start (two a shape): the count boss's volley
    /// took the tree past the thousand it starts with, and the tree doubled in the middle of play.
    /// </summary>
    internal const int TreeNodeReserve = 4096;

    /// <summary>Contact records Jitter keeps spare from the start: a pair that starts touching in play takes one of them.</summary>
    internal const int ArbiterReserve = 1024;

    /// <summary>
    /// Jitter keeps spare islands and contact records and makes new ones only when it has none left, so
    /// without this a busy scene met its high-water marks in the middle of play (a volley landing, a body
    /// parked out of a pile). Scratch bodies made and removed here leave their islands spare, each with
    /// room for a few bodies, and the lists of continuously detected bodies sized; contact records made
    /// between them and dropped again leave theirs, with the lookup that finds them sized for as many.
    /// Nothing of it is ever simulated, and ids only grow, so the scene's own bodies and shapes keep their
    /// order among themselves.
    /// </summary>
    private void GrowJitterPools()
    {
        var scratch = new JBody[IslandReserve];
        for (int i = 0; i < scratch.Length; i++)
        {
            scratch[i] = Jitter.CreateRigidBody();
            JitterBodyRoom.ForIsland(scratch[i].Island);
            scratch[i].EnableCcd = i < ContinuousReserve;
        }

        var (first, _) = World.RequestId(2 * ArbiterReserve);
        var arbiters = new Arbiter[ArbiterReserve];
        for (int i = 0; i < arbiters.Length; i++)
        {
            ulong id = first + (2 * (ulong)i);
            Jitter.GetOrCreateArbiter(id, id + 1, scratch[i % scratch.Length], scratch[(i + 1) % scratch.Length], out arbiters[i]);
        }

        for (int i = 0; i < arbiters.Length; i++)
        {
            Jitter.Remove(arbiters[i]);
        }

        for (int i = 0; i < scratch.Length; i++)
        {
            Jitter.Remove(scratch[i]);
        }

        GrowTree();
    }

    /// <summary>
    /// Resizes the tree's node array as the tree itself does when it runs out, only ahead: nodes are
    /// handed out in the same order whatever the array's length.
    /// </summary>
    private void GrowTree()
    {
        try
        {
            ref var nodes = ref TreeNodesOf(Jitter.DynamicTree);
            if (nodes.Length < TreeNodeReserve)
            {
                Array.Resize(ref nodes, TreeNodeReserve);
            }
        }
        catch (MissingFieldException ex)
        {
            Log.Warning($"Jitter's tree grows as it fills ({ex.Message})");
        }
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "nodes")]
    internal static extern ref DynamicTree.Node[] TreeNodesOf(DynamicTree tree);
}
