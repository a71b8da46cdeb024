using Fletchline.Engine;

/// <summary>
/// The player's kill trigger and climax line. An enemy that reaches the runner in the run loses the
/// level or turns into a push back; one that reaches the player in the climax gives a small win, and in
/// the climax a killer that walks past the player's line gives a small win too. It only detects and
/// reports; the state machine carries the outcome out.
/// </summary>
public class PlayerHealthController : Singleton<PlayerHealthController>
{
    public TriggerListener? getKilledTrigger;
    public CapsuleCollider? getKilledCol;
    public float fpsColRadius = 1f;
    public float killZDifference = 1f;

    /// <summary>Enemies that end the climax by crossing the player's line; duplicates possible.</summary>
    [NonContent]
    public readonly List<EnemyBase> killers = new();

    /// <summary>Colliders whose contact with the kill trigger already counted in this level.</summary>
    /// <remarks>With room, made with the scene, for more than a level's enemies reach the runner.</remarks>
    [NonContent]
    public readonly List<Collider> usedColliders = new(UsedCollidersAhead);

    private const int UsedCollidersAhead = 32;

    private readonly Action<Collider> _onKillTrigger;
    private TriggerListener? _listening;

    public PlayerHealthController()
    {
        _onKillTrigger = TriggerEnter;
    }

    protected override void OnStart()
    {
        if (getKilledTrigger != null && getKilledTrigger.onTriggerEnterWithCol != null)
        {
            getKilledTrigger.onTriggerEnterWithCol.AddListener(_onKillTrigger);
            _listening = getKilledTrigger;
        }
    }

    protected override void OnDestroyed()
    {
        if (_listening != null)
        {
            _listening.onTriggerEnterWithCol?.RemoveListener(_onKillTrigger);
            _listening = null;
        }
    }

    public void AddKiller(EnemyBase enemy)
    {
        if (enemy != null)
        {
            killers.Add(enemy);
        }
    }

    public void RemoveKiller(EnemyBase enemy)
    {
        if (enemy != null)
        {
            killers.Remove(enemy);
        }
    }

    /// <summary>The climax's shooting has started: the kill capsule takes its climax radius.</summary>
    public void FPS()
    {
        if (getKilledCol != null)
        {
            getKilledCol.Radius = fpsColRadius;
        }
    }

    public void TriggerEnter(Collider other)
    {
        if (other == null || usedColliders.Contains(other))
        {
            return;
        }

        // Each collider counts once per level, whatever its contact changes.
        usedColliders.Add(other);
        var e = other.SceneObject.GetComponentInParent<EnemyBase>();
        var states = Singleton<GameStatesController>.I;
        if (e == null || !e.isScaleDownEnemy || e.CurrentState == EnemyBase.State.Dead || states == null)
        {
            return;
        }

        var state = states.CurrentState;
        if (state is GameStatesController.State.Win or GameStatesController.State.Lose)
        {
            return;
        }

        if (e.isDeadlyEnemy)
        {
            states.Lose(true);
            return;
        }

        if (state == GameStatesController.State.FPS)
        {
            var levels = Singleton<LevelManager>.I;
            states.SmallWin(!(levels != null && levels.isBossLevel));
            return;
        }

        var group = e.group;
        if (states.isHardFailPushBack)
        {
            if (group != null && group.groupPushBack && e.groupPushBack)
            {
                group.PushBack();
            }
            else
            {
                e.PushBack(false);
            }
        }

        if (group == null || !group.isClimaxGroup)
        {
            states.Lose(false);
        }
    }

    protected override void OnPhysicsStep()
    {
        var states = Singleton<GameStatesController>.I;
        if (states == null || states.CurrentState != GameStatesController.State.FPS)
        {
            return;
        }

        var levels = Singleton<LevelManager>.I;
        var level = levels != null ? levels.CurrentLevel : null;
        var lookTarget = level != null ? level.PlayerLookTarget : null;
        if (lookTarget == null)
        {
            return;
        }

        float line = lookTarget.Position.Z + killZDifference;
        for (int k = 0; k < killers.Count; k++)
        {
            var enemy = killers[k];
            if (enemy == null || enemy.enemyRb == null)
            {
                continue;
            }

            if (enemy.enemyRb.Transform.Position.Z <= line)
            {
                states.SmallWin(true);
                return;
            }
        }
    }
}
