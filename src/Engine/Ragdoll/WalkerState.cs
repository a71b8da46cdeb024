using System.Numerics;

namespace Fletchline.Engine;

/// <summary>
/// What a <see cref="WalkerInput"/> asks of its character this frame; the
/// <see cref="CharacterController"/> and the <see cref="CharacterAnimationController"/> read it.
/// The last three are the game's own: a leg factor on the animator's forward value, a crawl share,
/// and a knock-back flag under which the character gives no move and keeps its body's velocity.
/// </summary>
public sealed class WalkerState
{
    /// <summary>Direction and strength of walking in world space, length 0..1.</summary>
    public Vector3 Move { get; set; }

    /// <summary>Where the character looks.</summary>
    public Vector3 LookPos { get; set; }

    public bool Crouch { get; set; }

    public bool Jump { get; set; }

    public int ActionIndex { get; set; }

    /// <summary>Factor on the animator's forward value: 1 on two legs, -1 after a leg is lost.</summary>
    public float LegMlp { get; set; } = 1f;

    /// <summary>0 walking upright, up to 1 crawling.</summary>
    public float Crawling { get; set; }

    /// <summary>While set the walker gives no move and the character controller leaves the body's velocity alone.</summary>
    public bool IsKnockBack { get; set; }
}
