using System.Numerics;

namespace Fletchline.Engine;

/// <summary>
/// One point of a collision, seen from the side that receives the call: <see cref="Normal"/> points out of
/// the other collider toward this one; <see cref="Separation"/> is negative while the shapes overlap.
/// </summary>
public readonly struct ContactPoint
{
    public ContactPoint(Vector3 point, Vector3 normal, float separation)
    {
        Point = point;
        Normal = normal;
        Separation = separation;
    }

    public Vector3 Point { get; }

    public Vector3 Normal { get; }

    public float Separation { get; }
}
