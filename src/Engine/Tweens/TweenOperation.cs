namespace Fletchline.Engine;

/// <summary>Bulk operations on the tweens that share a target or an id.</summary>
internal enum TweenOperation
{
    Kill,
    Complete,
    Pause,
    Play,
    Restart,
    Rewind,
    Count,
}
