using System.Numerics;

namespace Fletchline.Engine;

/// <summary>
/// Physics settings (gravity, which layers collide) of the current runtime and queries against its world.
/// With no runtime running the settings read as their defaults.
/// Queries see poses as of the last physics step. Layer masks are ints (a <see cref="LayerMask"/> converts).
/// </summary>
public static class Physics
{
    public const int AllLayers = -1;

    public static readonly Vector3 DefaultGravity = new(0f, -9.81f, 0f);

    /// <summary>Gravity for every dynamic body that uses it; read at each step.</summary>
    public static Vector3 Gravity
    {
        get => EngineRuntime.Current?.PhysicsSettings.Gravity ?? DefaultGravity;
        set => EngineRuntime.Require().PhysicsSettings.Gravity = value;
    }

    /// <summary>Stops (or restarts) contacts between two layers, triggers included.</summary>
    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        if (layerA is < 0 or > 31 || layerB is < 0 or > 31)
        {
            Log.Warning($"Physics.IgnoreLayerCollision: layers {layerA} and {layerB} must be within 0..31");
            return;
        }

        EngineRuntime.Require().PhysicsSettings.SetIgnore(layerA, layerB, ignore);
        PhysicsWorld.Current?.LayerMatrixChanged(layerA, layerB);
    }

    public static bool GetIgnoreLayerCollision(int layerA, int layerB) =>
        layerA is >= 0 and <= 31 && layerB is >= 0 and <= 31 && EngineRuntime.Current is { } rt && !rt.PhysicsSettings.LayersCollide(layerA, layerB);

    /// <summary>The layers a layer collides with.</summary>
    public static LayerMask GetLayerCollisionMask(int layer) =>
        layer is < 0 or > 31 ? LayerMask.Nothing : new LayerMask(EngineRuntime.Current?.PhysicsSettings.Row(layer) ?? -1);

    /// <summary>The current runtime's gravity and layer matrix back to their defaults (every layer collides).</summary>
    public static void ResetSettings() => EngineRuntime.Current?.PhysicsSettings.Reset();

    /// <summary>The nearest collider along a ray, within <paramref name="maxDistance"/>, on the mask's layers.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, QueryTriggers triggers = QueryTriggers.Ignore)
    {
        hit = default;
        var world = PhysicsWorld.Current;
        return world is not null && world.Queries.Raycast(origin, direction, out hit, maxDistance, layerMask, triggers);
    }

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, QueryTriggers triggers = QueryTriggers.Ignore) =>
        Raycast(origin, direction, out _, maxDistance, layerMask, triggers);

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, QueryTriggers triggers = QueryTriggers.Ignore) =>
        Raycast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask, triggers);

    /// <summary>Every collider along a ray, nearest first, into <paramref name="results"/> (cleared first); returns the count.</summary>
    public static int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, QueryTriggers triggers = QueryTriggers.Ignore)
    {
        var world = PhysicsWorld.Current;
        if (world is null)
        {
            results.Clear();
            return 0;
        }

        return world.Queries.RaycastAll(origin, direction, results, maxDistance, layerMask, triggers);
    }

    public static int RaycastAll(Ray ray, List<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, QueryTriggers triggers = QueryTriggers.Ignore) =>
        RaycastAll(ray.Origin, ray.Direction, results, maxDistance, layerMask, triggers);

    /// <summary>Colliders touching a sphere, into <paramref name="results"/> (cleared first); returns the count.</summary>
    public static int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = AllLayers,
        QueryTriggers triggers = QueryTriggers.Ignore)
    {
        var world = PhysicsWorld.Current;
        if (world is null)
        {
            results.Clear();
            return 0;
        }

        return world.Queries.OverlapSphere(center, radius, results, layerMask, triggers);
    }

    /// <summary>Colliders touching a box (half extents, rotated), into <paramref name="results"/>; returns the count.</summary>
    public static int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, List<Collider> results,
        int layerMask = AllLayers, QueryTriggers triggers = QueryTriggers.Ignore)
    {
        var world = PhysicsWorld.Current;
        if (world is null)
        {
            results.Clear();
            return 0;
        }

        return world.Queries.OverlapBox(center, halfExtents, rotation, results, layerMask, triggers);
    }

    /// <summary>Colliders touching an axis-aligned box.</summary>
    public static int OverlapBox(Vector3 center, Vector3 halfExtents, List<Collider> results, int layerMask = AllLayers,
        QueryTriggers triggers = QueryTriggers.Ignore) =>
        OverlapBox(center, halfExtents, Quaternion.Identity, results, layerMask, triggers);
}
