using Fletchline.Engine;

/// <summary>
/// The merge screen's free rare spawn: a few seconds into the level, once the grid has room, a button offers
/// an arrow one level below the best level reached for a rewarded video, for <see cref="boxLife"/> seconds.
/// </summary>
public class RareFreeBuyButtonManager : Component
{
    public const string CounterKey = "free_rare_spawn_counter";
    public const string ReadinessName = "Free Rare Spawn";

    public int levelTreshold;
    public int arrowTierTreshold = 3;
    public int spawnFrequency = 3;
    public float spawnTime = 3f;
    public float boxLife = 6f;
    public GenericRewardedButton? freeRareSpawnButton;
    public UiImage? lifeCounterCanvas;

    [NonContent]
    public int levelCounter;

    [NonContent]
    public float lifeCounter;

    [NonContent]
    public bool counting;

    [NonContent]
    public bool spawnReady;

    public static RareFreeBuyButtonManager? Instance => Singleton<RareFreeBuyButtonManager>.Registered;

    protected override void OnCreate() => Singleton<RareFreeBuyButtonManager>.Register(this);

    protected override void OnStart()
    {
        RewardedOfferGate.SetShown(freeRareSpawnButton, false);
        if (!RewardedOfferGate.GridOfferDue(arrowTierTreshold, levelTreshold, CounterKey, spawnFrequency, ReadinessName))
        {
            return;
        }

        spawnReady = true;
        if (freeRareSpawnButton != null)
        {
            freeRareSpawnButton.preAction = () => counting = false;
            freeRareSpawnButton.successAction = Reward;
            freeRareSpawnButton.showFailAction = () => counting = true;
            freeRareSpawnButton.watchFailAction = Close;
        }

        // Once a second, the first time a second after the wait: room on the grid shows the button.
        RewardedOfferGate.LookForRoomAfter(this, spawnTime, () => spawnReady, room =>
        {
            spawnReady = false;
            if (room)
            {
                Show();
            }
        });
    }

    protected override void OnUpdate()
    {
        if (RewardedOfferGate.CountDown(ref lifeCounter, ref counting, boxLife, lifeCounterCanvas))
        {
            RewardedOfferGate.SetShown(freeRareSpawnButton, false);
        }
    }

    private void Show()
    {
        RewardedOfferGate.SetShown(freeRareSpawnButton, true);
        levelCounter = spawnFrequency;
        RewardedOfferGate.Shown(CounterKey, spawnFrequency);
        lifeCounter = boxLife;
        counting = true;
    }

    private void Close()
    {
        RewardedOfferGate.SetShown(freeRareSpawnButton, false);
        lifeCounter = 0f;
        counting = false;
    }

    private void Reward()
    {
        Close();
        Singleton<GridMerge>.I?.SpawnArrowInLevel(Math.Max(0, RewardedOfferGate.MaxArrowTier() - 1));
    }
}
