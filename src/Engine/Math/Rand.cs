using System.Numerics;

namespace Fletchline.Engine;

/// <summary>
/// The current runtime's random sources for game code. The static draws (<c>Rand.Range</c>,
/// <c>Rand.Value</c>...) come from the gameplay source (<see cref="EngineRuntime.GameplayRandom"/>):
/// level layout, factories, choices, anything that changes what is played. Effects draw from
/// <see cref="Looks"/> (<see cref="EngineRuntime.LooksRandom"/>): particles, shakes, pitch, variants
/// of a look, so more or fewer effects never change what a seed plays. Both are seeded from the
/// runtime's seed. Main thread only; needs a running runtime.
/// </summary>
public static class Rand
{
    private static RandomSource G => EngineRuntime.Require().GameplayRandom;

    /// <summary>The current runtime's gameplay source, behind every static draw; a test may replace it.</summary>
    public static RandomSource Current
    {
        get => G;
        set => EngineRuntime.Require().GameplayRandom = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>
    /// The current runtime's looks source: draw from it for whatever only shows or sounds
    /// (<c>Rand.Looks.Range(0.9f, 1.1f)</c> for a pitch), never for what decides play.
    /// </summary>
    public static RandomSource Looks => EngineRuntime.Require().LooksRandom;

    /// <summary>Restarts the gameplay source on <paramref name="seed"/>'s sequence.</summary>
    public static void Seed(int seed) => G.SetSeed(seed);

    /// <inheritdoc cref="RandomSource.Value"/>
    public static float Value => G.Value;

    /// <inheritdoc cref="RandomSource.Range(int, int)"/>
    public static int Range(int minInclusive, int maxExclusive) => G.Range(minInclusive, maxExclusive);

    /// <inheritdoc cref="RandomSource.RangeInclusive(int, int)"/>
    public static int RangeInclusive(int minInclusive, int maxInclusive) => G.RangeInclusive(minInclusive, maxInclusive);

    /// <inheritdoc cref="RandomSource.Range(float, float)"/>
    public static float Range(float min, float max) => G.Range(min, max);

    /// <inheritdoc cref="RandomSource.Symmetric(float)"/>
    public static float Symmetric(float extent) => G.Symmetric(extent);

    /// <inheritdoc cref="RandomSource.Sign"/>
    public static float Sign => G.Sign;

    /// <inheritdoc cref="RandomSource.Chance(float)"/>
    public static bool Chance(float chance) => G.Chance(chance);

    /// <inheritdoc cref="RandomSource.Angle"/>
    public static float Angle => G.Angle;

    /// <inheritdoc cref="RandomSource.InsideUnitCircle"/>
    public static Vector2 InsideUnitCircle => G.InsideUnitCircle;

    /// <inheritdoc cref="RandomSource.OnUnitSphere"/>
    public static Vector3 OnUnitSphere => G.OnUnitSphere;

    /// <inheritdoc cref="RandomSource.InsideUnitSphere"/>
    public static Vector3 InsideUnitSphere => G.InsideUnitSphere;

    /// <inheritdoc cref="RandomSource.RotationUniform"/>
    public static Quaternion RotationUniform => G.RotationUniform;

    /// <inheritdoc cref="RandomSource.Shuffle{T}(IList{T})"/>
    public static void Shuffle<T>(IList<T> list) => G.Shuffle(list);
}
