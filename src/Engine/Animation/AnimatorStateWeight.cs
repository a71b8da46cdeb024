namespace Fletchline.Engine;

/// <summary>
/// One state playing in an animator: its hash, how long it has played (seconds of animator time),
/// its length and looping, and its blend weight. During a cross-fade several are active and their
/// weights sum to 1.
/// </summary>
public readonly struct AnimatorStateWeight
{
    public AnimatorStateWeight(int hash, float time, float length, bool loop, float weight)
    {
        Hash = hash;
        Time = time;
        Length = length;
        Loop = loop;
        Weight = weight;
    }

    public int Hash { get; }

    /// <summary>Seconds this state has played, from the start (or the normalised start offset).</summary>
    public float Time { get; }

    public float Length { get; }

    public bool Loop { get; }

    public float Weight { get; }

    /// <summary>Time over length: the integer part counts loops; above 1 a one-shot state has ended.</summary>
    public float NormalizedTime => Length > 0f ? Time / Length : 1f;

    /// <summary>Position within one cycle, 0..1: wrapped for a loop, clamped for a one-shot state.</summary>
    public float Cycle
    {
        get
        {
            float n = NormalizedTime;
            return Loop ? n - MathF.Floor(n) : MathEx.Clamp01(n);
        }
    }

    public string Name => Animator.NameOfHash(Hash);
}
