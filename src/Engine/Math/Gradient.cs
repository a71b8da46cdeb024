using System.Numerics;

namespace Fletchline.Engine;

/// <summary>
/// A colour gradient over t in [0, 1] (t is clamped): colour keys give red, green and blue, alpha
/// keys give alpha, each blended on its own. Outside its keys a channel holds the nearest key's
/// value. Without colour keys the colour is white; without alpha keys alpha is 1. Keys may be in
/// any order; evaluation scans them and allocates nothing.
/// </summary>
public sealed class Gradient : ICloneableData
{
    public List<GradientColorKey> ColorKeys { get; set; } = new();

    public List<GradientAlphaKey> AlphaKeys { get; set; } = new();

    public GradientMode Mode { get; set; } = GradientMode.Blend;

    /// <summary>A two-key gradient from <paramref name="start"/> at 0 to <paramref name="end"/> at 1, alpha included.</summary>
    public static Gradient TwoColor(Color start, Color end)
    {
        var g = new Gradient();
        g.ColorKeys.Add(new GradientColorKey(start, 0f));
        g.ColorKeys.Add(new GradientColorKey(end, 1f));
        g.AlphaKeys.Add(new GradientAlphaKey(start.A, 0f));
        g.AlphaKeys.Add(new GradientAlphaKey(end.A, 1f));
        return g;
    }

    public Color Evaluate(float t)
    {
        t = MathEx.Clamp01(t);
        var rgb = EvaluateColor(t);
        return new Color(rgb.X, rgb.Y, rgb.Z, EvaluateAlpha(t));
    }

    private Vector3 EvaluateColor(float t)
    {
        var keys = ColorKeys;
        int n = keys.Count;
        if (n == 0)
        {
            return Vector3.One;
        }

        FindNeighbours(keys, t, out int lower, out int upper);
        if (Mode == GradientMode.Fixed)
        {
            int k = upper >= 0 && (lower < 0 || keys[lower].Time < t) ? upper : lower;
            return Rgb(keys[k].Color);
        }

        if (lower < 0)
        {
            return Rgb(keys[upper].Color);
        }

        if (upper < 0)
        {
            return Rgb(keys[lower].Color);
        }

        float u = (t - keys[lower].Time) / (keys[upper].Time - keys[lower].Time);
        return Vector3.Lerp(Rgb(keys[lower].Color), Rgb(keys[upper].Color), u);
    }

    private float EvaluateAlpha(float t)
    {
        var keys = AlphaKeys;
        int n = keys.Count;
        if (n == 0)
        {
            return 1f;
        }

        int lower = -1, upper = -1;
        for (int i = 0; i < n; i++)
        {
            float kt = keys[i].Time;
            if (kt <= t)
            {
                if (lower < 0 || kt >= keys[lower].Time)
                {
                    lower = i;
                }
            }
            else if (upper < 0 || kt < keys[upper].Time)
            {
                upper = i;
            }
        }

        if (Mode == GradientMode.Fixed)
        {
            int k = upper >= 0 && (lower < 0 || keys[lower].Time < t) ? upper : lower;
            return keys[k].Alpha;
        }

        if (lower < 0)
        {
            return keys[upper].Alpha;
        }

        if (upper < 0)
        {
            return keys[lower].Alpha;
        }

        float u = (t - keys[lower].Time) / (keys[upper].Time - keys[lower].Time);
        return keys[lower].Alpha + (keys[upper].Alpha - keys[lower].Alpha) * u;
    }

    // lower: the latest key at or before t; upper: the earliest key after t (-1 when none).
    private static void FindNeighbours(List<GradientColorKey> keys, float t, out int lower, out int upper)
    {
        lower = -1;
        upper = -1;
        for (int i = 0; i < keys.Count; i++)
        {
            float kt = keys[i].Time;
            if (kt <= t)
            {
                if (lower < 0 || kt >= keys[lower].Time)
                {
                    lower = i;
                }
            }
            else if (upper < 0 || kt < keys[upper].Time)
            {
                upper = i;
            }
        }
    }

    private static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    public Gradient Clone() => new()
    {
        ColorKeys = new List<GradientColorKey>(ColorKeys),
        AlphaKeys = new List<GradientAlphaKey>(AlphaKeys),
        Mode = Mode,
    };

    object ICloneableData.CloneData() => Clone();
}
