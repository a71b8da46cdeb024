using System.Collections;
using System.Numerics;
using Fletchline.Engine;

/// <summary>
/// A group that builds its members itself, one per frame, as a grid of rows centred on the group. The
/// count of each enemy follows a curve along the rows, with a random spread; its size and colour follow
/// its count. It reacts to the runner only once the build is done.
/// </summary>
public class EnemyGroupLevelEnd : EnemyGroup
{
    public SceneObject? enemyTemplate;
    public Gradient? colorSpectrum;
    public Vector2 scaleMlpSpectrum;
    public Vector2 minScaleInterval;

    /// <summary>Lowest and highest count (whole numbers); the highest maps to the spectrum's end.</summary>
    public Vector2 countInterval;

    public int xCount;

    /// <summary>Fewest and most rows (whole numbers).</summary>
    public Vector2 zCounts;

    public float xStep;
    public float zStep;
    public Vector2 sameZCountDeviationRange;
    public AnimationCurve? zCountCurve;
    public Vector2 scaleDeviationRangeInSameCount;
    public Vector2 colorDeviationRange;
    public Color colorTrend4deviation = new(0f, 0f, 0f, 1f);
    public bool reduceColorDeviationAsDie;

    public override void Init()
    {
        if (didInit)
        {
            return;
        }

        didInit = true;
        if (SceneObject.ActiveInHierarchy)
        {
            StartRoutine(Build());
        }
    }

    private IEnumerator Build()
    {
        int zMin = (int)zCounts.X;
        int zMax = (int)zCounts.Y;
        int n = zMin == zMax ? zMin : Rand.RangeInclusive(Math.Min(zMin, zMax), Math.Max(zMin, zMax));
        int cMin = (int)countInterval.X;
        int cMax = (int)countInterval.Y;

        for (int t = 0; t < n; t++)
        {
            for (int p = 0; p < xCount; p++)
            {
                // Float division keeps a row of an even count centred too.
                float b = xCount < 2 ? 0f : p - ((xCount - 1) / 2f);
                var e = SpawnMember(new Vector3(b * xStep, 0f, t * zStep));
                int k = CountForRow(t, n, cMin, cMax);
                if (e != null)
                {
                    e.SetEnemyGroup(this);
                    float f = cMin == cMax ? 1f : (float)(k - cMin) / (cMax - cMin);
                    float start = scaleMlpSpectrum.X + (f * (scaleMlpSpectrum.Y - scaleMlpSpectrum.X)) + RandomIn(scaleDeviationRangeInSameCount);
                    float end = minScaleInterval.X + (f * (minScaleInterval.Y - minScaleInterval.X));
                    e.SetColorDeviationAmount(RandomIn(colorDeviationRange));
                    e.SetStartEndScale(start, end);
                    e.SetCount(k);
                    enemies.Add(e);
                }

                yield return Wait.EndOfFrame;
            }

            yield return Wait.EndOfFrame;
        }

        WireMembers(true);
        yield return Wait.EndOfFrame;
        SpawnCollectibles();
        waitingForRunner = false;
    }

    private EnemyBase? SpawnMember(Vector3 offset)
    {
        if (enemyTemplate == null)
        {
            return null;
        }

        var copy = Instantiate(enemyTemplate, Transform.Position + offset, Transform.Rotation, Transform);
        return copy.GetComponent<EnemyBase>();
    }

    /// <summary>The count of an enemy in row <paramref name="t"/> of <paramref name="n"/>, halves rounded to even.</summary>
    private int CountForRow(int t, int n, int cMin, int cMax)
    {
        if (n < 2)
        {
            return cMax;
        }

        if (cMin == cMax)
        {
            return cMin;
        }

        float along = MathEx.Clamp01((float)t / (n - 1));
        float s = MathEx.Clamp01(zCountCurve != null ? zCountCurve.Evaluate(along) : along);
        float factor = RandomIn(sameZCountDeviationRange);
        return (int)MathF.Round(factor * (cMin + ((cMax - cMin) * s)), MidpointRounding.ToEven);
    }

    private static float RandomIn(Vector2 range) => range.X == range.Y ? range.X : Rand.Range(range.X, range.Y);

    /// <summary>The colour of a member with <paramref name="wantedCount"/> left, leaning to the trend colour.</summary>
    public Color GetColorFromCount(int wantedCount, float deviationAmount)
    {
        float top = countInterval.Y;
        float a = top > 0f ? wantedCount / top : 1f;
        var c = colorSpectrum != null ? colorSpectrum.Evaluate(MathEx.Clamp01(a)) : Color.White;
        if (reduceColorDeviationAsDie)
        {
            deviationAmount *= 1f - MathEx.Clamp01(1f - a);
        }

        float w = MathEx.Clamp01(deviationAmount);
        return new Color(
            c.R + ((colorTrend4deviation.R - c.R) * w),
            c.G + ((colorTrend4deviation.G - c.G) * w),
            c.B + ((colorTrend4deviation.B - c.B) * w),
            c.A + ((colorTrend4deviation.A - c.A) * w));
    }
}
