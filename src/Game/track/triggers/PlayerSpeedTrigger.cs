using Fletchline.Engine;

/// <summary>
/// The hand-over from the run to the shooting phase near the end of the track: the camera goes to
/// the first-person point, the runner slows to <see cref="targetSpeed"/> (0 stops it) and
/// <see cref="groupToActivate"/> is the group the shooting phase waits on. A tutorial trigger holds
/// the enemies until the first touch. When the skipped-run start marks a tutorial trigger used,
/// it no longer acts.
/// </summary>
public class PlayerSpeedTrigger : Component
{
    public LayerMask targetLayerMask;
    public bool didActivate;
    public float targetSpeed = 2f;

    /// <summary>When this group is already dead (and not a tutorial group), the runner keeps its speed.</summary>
    public EnemyGroup? enemyGroupToCheck;

    public bool isTutorial;
    public EnemyGroup? groupToActivate;

    protected override void OnTriggerEnter(Collider other) => TriggerEnter(other);

    public void TriggerEnter(Collider other)
    {
        if (didActivate || !TrackTriggers.Passes(targetLayerMask, other))
        {
            return;
        }

        didActivate = true;
        Singleton<GameStatesController>.I?.InGameToEndGameStart(groupToActivate);
        var shooter = Singleton<PlayerShooter>.I;
        if (shooter != null)
        {
            shooter.stopOnPressing = false;
            shooter.stopOnNotPressing = false;
        }

        if (isTutorial)
        {
            var enemies = Singleton<EnemyController>.I;
            if (enemies != null)
            {
                enemies.canFreakingMove = false;
            }
        }
        else if (enemyGroupToCheck != null && enemyGroupToCheck.AllEnemiesDead && !enemyGroupToCheck.isTutorial)
        {
            return;
        }

        var runner = Singleton<PlayerMovementController>.I;
        if (runner == null)
        {
            return;
        }

        runner.targetSpeed = targetSpeed;
        if (targetSpeed <= float.Epsilon)
        {
            runner.StopHopping();
        }
        else
        {
            runner.StartHopping();
        }
    }
}
