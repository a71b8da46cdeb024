using System.Numerics;

namespace Fletchline.Engine;

/// <summary>
/// A smooth path through points (a Catmull-Rom curve; straight segments when <see cref="Smooth"/> is
/// off). Points are stored relative to the object, so a path moves with it; the public point
/// operations work in world space. Fractions run from 0 at the first point to 1 at the last and are
/// parametric by point index: point i sits at fraction i / (count - 1), whatever the segment
/// lengths. Distances come from an arc-length table, rebuilt at once when the points change and
/// lazily when the object moved. The path also holds trigger groups, junction nodes at point
/// indices, and the users (followers and others) subscribed to it.
/// </summary>
public sealed class PathSpline : Component
{
    private const int MaxSamplesPerSegment = 256;

    private readonly List<PathUser> _users = new();
    private List<Vector3> _localPoints = new();
    private List<PathJunction> _junctions = new();
    private bool _smooth = true;
    private int _samplesPerSegment = 16;

    private Vector3[] _world = [];
    private Vector3[] _samples = [];
    private float[] _lengths = [];
    private int _pointCount;
    private int _sampleCount;
    private int _builtVersion = int.MinValue;
    private bool _dirty = true;

    // ---- data ----

    /// <summary>The points relative to this object (content data); use the world-space operations at run time.</summary>
    public List<Vector3> LocalPoints
    {
        get => _localPoints;
        set
        {
            _localPoints = value ?? new List<Vector3>();
            _dirty = true;
        }
    }

    /// <summary>Curve through the points (true) or straight segments between them.</summary>
    public bool Smooth
    {
        get => _smooth;
        set
        {
            _smooth = value;
            _dirty = true;
        }
    }

    /// <summary>Arc-length samples per segment (1..256); more gives closer distances.</summary>
    public int SamplesPerSegment
    {
        get => _samplesPerSegment;
        set
        {
            _samplesPerSegment = Math.Clamp(value, 1, MaxSamplesPerSegment);
            _dirty = true;
        }
    }

    public List<PathTriggerGroup> TriggerGroups { get; set; } = new();

    /// <summary>Junction nodes at point indices.</summary>
    public List<PathJunction> Junctions
    {
        get => _junctions;
        set
        {
            _junctions = value ?? new List<PathJunction>();
            for (int i = 0; i < _junctions.Count; i++)
            {
                _junctions[i]?.Node?.AddPath(this);
            }
        }
    }

    /// <summary>Users subscribed to this path.</summary>
    [NonContent]
    public IReadOnlyList<PathUser> Users => _users;

    public int PointCount => _localPoints.Count;

    /// <summary>Total length in world units.</summary>
    public float Length
    {
        get
        {
            EnsureBuilt();
            return _sampleCount > 0 ? _lengths[_sampleCount - 1] : 0f;
        }
    }

    // ---- points ----

    /// <summary>World position of point <paramref name="index"/>.</summary>
    public Vector3 GetPoint(int index)
    {
        EnsureBuilt();
        return _world[index];
    }

    /// <summary>Moves point <paramref name="index"/> to a world position and rebuilds.</summary>
    public void SetPoint(int index, Vector3 worldPosition)
    {
        _localPoints[index] = Transform.InverseTransformPoint(worldPosition);
        Rebuild();
    }

    /// <summary>Fills <paramref name="results"/> with the world positions of the points.</summary>
    public void GetPoints(List<Vector3> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        EnsureBuilt();
        results.Clear();
        for (int i = 0; i < _pointCount; i++)
        {
            results.Add(_world[i]);
        }
    }

    public Vector3[] GetPoints()
    {
        EnsureBuilt();
        var copy = new Vector3[_pointCount];
        Array.Copy(_world, copy, _pointCount);
        return copy;
    }

    /// <summary>Replaces the points with world positions and rebuilds; junctions past the new end are dropped.</summary>
    public void SetPoints(IReadOnlyList<Vector3> worldPoints)
    {
        ArgumentNullException.ThrowIfNull(worldPoints);
        var inverse = Transform.WorldToLocalMatrix;
        var list = new List<Vector3>(worldPoints.Count);
        for (int i = 0; i < worldPoints.Count; i++)
        {
            list.Add(Vector3.Transform(worldPoints[i], inverse));
        }

        _localPoints = list;
        for (int i = _junctions.Count - 1; i >= 0; i--)
        {
            var j = _junctions[i];
            if (j is null || j.PointIndex >= list.Count)
            {
                _junctions.RemoveAt(i);
                if (j?.Node is { } node && !HasNode(node))
                {
                    node.RemovePath(this);
                }
            }
        }

        Rebuild();
    }

