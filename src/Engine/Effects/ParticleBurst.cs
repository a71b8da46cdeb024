namespace Fletchline.Engine;

/// <summary>A number of particles emitted at once at a time of the system's cycle.</summary>
public sealed class ParticleBurst
{
    public ParticleBurst()
    {
    }

    public ParticleBurst(float time, int count)
    {
        Time = time;
        Count = count;
    }

    /// <summary>Seconds after the start of each cycle.</summary>
    public float Time { get; set; }

    public int Count { get; set; } = 10;
}
