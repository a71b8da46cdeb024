using System.Numerics;
using Fletchline.Engine;

/// <summary>
/// The limb boss's character: it walks up to the player once its group wakes it and attacks whenever
/// it stands within its stopping distance; it falls and gets up with its balance, and plays its win
/// animation once it has killed the player. Its limb controller decides when it dies.
///
/// <para>An attack that lands ends the climax as an enemy reaching the player does (a small win that
/// does not count as a real one on a boss level), and the boss cheers. A dead boss stops walking and
/// attacking, and its body falls limp.</para>
/// </summary>
public class EnemyBoss : Component
{
    /// <summary>Seconds from the start of the attack to the blow that ends the climax.</summary>
    public const float StrikeDelay = 0.6f;

    public Puppet? enemyPuppet;
    public BalanceBehaviour? balanceBehaviour;
    public UserControlAI? userControlAI;
    public string killPlayerAnimState = "KillPlayer";
    public string winAnimState = "win";

    [NonContent]
    public bool isOnFoot = true;

    [NonContent]
    public bool isPlayerKilled;

    [NonContent]
    public bool isDead;

    private bool _wired;
    private bool _leftOut;
    private CustomDelegate? _attack;
    private CustomDelegate? _strike;
    private Action? _fall;
    private Action? _regain;

    /// <summary>Raised once, with the boss, when it dies.</summary>
    public event Action<EnemyBoss>? onDie;

    protected override void OnStart()
    {
        if (userControlAI == null || enemyPuppet == null || balanceBehaviour == null)
        {
            string field = userControlAI == null ? nameof(userControlAI) : enemyPuppet == null ? nameof(enemyPuppet) : nameof(balanceBehaviour);
            Log.Error($"Boss '{Name}': field '{field}' is not set; the boss is left out");
            LeaveOut();
            return;
        }

        if (!enemyPuppet.IsValid)
        {
            LeaveOut();
            return;
        }

        _attack ??= PlayKillTargetAnim;
        _fall ??= OnCharFall;
        _regain ??= OnCharRegainBalance;
        userControlAI.onStopped += _attack;
        balanceBehaviour.LostBalance += _fall;
        balanceBehaviour.RegainedBalance += _regain;
        _wired = true;
    }

    protected override void OnDestroyed()
    {
        if (!_wired)
        {
            return;
        }

        if (userControlAI != null)
        {
            userControlAI.onStopped -= _attack;
        }

        if (balanceBehaviour != null)
        {
            balanceBehaviour.LostBalance -= _fall;
            balanceBehaviour.RegainedBalance -= _regain;
        }
    }

    /// <summary>Called by the group when it wakes: the boss walks at the player.</summary>
    public void StartWalking()
    {
        if (isDead)
        {
            return;
        }

        if (enemyPuppet != null)
        {
            enemyPuppet.Mode = PuppetMode.Kinematic;
        }

        if (userControlAI != null)
        {
            userControlAI.moveTarget = Singleton<PlayerShooter>.I?.Transform;
        }
    }

    public void PlayKillTargetAnim()
    {
        if (isDead)
        {
            return;
        }

        enemyPuppet?.TargetAnimator?.CrossFade(killPlayerAnimState, 0.3f);
        _strike ??= Strike;
        UtilityRoutines.DelayedCallOrNow(StrikeDelay, _strike);
    }

    // The blow lands: nothing in the boss's own steps harms the player, so it ends the climax the way
    // an enemy that reaches the player does, unless the boss died in the meantime.
    private void Strike()
    {
        if (this == null || isDead || isPlayerKilled)
        {
            return;
        }

        var states = Singleton<GameStatesController>.I;
        if (states == null || states.CurrentState != GameStatesController.State.FPS)
        {
            return;
        }

        var levels = Singleton<LevelManager>.I;
        states.SmallWin(!(levels != null && levels.isBossLevel));
        OnPlayerKilled();
    }

    public void OnCharFall()
    {
        isOnFoot = false;
        userControlAI?.ResetDelayed();
    }

    public void OnCharRegainBalance()
    {
        isOnFoot = true;
        userControlAI?.ResetDelayed();
        if (isPlayerKilled)
        {
            enemyPuppet?.TargetAnimator?.CrossFade(winAnimState, 0.1f);
        }
    }

    public void OnPlayerKilled()
    {
        isPlayerKilled = true;
        userControlAI?.StopAttacking();
        if (balanceBehaviour == null || balanceBehaviour.State == BalanceState.Puppet)
        {
            enemyPuppet?.TargetAnimator?.CrossFade(winAnimState, 0.1f);
        }
    }

    public bool IsOnFoot() => isOnFoot;

    public void Die()
    {
        if (isDead)
        {
            return;
        }

        ObjectPooler.SpawnFromPool(ObjectPooler.ObjectType.BossDie, Transform.Position, Quaternion.Identity, null);
        isDead = true;
        if (userControlAI != null)
        {
            userControlAI.StopAttacking();
            userControlAI.moveTarget = null;
        }

        if (enemyPuppet != null)
        {
            enemyPuppet.State = PuppetState.Dead;
        }

        if (balanceBehaviour != null)
        {
            balanceBehaviour.CanGetUp = false;
        }

        RaiseOnDie();
    }

    /// <summary>
    /// Takes a boss whose parts cannot work out of the level: switched off and reported dead at once,
    /// so its group does not wait for it.
    /// </summary>
    public void LeaveOut()
    {
        if (_leftOut || isDead)
        {
            return;
        }

        _leftOut = true;
        isDead = true;
        RaiseOnDie();
        var root = GetComponentInParent<EnemyBossLimbController>();
        (root != null ? root.SceneObject : SceneObject).SetActive(false);
    }

    private void RaiseOnDie()
    {
        var handlers = onDie;
        if (handlers == null)
        {
            return;
        }

        foreach (var d in Delegate.EnumerateInvocationList(handlers))
        {
            try
            {
                d(this);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"onDie of '{Name}'");
            }
        }
    }
}