    /// <summary>Fraction of point <paramref name="index"/>.</summary>
    public double FractionOfPoint(int index) => PointCount > 1 ? Math.Clamp(index, 0, PointCount - 1) / (double)(PointCount - 1) : 0.0;

    // ---- building ----

    /// <summary>Recomputes the world points and the arc-length table now.</summary>
    public void Rebuild()
    {
        int n = _localPoints.Count;
        if (_world.Length < n)
        {
            _world = new Vector3[n];
        }

        var m = Transform.LocalToWorldMatrix;
        for (int i = 0; i < n; i++)
        {
            _world[i] = Vector3.Transform(_localPoints[i], m);
        }

        _pointCount = n;
        int s = _samplesPerSegment;
        int count = n > 1 ? ((n - 1) * s) + 1 : n;
        if (_samples.Length < count)
        {
            _samples = new Vector3[count];
            _lengths = new float[count];
        }

        if (count > 0)
        {
            _samples[0] = _world[0];
            _lengths[0] = 0f;
        }

        int k = 1;
        double total = 0;
        for (int seg = 0; seg < n - 1; seg++)
        {
            for (int j = 1; j <= s; j++)
            {
                var p = SegmentPoint(seg, j / (float)s);
                total += Vector3.Distance(_samples[k - 1], p);
                _samples[k] = p;
                _lengths[k] = (float)total;
                k++;
            }
        }

        _sampleCount = count;
        _builtVersion = Transform.Version;
        _dirty = false;
    }

    private void EnsureBuilt()
    {
        if (_dirty || _builtVersion != Transform.Version || _pointCount != _localPoints.Count)
        {
            Rebuild();
        }
    }

    private Vector3 SegmentPoint(int seg, float t)
    {
        var p1 = _world[seg];
        var p2 = _world[seg + 1];
        if (!_smooth)
        {
            return p1 + ((p2 - p1) * t);
        }

        var p0 = seg > 0 ? _world[seg - 1] : (2f * p1) - p2;
        var p3 = seg + 2 < _pointCount ? _world[seg + 2] : (2f * p2) - p1;
        float t2 = t * t;
        float t3 = t2 * t;
        return 0.5f * ((2f * p1) + ((p2 - p0) * t) + (((2f * p0) - (5f * p1) + (4f * p2) - p3) * t2) + ((-p0 + (3f * p1) - (3f * p2) + p3) * t3));
    }

    private Vector3 SegmentTangent(int seg, float t)
    {
        var p1 = _world[seg];
        var p2 = _world[seg + 1];
        if (!_smooth)
        {
            return p2 - p1;
        }

        var p0 = seg > 0 ? _world[seg - 1] : (2f * p1) - p2;
        var p3 = seg + 2 < _pointCount ? _world[seg + 2] : (2f * p2) - p1;
        return 0.5f * ((p2 - p0) + (2f * ((2f * p0) - (5f * p1) + (4f * p2) - p3) * t) + (3f * (-p0 + (3f * p1) - (3f * p2) + p3) * t * t));
    }

    private void Locate(double fraction, out int seg, out float t)
    {
        double u = Math.Clamp(double.IsNaN(fraction) ? 0.0 : fraction, 0.0, 1.0) * (_pointCount - 1);
        seg = Math.Min((int)u, _pointCount - 2);
        t = (float)(u - seg);
    }

    // ---- queries ----

    /// <summary>World position at a fraction.</summary>
    public Vector3 EvaluatePosition(double fraction)
    {
        EnsureBuilt();
        if (_pointCount == 0)
        {
            return Transform.Position;
        }

        if (_pointCount == 1)
        {
            return _world[0];
        }

        Locate(fraction, out int seg, out float t);
        return SegmentPoint(seg, t);
    }

