namespace Fletchline.Engine;

/// <summary>
/// Fills a <see cref="WalkerState"/> for the <see cref="CharacterController"/> on the same object; a
/// subclass decides where the character wants to go, every frame.
/// </summary>
public abstract class WalkerInput : Component
{
    [NonContent]
    public WalkerState State { get; } = new();
}
