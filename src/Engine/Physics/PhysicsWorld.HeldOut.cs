using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.Unmanaged;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Fletchline.Engine;

public partial class PhysicsWorld
{
    // A body parked in the world at the load and shown later is not the body its showing would make.
    // It is shown asleep, where a new body is awake for its first steps: its shape goes into the broad
    // phase as a sleeping proxy (that alone made two arrows of one volley, landing at once, stop in the
    // other order). And it holds places in Jitter's body and island sets from the load, so the bodies
    // and islands made after it sit elsewhere in them. A body held out is made ahead with its room,
    // parked, and then taken out of both sets, its island handed back to the spare ones, so every list
    // is as it was before it was made; its showing adds it back, awake, through the steps Jitter takes
    // for a body it makes. Only its slot in Jitter's body memory stays taken from the load, and nothing
    // depends on the order of that memory: each body is integrated on its own, contacts are solved by
    // island and key.
    private int _holdOut; // 0: not looked for yet; 1: Jitter's lists found; -1: missing

    /// <summary>Whether bodies can be made ahead and held out of Jitter's lists; false on a Jitter without them.</summary>
    internal bool CanHoldOut
    {
        get
        {
            if (_holdOut == 0)
            {
                _holdOut = FindHoldOutLists() ? 1 : -1;
            }

            return _holdOut > 0;
        }
    }

    private bool FindHoldOutLists()
    {
        try
        {
            _ = BodySetOf(Jitter);
            _ = IslandSetOf(Jitter);
            _ = IslandPoolOf(Jitter);
            _ = BodyMemoryOf(Jitter);
            _ = IslandOf(Jitter.NullBody);
            _ = BodyIdOf(Jitter.NullBody);
            var island = new Island();
            _ = MarkedAsActiveOf(island);
            _ = NeedsUpdateOf(island);
            _ = JitterBodyRoom.BodiesOf(island);
            return true;
        }
        catch (Exception ex) when (ex is MissingMemberException or TypeLoadException)
        {
            Log.Warning($"Jitter's body lists are not where this version keeps them: hidden colliders make their bodies at their showing ({ex.Message})");
            return false;
        }
    }

    /// <summary>A parked static body for a hidden collider, made now and held out of Jitter's lists.</summary>
    private JBody NewHeldOutStatic(Collider c)
    {
        var body = NewParkedStatic(c);
        var island = body.Island;
        BodySetOf(Jitter).Remove(body);
        IslandSetOf(Jitter).Remove(island);
        JitterBodyRoom.BodiesOf(island).Clear();
        IslandPoolOf(Jitter).Push(island);
        IslandOf(body) = null;
        return body;
    }

    /// <summary>A valid body outside Jitter's lists: one held out (a removed body has no handle).</summary>
    private static bool IsHeldOut(JBody body) => body.IsValid && body.Island is null;

    /// <summary>
    /// Adds a body held out back to Jitter's lists as it adds a body it makes: awake, in an island of its
    /// own taken from the spare ones, and with an id drawn now (<paramref name="newId"/>) as a new body draws
    /// one.
    /// </summary>
    private void Rejoin(JBody body, bool newId)
    {
        if (newId)
        {
            BodyIdOf(body) = World.RequestId();
        }

        body.Data.IsActive = true;
        BodyMemoryOf(Jitter).MoveToActive(body.Handle);
        BodySetOf(Jitter).Add(body, active: true);
        if (!IslandPoolOf(Jitter).TryPop(out var island))
        {
            island = new Island();
        }

        MarkedAsActiveOf(island) = true;
        NeedsUpdateOf(island) = false;
        IslandSetOf(Jitter).Add(island, active: true);
        JitterBodyRoom.BodiesOf(island).Add(body);
        IslandOf(body) = island;
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "bodies")]
    private static extern ref PartitionedSet<JBody> BodySetOf(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "islands")]
    private static extern ref PartitionedSet<Island> IslandSetOf(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "islandPool")]
    private static extern ref Stack<Island> IslandPoolOf(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "memRigidBodies")]
    private static extern ref PartitionedBuffer<RigidBodyData> BodyMemoryOf(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalIsland")]
    private static extern ref Island? IslandOf(JBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "RigidBodyId")]
    private static extern ref ulong BodyIdOf(JBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "MarkedAsActive")]
    private static extern ref bool MarkedAsActiveOf(Island island);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "NeedsUpdate")]
    private static extern ref bool NeedsUpdateOf(Island island);
}
