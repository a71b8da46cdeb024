/*
 * Keeps the group from the first StartWaiting call, null included; while isWaiting is set, later
 * calls return without replacing it.
 */
using Fletchline.Engine;

public class FPSTutorialController : Singleton<FPSTutorialController>
{
    [NonContent]
    public bool isWaiting;

    [NonContent]
    public EnemyGroup? waitingGroup;

    public void FPSStarted()
    {
    }

    public void StartWaiting(EnemyGroup? group)
    {
        if (isWaiting)
        {
            return;
        }

        isWaiting = true;
        waitingGroup = group;
    }
}
