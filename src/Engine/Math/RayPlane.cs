using System.Numerics;

namespace Fletchline.Engine;

/// <summary>Intersection of a ray's line with a horizontal plane.</summary>
public static class RayPlane
{
    /// <summary>
    /// The point where the ray's line meets the plane y = <paramref name="planeY"/>. A ray whose
    /// direction has no vertical part (y approximately 0) gives the zero vector. The line is used
    /// both ways: a plane behind the origin still gives its point (negative distance).
    /// </summary>
    public static Vector3 Intersect(Ray ray, float planeY)
    {
        float dy = ray.Direction.Y;
        if (MathEx.Approximately(dy, 0f))
        {
            return Vector3.Zero;
        }

        float t = (planeY - ray.Origin.Y) / dy;
        return ray.Origin + t * ray.Direction;
    }
}
