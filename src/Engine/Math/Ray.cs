using System.Numerics;

namespace Fletchline.Engine;

/// <summary>A half line: an origin and a unit direction (a direction without length stays zero).</summary>
public readonly struct Ray : IEquatable<Ray>
{
    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        Direction = MathEx.NormalizeSafe(direction);
    }

    public Vector3 Origin { get; }

    /// <summary>Unit length, or zero when built from a direction of length 0.00001 or less.</summary>
    public Vector3 Direction { get; }

    /// <summary>The point <paramref name="distance"/> along the ray (behind the origin when negative).</summary>
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;

    public static bool operator ==(Ray a, Ray b) => a.Equals(b);

    public static bool operator !=(Ray a, Ray b) => !a.Equals(b);

    public bool Equals(Ray other) => Origin.Equals(other.Origin) && Direction.Equals(other.Direction);

    public override bool Equals(object? obj) => obj is Ray r && Equals(r);

    public override int GetHashCode() => HashCode.Combine(Origin, Direction);

    public override string ToString() =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Ray(origin {Origin}, direction {Direction})");
}