    /// <summary>Position and frame at a fraction.</summary>
    public PathSample Evaluate(double fraction)
    {
        EnsureBuilt();
        fraction = Math.Clamp(double.IsNaN(fraction) ? 0.0 : fraction, 0.0, 1.0);
        if (_pointCount < 2)
        {
            var p = _pointCount == 1 ? _world[0] : Transform.Position;
            return new PathSample(fraction, p, Transform.Forward, Transform.Up, Transform.Right);
        }

        Locate(fraction, out int seg, out float t);
        var position = SegmentPoint(seg, t);
        var tangent = SegmentTangent(seg, t);
        if (tangent.LengthSquared() < 1e-12f)
        {
            tangent = _world[seg + 1] - _world[seg];
        }

        var forward = tangent.LengthSquared() < 1e-12f ? Transform.Forward : Vector3.Normalize(tangent);
        var right = Vector3.Cross(Vector3.UnitY, forward);
        if (right.LengthSquared() < 1e-8f)
        {
            // Straight up or down: borrow the object's right axis.
            right = Vector3.Cross(Transform.Up, forward);
            if (right.LengthSquared() < 1e-8f)
            {
                right = Transform.Right;
            }
        }

        right = Vector3.Normalize(right);
        var up = Vector3.Normalize(Vector3.Cross(forward, right));
        return new PathSample(fraction, position, forward, up, right);
    }

    /// <summary>Distance along the path from the start to <paramref name="fraction"/>.</summary>
    public float LengthAt(double fraction)
    {
        EnsureBuilt();
        if (_pointCount < 2)
        {
            return 0f;
        }

        double u = Math.Clamp(double.IsNaN(fraction) ? 0.0 : fraction, 0.0, 1.0) * (_sampleCount - 1);
        int i = Math.Min((int)u, _sampleCount - 2);
        return (float)(_lengths[i] + ((_lengths[i + 1] - _lengths[i]) * (u - i)));
    }

    /// <summary>Distance along the path between two fractions (never negative).</summary>
    public float LengthBetween(double fromFraction, double toFraction) => MathF.Abs(LengthAt(toFraction) - LengthAt(fromFraction));

    /// <summary>The fraction at <paramref name="distance"/> along the path from its start (clamped to the path).</summary>
    public double FractionAtLength(float distance)
    {
        EnsureBuilt();
        if (_pointCount < 2)
        {
            return 0.0;
        }

        float total = _lengths[_sampleCount - 1];
        if (!(distance > 0f))
        {
            return 0.0;
        }

        if (distance >= total)
        {
            return 1.0;
        }

        int lo = 0;
        int hi = _sampleCount - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (_lengths[mid] <= distance)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }

