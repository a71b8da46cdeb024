using System.Collections;
using System.Reflection;
using Jitter2;
using Jitter2.Collision.Shapes;

namespace Fletchline.Engine;

public partial class PhysicsWorld
{
    /// <summary>Hits each spare sweep query holds before its list grows: an arrow in a crowd sweeps across up to four shapes in one step.</summary>
    internal const int SweepHits = 4;

    private static readonly FieldInfo? SweepQueriesField = typeof(World).GetField("ccdQueries", BindingFlags.Instance | BindingFlags.NonPublic);
    private static readonly FieldInfo? SweptShapesField = typeof(World).GetField("ccdShapes", BindingFlags.Instance | BindingFlags.NonPublic);
    private static readonly Type? SweepQueryType = typeof(World).GetNestedType("CcdQuery", BindingFlags.NonPublic);
    private static readonly FieldInfo? SweepHitsField = SweepQueryType?.GetField("Hits", BindingFlags.Instance | BindingFlags.Public);

    /// <summary>Sweep queries the world holds, ready for so many continuously detected shapes at once; -1 when they cannot be read.</summary>
    internal int SweepQueryRoom => SweepQueriesField?.GetValue(Jitter) is IList queries ? queries.Count : -1;

    /// <summary>
    /// Jitter keeps one sweep query, with its list of hits, for each continuously detected shape in flight,
    /// and makes new ones in the first step that has more of them in flight than ever: a volley's first
    /// step made hundreds. They are made here ahead instead, as the step would make them, through the
    /// pinned Jitter version's own fields (it has no public way); the step hands them out by position in
    /// the list, so nothing else changes.
    /// </summary>
    private void GrowSweepQueries()
    {
        if (SweepQueriesField?.GetValue(Jitter) is not IList queries || SweepQueryType is null
            || SweptShapesField?.GetValue(Jitter) is not List<RigidBodyShape> shapes)
        {
            Log.Warning("Jitter's sweep queries are not where this version keeps them; a volley's first step makes its own");
            return;
        }

        shapes.Capacity = Math.Max(shapes.Capacity, ContinuousReserve);
        var args = new object[] { Jitter };
        for (int i = queries.Count; i < ContinuousReserve; i++)
        {
            object? query = Activator.CreateInstance(SweepQueryType, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, args, null);
            if (query is null)
            {
                return;
            }

            if (SweepHitsField?.GetValue(query) is IList hits && hits.GetType().GetProperty("Capacity") is { } capacity)
            {
                capacity.SetValue(hits, SweepHits);
            }

            queries.Add(query);
        }
    }
}
