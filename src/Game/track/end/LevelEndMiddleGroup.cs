using Fletchline.Engine;

/// <summary>
/// Lets the runner ride on through the shooting section once a set of intermediate groups has died,
/// provided the first group asks for it and the enemies are already free to move.
/// </summary>
public class LevelEndMiddleGroup : Component
{
    public List<EnemyGroup> groups = new();
    public float targetSpeed = 3f;

    [NonContent]
    public List<EnemyGroup> aliveGroups = new();

    private readonly Action<EnemyGroup> onAllDead;
    private readonly List<EnemyGroup> subscribed = new();

    public LevelEndMiddleGroup()
    {
        onAllDead = OnAllDead;
    }

    protected override void OnStart()
    {
        aliveGroups.Clear();
        aliveGroups.AddRange(groups);
        for (int k = 0; k < groups.Count; k++)
        {
            var g = groups[k];
            if (g != null && !subscribed.Contains(g))
            {
                g.onAllDead += onAllDead;
                subscribed.Add(g);
            }
        }
    }

    protected override void OnDestroyed()
    {
        for (int k = 0; k < subscribed.Count; k++)
        {
            if (subscribed[k] != null)
            {
                subscribed[k].onAllDead -= onAllDead;
            }
        }

        subscribed.Clear();
    }

    public void OnAllDead(EnemyGroup group)
    {
        if (!aliveGroups.Remove(group))
        {
            return;
        }

        // Empty entries never report; they must not hold the runner forever.
        aliveGroups.RemoveAll(g => g == null);
        if (aliveGroups.Count == 0)
        {
            AllGroupsDead();
        }
    }

    public void AllGroupsDead()
    {
        var first = FirstGroup();
        if (first == null || !first.startFollowingAfter)
        {
            return;
        }

        var tutorial = Singleton<FPSTutorialController>.I;
        if (tutorial != null && tutorial.isWaiting)
        {
            return;
        }

        var enemies = Singleton<EnemyController>.I;
        if (enemies != null && !enemies.canFreakingMove)
        {
            return;
        }

        var runner = Singleton<PlayerMovementController>.I;
        if (runner != null)
        {
            runner.targetSpeed = targetSpeed;
            runner.StartHopping();
        }
    }

    // The first listed group decides; an empty first entry passes the choice to the next set one.
    private EnemyGroup? FirstGroup()
    {
        for (int k = 0; k < groups.Count; k++)
        {
            if (groups[k] != null)
            {
                return groups[k];
            }
        }

        return null;
    }
}
