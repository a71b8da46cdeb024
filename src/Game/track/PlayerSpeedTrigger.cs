/*
 * Holds trigger settings and an activation flag, with no logic of its own.
 */
using Fletchline.Engine;

public class PlayerSpeedTrigger : Component
{
    public bool isTutorial;
    public bool didActivate;
    public EnemyGroup? groupToActivate;
}
