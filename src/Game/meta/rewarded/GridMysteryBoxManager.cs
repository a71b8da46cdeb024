/*
 * Runs one golden box from offer to removal. OnStart asks the gate whether the offer is due, binds
 * the video callbacks and waits for room; SpawnMysteryBox then has the grid place a box and starts
 * the countdown. The box reports back through SetMysteryBox, which brings up the button. Expiry, a
 * failed video and a watched one each call the box's Delete, which calls BoxGone here to clear the
 * countdown.
 */
using Fletchline.Engine;

/// <summary>
/// Now and then places a golden mystery box in a free cell of the merge grid with a rewarded-video button
/// and a short countdown; a watched video turns the box into an arrow one level below the best reached,
/// and the box vanishes when its life runs out.
/// </summary>
public class GridMysteryBoxManager : Component
{
    public const string CounterKey = "grid_mysterybox_counter";
    public const string ReadinessName = "Golden Gift";

    public int levelTreshold;
    public int arrowTierTreshold = 3;
    public int spawnFrequency = 3;
    public float spawnTime = 3f;
    public float boxLife = 6f;
    public GridMysteryBoxBehaviour? mysteryBoxPrefab;
    public UiImage? mysteryLifeCounterCanvas;
    public GenericRewardedButton? mysteryBoxAdButton;

    [NonContent]
    public int maxArrowTier;

    [NonContent]
    public int levelCounter;

    [NonContent]
    public float lifeCounter;

    [NonContent]
    public bool counting;

    [NonContent]
    public bool spawnReady;

    [NonContent]
    public GridMysteryBoxBehaviour? gridMysteryBox;

    public static GridMysteryBoxManager? Instance => Singleton<GridMysteryBoxManager>.Registered;

    protected override void OnCreate() => Singleton<GridMysteryBoxManager>.Register(this);

    protected override void OnStart()
    {
        RewardedOfferGate.SetShown(mysteryBoxAdButton, false);
        maxArrowTier = RewardedOfferGate.MaxArrowTier();
        if (!RewardedOfferGate.GridOfferDue(arrowTierTreshold, levelTreshold, CounterKey, spawnFrequency, ReadinessName))
        {
            return;
        }

        spawnReady = true;
        if (mysteryBoxAdButton != null)
        {
            // A click pauses the countdown so the box cannot expire during its video; an ad that
            // could not be shown resumes it with the time left.
            mysteryBoxAdButton.preAction = () => counting = false;
            mysteryBoxAdButton.successAction = OnVideoWatched;
            mysteryBoxAdButton.showFailAction = () => counting = true;
            mysteryBoxAdButton.watchFailAction = () =>
            {
                RewardedOfferGate.SetShown(mysteryBoxAdButton, false);
                lifeCounter = 0f;
                counting = false;
                gridMysteryBox?.Delete();
            };
        }

        RewardedOfferGate.LookForRoomAfter(this, spawnTime, () => spawnReady, room =>
        {
            spawnReady = false;
            if (room)
            {
                SpawnMysteryBox();
            }
        });
    }

    protected override void OnUpdate()
    {
        if (RewardedOfferGate.CountDown(ref lifeCounter, ref counting, boxLife, mysteryLifeCounterCanvas))
        {
            LifeEnd();
        }
    }

    /// <summary>The box is on the grid: its button comes up.</summary>
    public void SetMysteryBox(GridMysteryBoxBehaviour box)
    {
        gridMysteryBox = box;
        RewardedOfferGate.SetShown(mysteryBoxAdButton, true);
    }

    /// <summary>The box is going: its button and countdown go with it (unless its video is under way).</summary>
    public void BoxGone(GridMysteryBoxBehaviour box)
    {
        // Only the current box may clear the shared countdown and button.
        if (!ReferenceEquals(box, gridMysteryBox))
        {
            return;
        }

        counting = false;
        lifeCounter = 0f;
        // The button forgets its sequence when disabled, so hiding it while the video runs could
        // lose the outcome callback that pays the reward.
        if (mysteryBoxAdButton == null || !mysteryBoxAdButton.IsRunning)
        {
            RewardedOfferGate.SetShown(mysteryBoxAdButton, false);
        }
    }

    public void SpawnMysteryBox()
    {
        var grid = Singleton<GridMerge>.I;
        if (grid == null)
        {
            return;
        }

        grid.SpawnMysteryBoxExcept(Singleton<GiftManager>.I?.exceptionList);
        levelCounter = spawnFrequency;
        RewardedOfferGate.Shown(CounterKey, spawnFrequency);
        lifeCounter = boxLife;
        counting = true;
    }

    private void LifeEnd()
    {
        var box = gridMysteryBox;
        if (box == null)
        {
            return;
        }

        RewardedOfferGate.SetShown(mysteryBoxAdButton, false);
        box.Delete();
    }

    public void OnVideoWatched()
    {
        RewardedOfferGate.SetShown(mysteryBoxAdButton, false);
        lifeCounter = 0f;
        counting = false;
        var box = gridMysteryBox;
        // The best tier was read in OnStart: 4 gives an arrow of level 3, while 1 and 0 both give
        // level 0.
        int level = Math.Max(0, maxArrowTier - 1);
        // With no box left to replace, the arrow is spawned directly, so the watched video still
        // pays.
        if (box == null || box.IsDestroyed)
        {
            Singleton<GridMerge>.I?.SpawnArrowInLevel(level);
            return;
        }

        // Set before Delete, which picks the callback up. If the box is already leaving, Delete
        // returns early, but the function it gave LeaveCellAfter reads onDelete only when invoked.
        box.onDelete = () => Singleton<GridMerge>.I?.SpawnArrowInLevel(level);
        box.Delete();
    }
}
