using System.Numerics;

namespace Fletchline.Engine;

/// <summary>
/// A seedable uniform random generator (PCG32: 64-bit state, 32-bit output) whose sequences are
/// the same on every runtime and platform, unlike System.Random. No draw allocates or throws.
/// Not thread-safe: the game draws on the main thread only.
/// </summary>
public sealed class RandomSource
{
    private const ulong Multiplier = 6364136223846793005UL;
    private const ulong Increment = 1442695040888963407UL;

    private ulong _state;

    public RandomSource(int seed)
    {
        SetSeed(seed);
    }

    /// <summary>Restarts the sequence that <paramref name="seed"/> names.</summary>
    public void SetSeed(int seed)
    {
        _state = 0UL;
        NextUInt();
        _state += (ulong)(uint)seed;
        NextUInt();
    }

    /// <summary>32 uniform bits.</summary>
    public uint NextUInt()
    {
        ulong old = _state;
        _state = unchecked(old * Multiplier + Increment);
        uint xorShifted = (uint)(((old >> 18) ^ old) >> 27);
        int rot = (int)(old >> 59);
        return BitOperations.RotateRight(xorShifted, rot);
    }

    /// <summary>A float in [0, 1): 24 random bits, so every value is exactly representable.</summary>
    public float Value => (NextUInt() >> 8) * (1f / 16777216f);

    /// <summary>A float in [0, 1], both ends reachable.</summary>
    public float ValueInclusive => (NextUInt() >> 8) * (1f / 16777215f);

    /// <summary>An integer in [min, maxExclusive); min when the range is empty (max ≤ min).</summary>
    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive)
        {
            return minInclusive;
        }

        return (int)(minInclusive + (long)Below((uint)((long)maxExclusive - minInclusive)));
    }

    /// <summary>An integer in [min, max], both ends included; min when max ≤ min.</summary>
    public int RangeInclusive(int minInclusive, int maxInclusive)
    {
        if (maxInclusive <= minInclusive)
        {
            return minInclusive;
        }

        long span = (long)maxInclusive - minInclusive + 1;
        if (span > uint.MaxValue)
        {
            return unchecked((int)NextUInt()); // the whole int range
        }

        return (int)(minInclusive + (long)Below((uint)span));
    }

    /// <summary>A float between min and max, both ends included; the bounds may come in either order.</summary>
    public float Range(float min, float max)
    {
        float u = ValueInclusive;
        return min * (1f - u) + max * u;
    }

    /// <summary>A float in [−extent, +extent].</summary>
    public float Symmetric(float extent) => Range(-extent, extent);

    /// <summary>+1 or −1 with equal chance.</summary>
    public float Sign => (NextUInt() & 0x80000000u) != 0 ? 1f : -1f;

    /// <summary>True with probability <paramref name="chance"/>.</summary>
    public bool Chance(float chance) => Value < chance;

    /// <summary>An angle in degrees in [0, 360).</summary>
    public float Angle => Value * 360f;

    /// <summary>A point uniformly inside the unit disc.</summary>
    public Vector2 InsideUnitCircle
    {
        get
        {
            float r = MathF.Sqrt(Value);
            float a = Value * MathF.Tau;
            return new Vector2(r * MathF.Cos(a), r * MathF.Sin(a));
        }
    }

    /// <summary>A uniform direction (a point on the unit sphere).</summary>
    public Vector3 OnUnitSphere
    {
        get
        {
            float z = 2f * Value - 1f;
            float a = Value * MathF.Tau;
            float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
            return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
        }
    }

    /// <summary>A point uniformly inside the unit ball.</summary>
    public Vector3 InsideUnitSphere
    {
        get
        {
            var dir = OnUnitSphere;
            return dir * MathF.Cbrt(Value);
        }
    }

    /// <summary>A uniformly distributed rotation.</summary>
    public Quaternion RotationUniform
    {
        get
        {
            float u1 = Value, u2 = Value * MathF.Tau, u3 = Value * MathF.Tau;
            float a = MathF.Sqrt(1f - u1), b = MathF.Sqrt(u1);
            return new Quaternion(a * MathF.Sin(u2), a * MathF.Cos(u2), b * MathF.Sin(u3), b * MathF.Cos(u3));
        }
    }

    /// <summary>Fisher–Yates: for i = 0 .. count − 2, swaps element i with a uniform pick in [i, count).</summary>
    public void Shuffle<T>(IList<T> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        for (int i = 0; i < list.Count - 1; i++)
        {
            int j = Range(i, list.Count);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }

    // Uniform integer in [0, bound) for bound ≥ 1 without modulo bias (Lemire's multiply-shift).
    private uint Below(uint bound)
    {
        ulong m = (ulong)NextUInt() * bound;
        uint low = (uint)m;
        if (low < bound)
        {
            uint threshold = unchecked(0u - bound) % bound;
            while (low < threshold)
            {
                m = (ulong)NextUInt() * bound;
                low = (uint)m;
            }
        }

        return (uint)(m >> 32);
    }
}