        float span = _lengths[hi] - _lengths[lo];
        double local = span > 0f ? (distance - _lengths[lo]) / span : 0.0;
        return (lo + local) / (_sampleCount - 1);
    }

    /// <summary>
    /// The fraction reached by travelling <paramref name="distance"/> from <paramref name="fromFraction"/>
    /// in <paramref name="direction"/> (a negative distance goes the other way); stops at the ends.
    /// </summary>
    public double Travel(double fromFraction, float distance, PathDirection direction = PathDirection.Forward)
    {
        float sign = direction == PathDirection.Backward ? -1f : 1f;
        return FractionAtLength(LengthAt(fromFraction) + (sign * distance));
    }

    /// <summary>The fraction of the path point nearest to <paramref name="worldPoint"/>.</summary>
    public double NearestFraction(Vector3 worldPoint)
    {
        EnsureBuilt();
        if (_pointCount < 2)
        {
            return 0.0;
        }

        double best = 0.0;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < _sampleCount - 1; i++)
        {
            var a = _samples[i];
            var ab = _samples[i + 1] - a;
            float len2 = ab.LengthSquared();
            float t = len2 > 0f ? Math.Clamp(Vector3.Dot(worldPoint - a, ab) / len2, 0f, 1f) : 0f;
            float d = Vector3.DistanceSquared(worldPoint, a + (ab * t));
            if (d < bestDistance)
            {
                bestDistance = d;
                best = (i + t) / (double)(_sampleCount - 1);
            }
        }

        return best;
    }

    // ---- junction nodes ----

    /// <summary>Attaches a junction node at a point index (moving it there when it is attached already).</summary>
    public void AttachNode(PathNode node, int pointIndex)
    {
        ArgumentNullException.ThrowIfNull(node);
        if (pointIndex < 0 || pointIndex >= PointCount)
        {
            Log.Warning($"Path '{Name}' has no point {pointIndex}; node '{node.Name}' is not attached");
            return;
        }

        for (int i = 0; i < _junctions.Count; i++)
        {
            if (_junctions[i] is { } j && ReferenceEquals(j.Node, node))
            {
                j.PointIndex = pointIndex;
                return;
            }
        }

        _junctions.Add(new PathJunction { Node = node, PointIndex = pointIndex });
        node.AddPath(this);
    }

    /// <summary>Detaches a node wherever it is attached on this path.</summary>
    public void DetachNode(PathNode node)
    {
        for (int i = _junctions.Count - 1; i >= 0; i--)
        {
            if (_junctions[i] is null || ReferenceEquals(_junctions[i].Node, node))
            {
                _junctions.RemoveAt(i);
            }
        }

        node?.RemovePath(this);
    }

    /// <summary>Detaches the node at a point index and returns it (null when there is none).</summary>
    public PathNode? DetachNodeAt(int pointIndex)
    {
        var node = NodeAt(pointIndex);
        if (node is not null)
        {
            DetachNode(node);
        }

        return node;
    }

    /// <summary>The node attached at a point index, if any.</summary>
    public PathNode? NodeAt(int pointIndex)
    {
        for (int i = 0; i < _junctions.Count; i++)
        {
            if (_junctions[i] is { } j && j.PointIndex == pointIndex && j.Node is not null)
            {
                return j.Node;
            }
        }

        return null;
    }

    /// <summary>Point index of a node on this path, or -1.</summary>
    public int IndexOfNode(PathNode node)
    {
        for (int i = 0; i < _junctions.Count; i++)
        {
            if (_junctions[i] is { } j && ReferenceEquals(j.Node, node))
            {
                return j.PointIndex;
            }
        }

        return -1;
    }

    private bool HasNode(PathNode node) => IndexOfNode(node) >= 0;

    // ---- users ----

    /// <summary>Binds a user to this path.</summary>
    public void Subscribe(PathUser user)
    {
        ArgumentNullException.ThrowIfNull(user);
        user.Path = this;
    }

    /// <summary>Unbinds a user from this path (nothing when it uses another one).</summary>
    public void Unsubscribe(PathUser user)
    {
        if (user is not null && ReferenceEquals(user.Path, this))
        {
            user.Path = null;
        }
    }

    internal void AddUser(PathUser user)
    {
        if (!_users.Contains(user))
        {
            _users.Add(user);
        }
    }

    internal void RemoveUser(PathUser user) => _users.Remove(user);

    // ---- triggers ----

    /// <summary>Adds an empty trigger group and returns it.</summary>
    public PathTriggerGroup AddTriggerGroup(string name = "")
    {
        var g = new PathTriggerGroup { Name = name };
        TriggerGroups.Add(g);
        return g;
    }

    /// <summary>Sets off the triggers passed by a move from <paramref name="from"/> to <paramref name="to"/>, in travel order.</summary>
    public void FireTriggers(double from, double to, PathFollower follower, bool includeStart = false)
    {
        var groups = TriggerGroups;
        if (groups is null || from == to)
        {
            return;
        }

        // Few triggers per path: pick the next one in travel order each round instead of sorting.
        double last = from;
        bool inclusive = includeStart;
        while (true)
        {
            PathTrigger? next = null;
            for (int g = 0; g < groups.Count; g++)
            {
                var list = groups[g]?.Triggers;
                if (list is null)
                {
                    continue;
                }

                for (int i = 0; i < list.Count; i++)
                {
                    var t = list[i];
                    if (t is null || !t.IsPassedBy(last, to, inclusive))
                    {
                        continue;
                    }

                    if (next is null || (to > from ? t.Fraction < next.Fraction : t.Fraction > next.Fraction))
                    {
                        next = t;
                    }
                }
            }

            if (next is null)
            {
                return;
            }

            next.Fire(follower);
            last = next.Fraction;
            inclusive = false;
            FireAt(groups, last, next, follower, to > from);
        }
    }

    // Fires the other triggers that sit exactly on a fraction just passed.
    private static void FireAt(List<PathTriggerGroup> groups, double fraction, PathTrigger fired, PathFollower follower, bool forward)
    {
        for (int g = 0; g < groups.Count; g++)
        {
            var list = groups[g]?.Triggers;
            if (list is null)
            {
                continue;
            }

            for (int i = 0; i < list.Count; i++)
            {
                var t = list[i];
                if (t is null || ReferenceEquals(t, fired) || !t.Enabled || t.Fraction != fraction)
                {
                    continue;
                }

                if (t.Direction == (forward ? PathTriggerDirection.Backward : PathTriggerDirection.Forward))
                {
                    continue;
                }

                t.Fire(follower);
            }
        }
    }

    // ---- merging ----

    /// <summary>
    /// Appends <paramref name="other"/> to the end of this path. With <paramref name="dropJoinPoint"/>
    /// the other path's first point (reversed: its last) is left out, since it lies on this path's last
    /// point. Triggers keep their distance along their path: this path's from the start, the other's
    /// from where its part begins; all end up in one new group of copies (handlers kept), this path's
    /// first. Junction nodes and users of the other path move here, users with their clip range (and a
    /// follower with its place) mapped onto the appended part. The other path keeps its points and
    /// trigger groups.
    /// </summary>
    public void Append(PathSpline other, bool dropJoinPoint = true, bool reversed = false)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (ReferenceEquals(other, this))
        {
            Log.Warning($"Path '{Name}' cannot be appended to itself");
            return;
        }

        Rebuild();
        other.Rebuild();
        var ownTriggers = RecordTriggers(this);
        var otherTriggers = RecordTriggers(other);
        float ownLength = Length;

        int oldCount = PointCount;
        int k = other.PointCount;
        int drop = dropJoinPoint && oldCount > 0 && k > 0 ? 1 : 0;
        var points = new List<Vector3>(oldCount + k);
        GetPoints(points);
        var otherPoints = other.GetPoints();
        if (!reversed)
        {
            for (int i = drop; i < k; i++)
            {
                points.Add(otherPoints[i]);
            }
        }
        else
        {
            for (int i = k - 1 - drop; i >= 0; i--)
            {
                points.Add(otherPoints[i]);
            }
        }

        var nodes = new List<(PathNode Node, int Index)>();
        for (int i = 0; i < other._junctions.Count; i++)
        {
            if (other._junctions[i] is { Node: { } node } j)
            {
                nodes.Add((node, j.PointIndex));
            }
        }

        for (int i = 0; i < nodes.Count; i++)
        {
            other.DetachNode(nodes[i].Node);
        }

        other._junctions.Clear();

        int newCount = points.Count;
        double partStart = newCount > 1 ? 1.0 - ((k - 1) / (double)(newCount - 1)) : 0.0;
        partStart = Math.Clamp(partStart, 0.0, 1.0);
        var users = other._users.ToArray();
        SetPoints(points);
        for (int i = 0; i < users.Length; i++)
        {
            users[i].MoveToMergedPath(this, partStart, reversed);
        }

        for (int i = 0; i < nodes.Count; i++)
        {
            int index = reversed ? oldCount - drop + (k - 1 - nodes[i].Index) : nodes[i].Index - drop + oldCount;
            AttachNode(nodes[i].Node, Math.Clamp(index, 0, newCount - 1));
        }

        Rebuild();
        var merged = new PathTriggerGroup { Name = TriggerGroups.Count > 0 ? TriggerGroups[0].Name : "" };
        for (int i = 0; i < ownTriggers.Count; i++)
        {
            var copy = ownTriggers[i].Trigger.Copy();
            copy.Fraction = FractionAtLength(ownTriggers[i].Distance);
            merged.Triggers.Add(copy);
        }

        float otherLength = other.Length;
        for (int i = 0; i < otherTriggers.Count; i++)
        {
            var copy = otherTriggers[i].Trigger.Copy();
            float along = reversed ? otherLength - otherTriggers[i].Distance : otherTriggers[i].Distance;
            copy.Fraction = FractionAtLength(ownLength + along);
            merged.Triggers.Add(copy);
        }

        TriggerGroups = new List<PathTriggerGroup> { merged };
        Rebuild();
    }

    /// <summary>Appends every later path of <paramref name="paths"/> to the first, in order, and returns the first.</summary>
    public static PathSpline Merge(IReadOnlyList<PathSpline> paths, bool dropJoinPoints = true)
    {
        ArgumentNullException.ThrowIfNull(paths);
        if (paths.Count == 0)
        {
            throw new ArgumentException("No paths to merge", nameof(paths));
        }

        var first = paths[0];
        for (int i = 1; i < paths.Count; i++)
        {
            first.Append(paths[i], dropJoinPoints);
        }

        return first;
    }

    private static List<(PathTrigger Trigger, float Distance)> RecordTriggers(PathSpline path)
    {
        var list = new List<(PathTrigger, float)>();
        var groups = path.TriggerGroups;
        if (groups is null)
        {
            return list;
        }

        for (int g = 0; g < groups.Count; g++)
        {
            var triggers = groups[g]?.Triggers;
            if (triggers is null)
            {
                continue;
            }

            for (int i = 0; i < triggers.Count; i++)
            {
                if (triggers[i] is { } t)
                {
                    list.Add((t, path.LengthAt(t.Fraction)));
                }
            }
        }

        return list;
    }

    protected internal override void OnDestroyed()
    {
        for (int i = _junctions.Count - 1; i >= 0; i--)
        {
            _junctions[i]?.Node?.RemovePath(this);
        }
    }
}
