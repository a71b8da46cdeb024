using System.Numerics;

namespace Fletchline.Engine;

/// <summary>
/// Feeds the animator from a <see cref="CharacterController"/>'s walker every frame: "Forward" is the
/// move's component along the character's facing, times the state's leg factor, doubled from a crawl
/// share of 0.5 on; "Turn" is its sideways component; with <see cref="CrawlingActive"/>, "Crawling"
/// is the crawl share.
/// </summary>
public sealed class CharacterAnimationController : Component
{
    private static readonly int ForwardHash = Animator.StringToHash("Forward");
    private static readonly int TurnHash = Animator.StringToHash("Turn");
    private static readonly int CrawlingHash = Animator.StringToHash("Crawling");

    /// <summary>The character whose walker is read; the one on this object when unset.</summary>
    public CharacterController? Character { get; set; }

    /// <summary>The animator fed; the character's when unset.</summary>
    public Animator? Animator { get; set; }

    public bool CrawlingActive { get; set; }

    protected internal override void OnCreate() => Character ??= GetComponent<CharacterController>();

    protected internal override void OnUpdate()
    {
        var character = Character;
        var animator = Animator ?? character?.Animator;
        var state = character?.WalkState;
        if (character is null || animator is null || state is null)
        {
            return;
        }

        var facing = character.Body is { } body ? body.Transform.Rotation : character.Transform.Rotation;
        var forward = Rotations.Forward(facing);
        var right = Rotations.Right(facing);
        var move = state.Move;
        float f = Vector3.Dot(move, forward) * state.LegMlp * (state.Crawling < 0.5f ? 1f : 2f);
        animator.SetFloat(ForwardHash, f);
        animator.SetFloat(TurnHash, Vector3.Dot(move, right));
        if (CrawlingActive)
        {
            animator.SetFloat(CrawlingHash, state.Crawling);
        }
    }
}
