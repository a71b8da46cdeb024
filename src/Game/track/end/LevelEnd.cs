using Fletchline.Engine;

/// <summary>
/// The close of the shooting section. When the last of its groups has died it blows their ragdolls
/// away from the treasure and shows the treasure; when the treasure opens it counts the completed boss
/// arena or hex end and then wins the level (or hands out the next column buff), or lets the runner
/// ride on.
///
/// <para>One end piece closes every kind of level, so the kind of completion follows the level: a level
/// the selection marked as boss or bonus level never counts a hex end, and only one with a boss counts
/// a boss arena (a bonus level has neither).</para>
/// </summary>
public class LevelEnd : Component
{
    public LevelEndTreasure? treasure;
    public SceneObject? treasureObj;
    public List<EnemyGroup> groups = new();
    public float explosionForce = 10f;
    public float explosionRange = 20f;
    public float explosionUpwardsModifier = 0.6f;
    public ForceMode explosionForceMode = ForceMode.Impulse;
    public float treasureOpenTreasureDelay = 1f;
    public Transform? bossCam;
    public bool winOnTreasureOpen = true;
    public float treasureOpenWinDelay = 1f;
    public float targetSpeed = 3f;
    public bool isGivingModifier;
    public bool isBossLevel;

    [NonContent]
    public List<EnemyGroup> aliveGroups = new();

    [NonContent]
    public bool isAllGroupsDead;

    [NonContent]
    public bool isUsed;

    private readonly Action<EnemyGroup> onGroupDead;
    private readonly CustomDelegate onTreasureOpen;

    // Delayed calls of the level's end, made with it rather than when the groups die and the chest opens.
    private readonly CustomDelegate revealTreasure;
    private readonly CustomDelegate winAfterOpen;
    private readonly List<EnemyGroup> subscribed = new();
    private LevelEndTreasure? subscribedTreasure;
    private bool allDeadScheduled;

    public LevelEnd()
    {
        onGroupDead = OnAllDead;
        onTreasureOpen = OnTreasureOpen;
        revealTreasure = RevealTreasure;
        winAfterOpen = WinAfterOpen;
    }

    protected override void OnCreate()
    {
        // The chest stays hidden until the groups die, in the middle of play: its physics is made now,
        // with the piece, instead of at its showing.
        if (treasureObj != null)
        {
            PhysicsWorld.PrewarmHidden(treasureObj);
        }

        // So is the model of the buff the chest shows when it opens.
        if (treasure != null && treasure.collectedHolder != null)
        {
            treasure.collectedHolder.MakeAhead();
        }
    }

    protected override void OnStart()
    {
        aliveGroups.Clear();
        for (int k = 0; k < groups.Count; k++)
        {
            var g = groups[k];
            if (g == null)
            {
                continue;
            }

            aliveGroups.Add(g);
            if (!subscribed.Contains(g))
            {
                g.onAllDead += onGroupDead;
                subscribed.Add(g);
            }
        }

        if (treasure != null)
        {
            treasure.onOpen += onTreasureOpen;
            subscribedTreasure = treasure;

            // The treasure is shown in the middle of play; it hears its groups from the level's start.
            treasure.Subscribe();
        }
    }

    protected override void OnDestroyed()
    {
        for (int k = 0; k < subscribed.Count; k++)
        {
            if (subscribed[k] != null)
            {
                subscribed[k].onAllDead -= onGroupDead;
            }
        }

        subscribed.Clear();
        if (treasure != null && treasure.collectedHolder != null)
        {
            treasure.collectedHolder.DropAhead();
        }

        if (subscribedTreasure != null)
        {
            subscribedTreasure.onOpen -= onTreasureOpen;
            subscribedTreasure = null;
        }
    }

    public void OnAllDead(EnemyGroup group)
    {
        if (isAllGroupsDead || !aliveGroups.Remove(group))
        {
            return;
        }

        if (aliveGroups.Count == 0)
        {
            AllGroupsDead();
        }
    }

    /// <summary>After <see cref="treasureOpenTreasureDelay"/>: the blast, then the treasure is shown.</summary>
    public void AllGroupsDead()
    {
        if (allDeadScheduled)
        {
            return;
        }

        allDeadScheduled = true;
        UtilityRoutines.DelayedCallOrNow(treasureOpenTreasureDelay, revealTreasure);
    }

    private void RevealTreasure()
    {
        isAllGroupsDead = true;
        var center = treasureObj != null ? treasureObj.Transform.Position : Transform.Position;
        for (int k = 0; k < groups.Count; k++)
        {
            var g = groups[k];
            if (g == null)
            {
                continue;
            }

            for (int e = 0; e < g.enemies.Count; e++)
            {
                if (g.enemies[e] is not BasicEnemy ragdoll || ragdoll.puppet == null)
                {
                    continue;
                }

                var muscles = ragdoll.puppet.Muscles;
                for (int b = 0; b < muscles.Count; b++)
                {
                    var body = muscles[b].Body;
                    if (body != null)
                    {
                        body.AddExplosionForce(explosionForce, center, explosionRange, explosionUpwardsModifier, explosionForceMode);
                    }
                }
            }
        }

        if (treasureObj != null)
        {
            treasureObj.SetActive(true);
        }
    }

    /// <summary>The treasure opened: count the completion, then win, hand out a buff or ride on. Once.</summary>
    public void OnTreasureOpen()
    {
        if (isUsed)
        {
            return;
        }

        isUsed = true;
        CountCompletion();
        if (!winOnTreasureOpen)
        {
            RideOn();
            return;
        }

        UtilityRoutines.DelayedCallOrNow(treasureOpenWinDelay, winAfterOpen);
    }

    private void WinAfterOpen()
    {
        var states = Singleton<GameStatesController>.I;
        if (states != null && states.shooterFirst)
        {
            RideOn();
            return;
        }

        if (isGivingModifier)
        {
            Log.Debug("Unlocking modifier");
            var unlocks = UnlockModifierManager.Instance;
            if (unlocks != null && unlocks.UnlockNextModifier())
            {
                // The new-buff panel takes over and wins the level when it closes.
                return;
            }
        }

        states?.BigWin();
    }

    private void CountCompletion()
    {
        var table = LevelMatrixHolder.Instance;
        if (table == null)
        {
            return;
        }

        var levels = Singleton<LevelManager>.I;
        bool specialLevel = levels != null && levels.isBossLevel;
        if (!isBossLevel && specialLevel && HasBoss())
        {
            isBossLevel = true;
        }

        if (isBossLevel)
        {
            table.BossLevelCompleted();
        }
        else if (!specialLevel)
        {
            table.HexaEndCompleted();
        }
    }

    private static bool HasBoss()
    {
        if (EnemyClassic.bossInstance != null)
        {
            return true;
        }

        var level = Singleton<LevelManager>.I?.CurrentLevel;
        var root = level == null ? null : level.levelParent != null ? level.levelParent : level.Transform;
        if (root == null)
        {
            return false;
        }

        var obj = root.SceneObject;
        return obj.GetComponentInChildren<Boss>(true) != null || obj.GetComponentInChildren<StupidBoss>(true) != null
            || obj.GetComponentInChildren<EnemyBoss>(true) != null;
    }

    private void RideOn()
    {
        var runner = Singleton<PlayerMovementController>.I;
        if (runner != null)
        {
            runner.targetSpeed = targetSpeed;
            runner.StartHopping();
        }
    }

}
