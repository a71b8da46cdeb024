/*
 * Turns a list of local points into a convex hull shape for the physics world. Assigning the list
 * or calling Refresh only marks the shape dirty; CreateShape later scales the points and builds
 * the hull from them. Points that are too few, too flat or unusable give a warning and null
 * instead of a shape.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Fletchline.Engine;

/// <summary>The convex hull of <see cref="Points"/> (local space), e.g. a mesh's vertices; about 300 points at most.</summary>
public sealed class ConvexCollider : Collider
{
    private List<Vector3> _points = new();

    /// <summary>The hull's points. After changing the list in place, call <see cref="Refresh"/>.</summary>
    public List<Vector3> Points
    {
        get => _points;
        set
        {
            // The caller's list is kept, not copied, so later edits reach the next build but mark
            // nothing dirty.
            _points = value ?? new List<Vector3>();
            MarkShapeDirty();
        }
    }

    /// <summary>Rebuilds the hull from <see cref="Points"/> at the next physics step.</summary>
    public void Refresh() => MarkShapeDirty();

    internal override RigidBodyShape? CreateShape(Vector3 scale, out Vector3 center, out Quaternion rotation)
    {
        center = Vector3.Zero;
        rotation = Quaternion.Identity;
        // The count goes first because HasVolume reads points[0].
        if (_points.Count < 4 || !HasVolume(_points, scale))
        {
            Log.Warning($"{Describe()}: its {_points.Count} points do not enclose a volume; the collider is left out");
            return null;
        }

        var scaled = new JVector[_points.Count];
        for (int i = 0; i < scaled.Length; i++)
        {
            var p = _points[i] * scale;
            // A NaN after the first point can slip through HasVolume, where comparisons with it
            // are false.
            if (!IsUsable(p))
            {
                Log.Warning($"{Describe()}: point {i} is not a finite number; the collider is left out");
                return null;
            }

            scaled[i] = new JVector(p.X, p.Y, p.Z);
        }

        return new ColliderHullShape(this, scaled);
    }

    /// <summary>
    /// Measured after scaling, so a zero scale on one axis fails here.
    /// </summary>
    private static bool HasVolume(List<Vector3> points, Vector3 scale)
    {
        // Look for a tetrahedron with a volume that is not negligible against the hull's size.
        var a = points[0] * scale;
        float extent = 0f;
        int far = 0;
        for (int i = 1; i < points.Count; i++)
        {
            float d = Vector3.DistanceSquared(points[i] * scale, a);
            if (d > extent)
            {
                extent = d;
                far = i;
            }
        }

        if (extent <= 1e-12f)
        {
            return false;
        }

        var b = points[far] * scale;
        var ab = b - a;
        float best = 0f;
        int third = -1;
        for (int i = 1; i < points.Count; i++)
        {
            float area = Vector3.Cross(ab, (points[i] * scale) - a).LengthSquared();
            if (area > best)
            {
                best = area;
                third = i;
            }
        }

        // Both sides are squared: the third point must lie over a millionth of ab's length off the
        // line. This also keeps n nonzero for the division below.
        if (third < 0 || best <= 1e-12f * extent * extent)
        {
            return false;
        }

        var n = Vector3.Cross(ab, (points[third] * scale) - a);
        float len = MathF.Sqrt(extent);
        for (int i = 1; i < points.Count; i++)
        {
            float h = MathF.Abs(Vector3.Dot(n, (points[i] * scale) - a)) / n.Length();
            // A hull with len 10 needs a point more than 0.001 off the plane.
            if (h > 1e-4f * len)
            {
                return true;
            }
        }

        return false;
    }
}
