using System.Numerics;

namespace Fletchline.Engine;

/// <summary>
/// The engine's one global random source. Every draw goes through <see cref="Current"/>, which a
/// test or the host can replace or re-seed for a repeatable run. Main thread only.
/// </summary>
public static class Rand
{
    private static RandomSource _current = new(Environment.TickCount);

    /// <summary>The generator behind every static draw; never null.</summary>
    public static RandomSource Current
    {
        get => _current;
        set => _current = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Replaces the global source with a fresh generator on <paramref name="seed"/>'s sequence.</summary>
    public static void Seed(int seed) => _current = new RandomSource(seed);

    /// <inheritdoc cref="RandomSource.Value"/>
    public static float Value => _current.Value;

    /// <inheritdoc cref="RandomSource.Range(int, int)"/>
    public static int Range(int minInclusive, int maxExclusive) => _current.Range(minInclusive, maxExclusive);

    /// <inheritdoc cref="RandomSource.RangeInclusive(int, int)"/>
    public static int RangeInclusive(int minInclusive, int maxInclusive) => _current.RangeInclusive(minInclusive, maxInclusive);

    /// <inheritdoc cref="RandomSource.Range(float, float)"/>
    public static float Range(float min, float max) => _current.Range(min, max);

    /// <inheritdoc cref="RandomSource.Symmetric(float)"/>
    public static float Symmetric(float extent) => _current.Symmetric(extent);

    /// <inheritdoc cref="RandomSource.Sign"/>
    public static float Sign => _current.Sign;

    /// <inheritdoc cref="RandomSource.Chance(float)"/>
    public static bool Chance(float chance) => _current.Chance(chance);

    /// <inheritdoc cref="RandomSource.Angle"/>
    public static float Angle => _current.Angle;

    /// <inheritdoc cref="RandomSource.InsideUnitCircle"/>
    public static Vector2 InsideUnitCircle => _current.InsideUnitCircle;

    /// <inheritdoc cref="RandomSource.OnUnitSphere"/>
    public static Vector3 OnUnitSphere => _current.OnUnitSphere;

    /// <inheritdoc cref="RandomSource.InsideUnitSphere"/>
    public static Vector3 InsideUnitSphere => _current.InsideUnitSphere;

    /// <inheritdoc cref="RandomSource.RotationUniform"/>
    public static Quaternion RotationUniform => _current.RotationUniform;

    /// <inheritdoc cref="RandomSource.Shuffle{T}(IList{T})"/>
    public static void Shuffle<T>(IList<T> list) => _current.Shuffle(list);
}
