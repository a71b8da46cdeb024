using Fletchline.Engine;

/// <summary>
/// Stand-in for the bonus chest until the chests are built: opening it plays its opening state and
/// marks it open; it throws no pickups yet.
/// </summary>
public class ChestHolder : Component
{
    public Animator? animator;
    public string animName = "";

    [NonContent]
    public bool isOpened;

    /// <summary>Opens the chest from outside.</summary>
    public void ExternalTrigger()
    {
        if (isOpened)
        {
            return;
        }

        isOpened = true;
        if (animator != null && animName.Length > 0)
        {
            animator.Play(animName);
        }
    }
}
