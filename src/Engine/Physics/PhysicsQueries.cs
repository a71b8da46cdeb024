/*
 * Answers ray and overlap questions by reading the world's Jitter tree. Both ray methods pass
 * through Prepare, which checks the input, syncs the world and stores the mask and trigger choice;
 * Raycast then lets the tree filter and test shapes, while RaycastAll gathers candidates and tests
 * them itself. The overlap methods build a support shape with world bounds and hand both to
 * Overlap. Queries share the candidate list and filter fields, so one instance runs one query at a
 * time.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Fletchline.Engine;

/// <summary>Ray and overlap queries against one world; filters are cached delegates over per-query fields.</summary>
internal sealed class PhysicsQueries
{
    private readonly PhysicsWorld _world;
    private readonly DynamicTree.RayCastFilterPre _pre;
    private readonly DynamicTree.RayCastFilterPost _post;
    private readonly List<IDynamicTreeProxy> _candidates = new();
    /// <summary>
    /// Set before the tree is read: Accept is handed only a proxy, so it learns the current query's
    /// mask and trigger choice from these fields.
    /// </summary>
    private int _mask;
    private QueryTriggers _triggers;

    public PhysicsQueries(PhysicsWorld world)
    {
        _world = world;
        _pre = Accept;
        // Accept has already turned unwanted shapes away before their ray test, so no hit needs
        // refusing afterwards.
        _post = static _ => true;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int mask, QueryTriggers triggers)
    {
        hit = default;
        if (!Prepare(origin, direction, maxDistance, mask, triggers, out var dir))
        {
            return false;
        }

        var tree = _world.Jitter.DynamicTree;
        JVector o = origin;
        JVector d = dir;
        // An unlimited ray takes the overload without a length, so infinity never enters the
        // tree's own arithmetic.
        bool found = float.IsPositiveInfinity(maxDistance)
            ? tree.RayCast(o, d, _pre, _post, out var proxy, out var normal, out float lambda)
            : tree.RayCast(o, d, maxDistance, _pre, _post, out proxy, out normal, out lambda);
        if (!found || proxy is not IColliderShape shape || lambda > maxDistance)
        {
            return false;
        }

        hit = MakeHit(shape.Collider, origin, dir, normal, lambda);
        return true;
    }

    public int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance, int mask, QueryTriggers triggers)
    {
        results.Clear();
        if (!Prepare(origin, direction, maxDistance, mask, triggers, out var dir))
        {
            return 0;
        }

        _candidates.Clear();
        var sink = new Sink(_candidates);
        JVector o = origin;
        JVector d = dir;
        // This query knows neither the filter nor the maximum distance; it only collects proxies,
        // and the loop below applies both.
        _world.Jitter.DynamicTree.Query(ref sink, in o, in d);
        for (int i = 0; i < _candidates.Count; i++)
        {
            if (_candidates[i] is not Jitter2.Collision.Shapes.RigidBodyShape shape || shape is not IColliderShape owner || !Accept(shape))
            {
                continue;
            }

            if (shape.RayCast(o, d, out var normal, out float lambda) && lambda <= maxDistance)
            {
                results.Add(MakeHit(owner.Collider, origin, dir, normal, lambda));
            }
        }

        // Drops the references to shapes but keeps the list's capacity for the next query.
        _candidates.Clear();
        results.Sort(HitComparer.Instance);
        return results.Count;
    }

    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int mask, QueryTriggers triggers)
    {
        results.Clear();
        if (!Collider.IsUsable(center) || !float.IsFinite(radius) || radius < 0f)
        {
            Log.Warning($"Physics.OverlapSphere: centre {center} and radius {radius} refused");
            return 0;
        }

        // A radius of zero is accepted and becomes a tiny sphere, so a point query still has a
        // shape to test.
        var sphere = SupportPrimitives.CreateSphere(MathF.Max(radius, 1e-6f));
        var extent = new Vector3(radius);
        return Overlap(ref sphere, center, Quaternion.Identity, center - extent, center + extent, results, mask, triggers);
    }

    public int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, List<Collider> results, int mask, QueryTriggers triggers)
    {
        results.Clear();
        if (!Collider.IsUsable(center) || !Collider.IsUsable(halfExtents) || halfExtents.X < 0f || halfExtents.Y < 0f || halfExtents.Z < 0f)
        {
            Log.Warning($"Physics.OverlapBox: centre {center} and half extents {halfExtents} refused");
            return 0;
        }

        // A zero quaternion (such as default) cannot be normalised and counts as no rotation; NaN
        // fails the comparison and ends there too.
        rotation = rotation.LengthSquared() > 1e-8f ? Quaternion.Normalize(rotation) : Quaternion.Identity;
        var m = Matrix4x4.CreateFromQuaternion(rotation);
        // Half size of the world-aligned box around the rotated one: each axis sums the absolute
        // share of the three half extents. Half extents (2, 1, 1) turned 90 degrees about Z give
        // (1, 2, 1).
        var extent = new Vector3(
            (MathF.Abs(m.M11) * halfExtents.X) + (MathF.Abs(m.M21) * halfExtents.Y) + (MathF.Abs(m.M31) * halfExtents.Z),
            (MathF.Abs(m.M12) * halfExtents.X) + (MathF.Abs(m.M22) * halfExtents.Y) + (MathF.Abs(m.M32) * halfExtents.Z),
            (MathF.Abs(m.M13) * halfExtents.X) + (MathF.Abs(m.M23) * halfExtents.Y) + (MathF.Abs(m.M33) * halfExtents.Z));
        var box = SupportPrimitives.CreateBox(Vector3.Max(halfExtents, new Vector3(1e-6f)));
        return Overlap(ref box, center, rotation, center - extent, center + extent, results, mask, triggers);
    }

    private int Overlap<T>(ref T support, Vector3 center, Quaternion rotation, Vector3 min, Vector3 max, List<Collider> results, int mask, QueryTriggers triggers)
        where T : struct, ISupportMappable
    {
        _world.Sync();
        _mask = mask;
        _triggers = triggers;
        _candidates.Clear();
        var sink = new Sink(_candidates);
        var bounds = new JBoundingBox(min, max);
        _world.Jitter.DynamicTree.Query(ref sink, in bounds);
        JQuaternion q = rotation;
        JVector p = center;
        for (int i = 0; i < _candidates.Count; i++)
        {
            if (_candidates[i] is not Jitter2.Collision.Shapes.RigidBodyShape shape || shape is not IColliderShape owner || !Accept(shape))
            {
                continue;
            }

            // The candidate's bounds met the query's, which proves no contact; the exact test
            // needs both shapes posed in the world, the collider's by its body.
            var body = shape.RigidBody;
            JQuaternion bq = body.Orientation;
            JVector bp = body.Position;
            if (NarrowPhase.Overlap(support, shape, q, bq, p, bp))
            {
                results.Add(owner.Collider);
            }
        }

        _candidates.Clear();
        return results.Count;
    }

    /// <summary>
    /// Refuses NaN, a negative distance and a direction too short to normalise, before any state is
    /// touched. Zero and infinite distances pass.
    /// </summary>
    private bool Prepare(Vector3 origin, Vector3 direction, float maxDistance, int mask, QueryTriggers triggers, out Vector3 dir)
    {
        dir = default;
        float length = direction.Length();
        if (!Collider.IsUsable(origin) || !float.IsFinite(length) || length < 1e-8f || float.IsNaN(maxDistance) || maxDistance < 0f)
        {
            return false;
        }

        _world.Sync();
        // With unit length, lambda is a distance in world units and can be compared with
        // maxDistance: (0, 0, -5) becomes (0, 0, -1).
        dir = direction / length;
        _mask = mask;
        _triggers = triggers;
        return true;
    }

    private bool Accept(IDynamicTreeProxy proxy)
    {
        if (proxy is not IColliderShape shape)
        {
            return false;
        }

        var c = shape.Collider;
        // The mask holds one bit per layer: layer 3 passes with mask 8, since 8 >> 3 is 1.
        return c.Registered && (!c.IsTrigger || _triggers == QueryTriggers.Collide) && ((_mask >> c.Layer) & 1) != 0;
    }

    /// <summary>
    /// A normal too short to normalise is replaced by the reversed ray direction, so Normal keeps
    /// unit length.
    /// </summary>
    private static RaycastHit MakeHit(Collider c, Vector3 origin, Vector3 dir, Vector3 normal, float lambda) => new()
    {
        Point = origin + (dir * lambda),
        Normal = normal.LengthSquared() > 1e-12f ? Vector3.Normalize(normal) : -dir,
        Distance = lambda,
        Collider = c,
    };

    private sealed class HitComparer : IComparer<RaycastHit>
    {
        public static readonly HitComparer Instance = new();

        /// <summary>
        /// Nearest first; List.Sort is not stable, so hits at equal distance come in no promised
        /// order.
        /// </summary>
        public int Compare(RaycastHit x, RaycastHit y) => x.Distance.CompareTo(y.Distance);
    }

    private struct Sink(List<IDynamicTreeProxy> list) : Jitter2.DataStructures.ISink<IDynamicTreeProxy>
    {
        public readonly void Add(in IDynamicTreeProxy item) => list.Add(item);
    }
}
