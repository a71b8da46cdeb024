namespace Fletchline.Engine;

/// <summary>The keys of one transform within a <see cref="PoseClip"/>, in time order.</summary>
public sealed class PoseTrack
{
    /// <summary>The transform moved; null for the poser's own object.</summary>
    public Transform? Target { get; set; }

    public List<PoseKey> Keys { get; set; } = new();
}
