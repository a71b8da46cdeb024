namespace Fletchline.Engine;

/// <summary>
/// A keyed motion of some transforms for a <see cref="ClipPoser"/>. A clip with an empty
/// <see cref="Parameter"/> is a state of that name; a clip with a parameter is not a state but a
/// layer always applied on top, its time set by the parameter (a float 0..1, or a bool as 0 or 1)
/// times its length: a hand closing by "holdBlend", a filler hand by "fill".
/// </summary>
public sealed class PoseClip
{
    public string Name { get; set; } = "";

    /// <summary>Seconds; also the length normalised times and fades refer to.</summary>
    public float Length { get; set; } = 1f;

    public bool Loop { get; set; }

    /// <summary>Ease in and out between keys instead of straight lines.</summary>
    public bool Smooth { get; set; } = true;

    /// <summary>Drives the clip from this parameter instead of playing it as a state; empty for a state.</summary>
    public string Parameter { get; set; } = "";

    /// <summary>Seconds for a parameter clip to follow a change of its parameter; 0 follows at once.</summary>
    public float ParameterDamping { get; set; }

    public List<PoseTrack> Tracks { get; set; } = new();
}
