namespace Fletchline.Engine;

/// <summary>
/// A keyframed curve: cubic Hermite between neighbouring keys, constant outside the key range
/// (the first key's value before it, the last key's value after it). Values between keys may go
/// beyond the keys' values on purpose (overshooting eases); callers clamp where they need to.
/// An empty curve gives 0, a single key its value. Keys may be in any order; evaluation finds the
/// neighbours of t by scanning, so content can fill <see cref="Keys"/> directly and nothing allocates.
/// </summary>
public sealed class AnimationCurve : ICloneableData
{
    public AnimationCurve()
    {
    }

    public AnimationCurve(params Keyframe[] keys)
    {
        Keys = new List<Keyframe>(keys);
    }

    /// <summary>The keys, editable in place.</summary>
    public List<Keyframe> Keys { get; set; } = new();

    /// <summary>A straight line from (t0, v0) to (t1, v1), flat outside.</summary>
    public static AnimationCurve Linear(float t0, float v0, float t1, float v1)
    {
        float slope = t1 == t0 ? 0f : (v1 - v0) / (t1 - t0);
        return new AnimationCurve(new Keyframe(t0, v0, 0f, slope), new Keyframe(t1, v1, slope, 0f));
    }

    /// <summary>The value v from t0 to t1 (and everywhere else).</summary>
    public static AnimationCurve Constant(float t0, float t1, float value) =>
        new(new Keyframe(t0, value), new Keyframe(t1, value));

    /// <summary>From (t0, v0) to (t1, v1) with flat ends: smoothstep.</summary>
    public static AnimationCurve EaseInOut(float t0, float v0, float t1, float v1) =>
        new(new Keyframe(t0, v0), new Keyframe(t1, v1));

    public void AddKey(float time, float value) => Keys.Add(new Keyframe(time, value));

    public void AddKey(Keyframe key) => Keys.Add(key);

    public float Evaluate(float t)
    {
        var keys = Keys;
        int n = keys.Count;
        if (n == 0)
        {
            return 0f;
        }

        if (n == 1)
        {
            return keys[0].Value;
        }

        // lower: the latest key at or before t (the later one of equal times, so two keys at one
        // time make a jump); upper: the earliest key after t; first: the earliest key overall.
        int lower = -1, upper = -1, first = 0;
        for (int i = 0; i < n; i++)
        {
            float kt = keys[i].Time;
            if (kt < keys[first].Time)
            {
                first = i;
            }

            if (kt <= t)
            {
                if (lower < 0 || kt >= keys[lower].Time)
                {
                    lower = i;
                }
            }
            else if (kt > t && (upper < 0 || kt < keys[upper].Time))
            {
                upper = i;
            }
        }

        if (lower < 0)
        {
            return keys[first].Value; // before the first key, or t is NaN
        }

        if (upper < 0)
        {
            return keys[lower].Value; // at or after the last key
        }

        var k0 = keys[lower];
        var k1 = keys[upper];
        if (float.IsInfinity(k0.OutTangent) || float.IsInfinity(k1.InTangent))
        {
            return k0.Value;
        }

        float dt = k1.Time - k0.Time;
        float s = (t - k0.Time) / dt;
        float s2 = s * s;
        float s3 = s2 * s;
        float h00 = 2f * s3 - 3f * s2 + 1f;
        float h10 = s3 - 2f * s2 + s;
        float h01 = -2f * s3 + 3f * s2;
        float h11 = s3 - s2;
        return h00 * k0.Value + h10 * dt * k0.OutTangent + h01 * k1.Value + h11 * dt * k1.InTangent;
    }

    public AnimationCurve Clone() => new() { Keys = new List<Keyframe>(Keys) };

    object ICloneableData.CloneData() => Clone();
}
