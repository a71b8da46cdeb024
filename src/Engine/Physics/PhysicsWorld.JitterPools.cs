using System.Reflection;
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

    /// <summary>Islands with contacts or joints a step solves at once, and islands that fall asleep in one step.</summary>
    internal const int IslandRangeReserve = 512;

    /// <summary>Joint pieces (of either of Jitter's two sizes) a level holds at once: a ragdoll's limbs take three a joint.</summary>
    internal const int ConstraintReserve = 512;

    /// <summary>Bodies an island split looks through on either side before its lists grow.</summary>
    internal const int SplitSearchReserve = 2 * JitterBodyRoom.IslandBodies;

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
        GrowStepLists();
    }

    /// <summary>
    /// Jitter's step fills lists of its own every step (the bodies' island lookup, contacts and
    /// constraints sorted by island, the islands' ranges over them, contacts to hand out and retire,
    /// the continuously detected pairs, the tree's moved and freed entries, the bodies an island split
    /// looks through) and grows each one the first time a step holds more than ever: the busiest
    /// levels' high-water marks came in the middle of play. Each is given room here for the most a
    /// level holds at once, by its own EnsureCapacity. A list's or a set's entries sit where they were
    /// added whatever its room, so nothing is walked in another order.
    /// </summary>
    private void GrowStepLists()
    {
        bool missed = false;
        foreach (var (owner, field, room) in StepListRoom())
        {
            missed |= !GiveRoom(owner, field, room);
        }

        missed |= !GiveSplitRoom();
        if (missed)
        {
            Log.Warning("some of Jitter's step lists are not where this version keeps them; those grow as the step fills them");
        }
    }

    private IEnumerable<(object Owner, string Field, int Room)> StepListRoom()
    {
        var tree = Jitter.DynamicTree;
        return new (object, string, int)[]
        {
            (Jitter, "handleToIsland", IslandReserve),
            (Jitter, "islandRanges", IslandRangeReserve),
            (Jitter, "sortedContacts", ArbiterReserve),
            (Jitter, "sortedSmallConstraints", ConstraintReserve),
            (Jitter, "sortedConstraints", ConstraintReserve),
            (Jitter, "deferredArbiters", ArbiterReserve),
            (Jitter, "brokenArbiters", ArbiterReserve),
            (Jitter, "dispatchArbiters", ArbiterReserve),
            (Jitter, "retiredArbiters", ArbiterReserve),
            (Jitter, "inactivateIslands", IslandRangeReserve),
            (Jitter, "ccdContacts", ContinuousReserve),
            (Jitter, "ccdPairs", ContinuousReserve),
            (tree, "freeNodes", TreeNodeReserve),
            (tree, "movedProxies", TreeNodeReserve / 2),
            (tree, "tempList", TreeNodeReserve / 2),
        };
    }

    /// <summary>Calls the collection's own EnsureCapacity (Jitter's bag keeps its private); false when the field is not there.</summary>
    private static bool GiveRoom(object owner, string field, int room)
    {
        const BindingFlags Any = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        object? list = owner.GetType().GetField(field, Any)?.GetValue(owner);
        var ensure = list?.GetType().GetMethod("EnsureCapacity", Any, [typeof(int)]);
        if (ensure is null)
        {
            return false;
        }

        ensure.Invoke(list, [room]);
        return true;
    }

    /// <summary>
    /// An island split searches from both bodies of the lost connection at once, through lists and
    /// queues Jitter keeps one of on each thread and makes on the first split. They are made here, on
    /// the thread that steps this world, with room for a pile's bodies; ones already made are grown.
    /// </summary>
    private static bool GiveSplitRoom()
    {
        var helper = typeof(World).Assembly.GetType("Jitter2.Collision.IslandHelper");
        bool found = true;
        foreach (string name in new[] { "visitedBodiesLeft", "visitedBodiesRight", "leftSearchQueue", "rightSearchQueue" })
        {
            var field = helper?.GetField(name, BindingFlags.Static | BindingFlags.NonPublic);
            if (field is null)
            {
                found = false;
                continue;
            }

            if (field.FieldType == typeof(List<JBody>))
            {
                var list = (List<JBody>?)field.GetValue(null);
                if (list is null)
                {
                    field.SetValue(null, new List<JBody>(SplitSearchReserve));
                }
                else
                {
                    list.EnsureCapacity(SplitSearchReserve);
                }
            }
            else if (field.FieldType == typeof(Queue<JBody>))
            {
                var queue = (Queue<JBody>?)field.GetValue(null);
                if (queue is null)
                {
                    field.SetValue(null, new Queue<JBody>(SplitSearchReserve));
                }
                else
                {
                    queue.EnsureCapacity(SplitSearchReserve);
                }
            }
            else
            {
                found = false;
            }
        }

        return found;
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
