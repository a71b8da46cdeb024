using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.DataStructures;
using Jitter2.Dynamics.Constraints;
using Jitter2.Unmanaged;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Fletchline.Engine;

/// <summary>
/// Jitter makes every constraint a new object and keeps none once it is removed, so a joint made again
/// (a ragdoll's limbs re-jointed at every step of a shrink, a drive switched on) allocated each of its
/// pieces anew in the middle of play. A constraint object holds nothing of its own beyond what Jitter's
/// creation sets (its bodies, its data handle, its solver entry), so a removed one can be created again
/// in place: <see cref="Place"/> makes exactly the calls <c>World.CreateConstraint</c> makes, in its
/// order (a new id drawn, a cleared data slot, the bodies' constraint sets and connections, the islands
/// woken and merged, the slot put where its bodies' activity says), on the kept object instead of a new
/// one. Nothing is drawn or placed at another moment, so the simulation is the same as with new objects.
/// </summary>
internal static class JitterConstraintReuse
{
    private static int _state; // 0 not checked, 1 usable, -1 another Jitter version

    /// <summary>
    /// Whether the pinned Jitter version has every member <see cref="Place"/> reaches; checked once (a
    /// missing member leaves joints making new constraints, as Jitter does).
    /// </summary>
    internal static bool Usable
    {
        get
        {
            if (_state == 0)
            {
                string? missing = Check();
                _state = missing is null ? 1 : -1;
                if (missing is not null)
                {
                    Log.Warning($"Jitter constraints are made new at every joint build ({missing} not found)");
                }
            }

            return _state > 0;
        }
    }

    /// <summary>
    /// Creates <paramref name="kept"/>, a constraint removed from its world earlier (or never created),
    /// between the two bodies, as <c>world.CreateConstraint</c> would create a new one; false (nothing
    /// done) when it cannot be, and the caller makes a new one, which throws for bad bodies as ever.
    /// </summary>
    internal static bool Place(World world, Constraint kept, JBody body1, JBody body2)
    {
        if (!Usable || world.IsDisposed || HandleIsLive(kept) || !ReferenceEquals(body1.World, world) || !ReferenceEquals(body2.World, world)
            || !body1.IsValid || !body2.IsValid || ReferenceEquals(body1, body2))
        {
            return false;
        }

        ulong id = World.RequestId();
        if (kept.IsSmallConstraint)
        {
            var handle = SmallConstraintsOf(world).Allocate(active: false, clear: true);
            Create(kept, JHandle<SmallConstraintData>.AsHandle<ConstraintData>(handle), body1, body2);
            kept.SmallHandle.Data.ConstraintId = id;
        }
        else
        {
            Create(kept, ConstraintsOf(world).Allocate(active: false, clear: true), body1, body2);
            kept.Handle.Data.ConstraintId = id;
        }

        ConstraintCreated(null, IslandsOf(world), IslandPoolOf(world), kept);
        AddToActiveList(world, body1.Island);
        AddToActiveList(world, body2.Island);
        UpdateConstraintActivation(world, kept);
        return true;
    }

    /// <summary>
    /// Room in a body's constraint set for <paramref name="more"/> pieces on top of those it holds, so a
    /// piece added later (a drive switched on in play) does not grow it then; the set keeps its order.
    /// </summary>
    internal static void RoomFor(JBody body, int more)
    {
        if (Usable && body.MotionType != Jitter2.Dynamics.MotionType.Static)
        {
            var set = ConstraintSetOf(body);
            set.EnsureCapacity(set.Count + more);
        }
    }

    // A constraint still in a live world must never be created again: its slot is in use.
    private static bool HandleIsLive(Constraint c) => !c.Handle.IsZero && c.Body1 is { } b && !b.World.IsDisposed;

    private static string? Check()
    {
        const BindingFlags Instance = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public;
        const BindingFlags Static = BindingFlags.Static | BindingFlags.NonPublic | BindingFlags.Public;
        var world = typeof(World);
        if (world.GetField("memConstraints", Instance) is null)
        {
            return "World.memConstraints";
        }

        if (world.GetField("memSmallConstraints", Instance) is null)
        {
            return "World.memSmallConstraints";
        }

        if (world.GetField("islands", Instance) is null || world.GetField("islandPool", Instance) is null)
        {
            return "World.islands";
        }

        if (world.GetMethod("AddToActiveList", Instance, new[] { typeof(Island) }) is null
            || world.GetMethod("UpdateConstraintActivation", Instance, new[] { typeof(Constraint) }) is null)
        {
            return "World.AddToActiveList";
        }

        if (typeof(Constraint).GetMethod("Create", Instance, new[] { typeof(JHandle<ConstraintData>), typeof(JBody), typeof(JBody) }) is null)
        {
            return "Constraint.Create";
        }

        if (typeof(JBody).GetField("InternalConstraints", Instance) is null)
        {
            return "RigidBody.InternalConstraints";
        }

        var helper = world.Assembly.GetType("Jitter2.Collision.IslandHelper");
        if (helper?.GetMethod("ConstraintCreated", Static, new[] { typeof(PartitionedSet<Island>), typeof(Stack<Island>), typeof(Constraint) }) is null)
        {
            return "IslandHelper.ConstraintCreated";
        }

        return null;
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConstraints")]
    internal static extern ref HashSet<Constraint> ConstraintSetOf(JBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "memConstraints")]
    private static extern ref PartitionedBuffer<ConstraintData> ConstraintsOf(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "memSmallConstraints")]
    private static extern ref PartitionedBuffer<SmallConstraintData> SmallConstraintsOf(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "islands")]
    private static extern ref PartitionedSet<Island> IslandsOf(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "islandPool")]
    private static extern ref Stack<Island> IslandPoolOf(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "Create")]
    private static extern void Create(Constraint constraint, JHandle<ConstraintData> handle, JBody body1, JBody body2);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "AddToActiveList")]
    private static extern void AddToActiveList(World world, Island island);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "UpdateConstraintActivation")]
    private static extern void UpdateConstraintActivation(World world, Constraint constraint);

    [UnsafeAccessor(UnsafeAccessorKind.StaticMethod, Name = "ConstraintCreated")]
    private static extern void ConstraintCreated(
        [UnsafeAccessorType("Jitter2.Collision.IslandHelper, Jitter2")] object? helper,
        PartitionedSet<Island> islands,
        Stack<Island> islandPool,
        Constraint constraint);
}
