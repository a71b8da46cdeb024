using Fletchline.Engine;

/// <summary>
/// Keeps the "next bow" icons of the level's bow-upgrade gates current: the bows tell the first
/// fetcher of the level whenever they are rebuilt, and it passes the bow index on to the checker of
/// every fetcher. Each fetcher also tells its checker when the run starts.
/// </summary>
public class BowLevelFetcher : Component
{
    /// <summary>The level's fetchers; kept on <see cref="Instance"/>.</summary>
    [NonContent]
    public List<BowLevelFetcher> fillerBowCheckers = new();

    public FillerBowUpgradeGateChecker? upgradeChecker;

    private GameStatesController? subscribed;
    private CustomDelegate? onRunnerStart;

    /// <summary>The first fetcher of the running level, or none (one of an earlier level was destroyed with it).</summary>
    public static BowLevelFetcher? Instance => Singleton<BowLevelFetcher>.Registered;

    /// <summary>Tells every fetcher's checker the bows' new index.</summary>
    public void SetNewBowIndexes(int index)
    {
        for (int k = 0; k < fillerBowCheckers.Count; k++)
        {
            var fetcher = fillerBowCheckers[k];
            if (fetcher != null)
            {
                fetcher.SetNewBowIndex(index);
            }
        }
    }

    public void SetNewBowIndex(int index)
    {
        if (upgradeChecker != null)
        {
            upgradeChecker.SetNewBowIndex(index);
        }
    }

    public void DamageRegistered()
    {
        if (upgradeChecker != null)
        {
            upgradeChecker.DamageRegistered();
        }
    }

    protected override void OnStart()
    {
        var states = Singleton<GameStatesController>.I;
        if (states != null)
        {
            onRunnerStart ??= DamageRegistered;
            states.onRunnerStart += onRunnerStart;
            subscribed = states;
        }

        if (Instance == null)
        {
            Singleton<BowLevelFetcher>.Register(this);
            fillerBowCheckers = new List<BowLevelFetcher>();
        }

        Instance!.fillerBowCheckers.Add(this);
    }

    protected override void OnDestroyed()
    {
        if (subscribed != null && onRunnerStart != null)
        {
            subscribed.onRunnerStart -= onRunnerStart;
        }

        subscribed = null;
    }
}
