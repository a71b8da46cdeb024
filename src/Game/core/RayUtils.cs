using System.Numerics;
using Fletchline.Engine;

public static class RayUtils
{
    /// <summary>
    /// Where the ray's line meets the plane y = <paramref name="planeY"/> (also behind the origin);
    /// the zero vector for a horizontal ray.
    /// </summary>
    public static Vector3 GetRayPlaneIntersectionPoint(Ray ray, float planeY)
    {
        float dy = ray.Direction.Y;
        if (MathF.Abs(dy) < MathF.Max(1e-6f * MathF.Abs(dy), 8f * float.Epsilon))
        {
            return Vector3.Zero;
        }

        float t = (planeY - ray.Origin.Y) / dy;
        return ray.Origin + t * ray.Direction;
    }
}
