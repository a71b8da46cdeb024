using System.Collections;
using Fletchline.Engine;

/// <summary>
/// The gates rewarded offers share at a level's start: the per-offer level counter in the preferences
/// store, which keeps an offer away for <c>spawnFrequency</c> levels after it was shown, and the readiness
/// check with the advertising wrapper under the offer's readiness name.
/// </summary>
public static class RewardedOfferGate
{
    public const string NotReadyLine = "Rewarded ad not ready";

    /// <summary>
    /// The counter's turn: a counter of 1 or more is stored lowered by one and the offer skips this level
    /// (false). A stored value outside 0..<paramref name="spawnFrequency"/> reads as its nearest end.
    /// </summary>
    public static bool CounterAllows(string key, int spawnFrequency)
    {
        int stored = Prefs.GetInt(key, 0);
        int counter = Math.Clamp(stored, 0, Math.Max(0, spawnFrequency));
        if (counter != stored)
        {
            Log.Warning($"Stored \"{key}\" {stored} lies outside 0 to {Math.Max(0, spawnFrequency)}; {counter} is used");
        }

        if (counter >= 1)
        {
            Prefs.SetInt(key, counter - 1);
            return false;
        }

        return true;
    }

    /// <summary>The offer was shown: it stays away for the next <paramref name="spawnFrequency"/> levels.</summary>
    public static void Shown(string key, int spawnFrequency) => Prefs.SetInt(key, Math.Max(0, spawnFrequency));

    /// <summary>With a wrapper, its video must be loaded under <paramref name="readinessName"/>; without one the offer goes on.</summary>
    public static bool Ready(string readinessName)
    {
        var ads = AdManagerBase.Instance;
        if (ads != null && !ads.CheckRewardedAdLoaded(readinessName))
        {
            Log.Debug(NotReadyLine);
            return false;
        }

        return true;
    }

    /// <summary>
    /// The gates of an offer on the grid at a level's start: the best arrow tier and the level index reach
    /// their thresholds, the counter's turn has come and the video is loaded (checked in that order).
    /// </summary>
    public static bool GridOfferDue(int arrowTierTreshold, int levelTreshold, string counterKey, int spawnFrequency, string readinessName) =>
        MaxArrowTier() >= arrowTierTreshold && LevelIndex() >= levelTreshold
        && CounterAllows(counterKey, spawnFrequency) && Ready(readinessName);

    /// <summary>
    /// After <paramref name="delay"/> seconds, looks at the grid once a second (the first time a second
    /// later) while <paramref name="looking"/> holds: leaving the merge screen or the grid's gift mode ends
    /// the look with <paramref name="found"/>(false); room on the grid (gift cells aside) ends it with
    /// <paramref name="found"/>(true).
    /// </summary>
    public static void LookForRoomAfter(Component owner, float delay, Func<bool> looking, Action<bool> found) =>
        UtilityRoutines.DelayedCallOrNow(delay, () =>
        {
            if (!owner.IsDestroyed && owner.SceneObject.ActiveInHierarchy)
            {
                owner.StartRoutine(LookForRoom(looking, found));
            }
        });

    private static IEnumerator LookForRoom(Func<bool> looking, Action<bool> found)
    {
        while (looking())
        {
            yield return new WaitSeconds(1f);
            var states = Singleton<GameStatesController>.I;
            var gifts = Singleton<GiftManager>.I;
            if ((states != null && states.CurrentState != GameStatesController.State.Merge) || (gifts != null && !gifts.gridMode))
            {
                found(false);
                yield break;
            }

            var grid = Singleton<GridMerge>.I;
            if (grid != null && grid.CheckForAvailableSpaceExcept(gifts?.exceptionList))
            {
                found(true);
                yield break;
            }
        }
    }

    /// <summary>
    /// One frame of an offer's life countdown (running while <paramref name="counting"/>, standing while a
    /// video plays) with its fill image; true on the frame it runs out, when it stops at 0.
    /// </summary>
    public static bool CountDown(ref float lifeCounter, ref bool counting, float boxLife, UiImage? fill)
    {
        if (!counting && lifeCounter <= 0f)
        {
            return false;
        }

        if (counting)
        {
            lifeCounter -= GameTime.DeltaTime;
        }

        SetFill(fill, boxLife > 0f ? MathEx.Clamp01(lifeCounter / boxLife) : 0f);
        if (lifeCounter > 0f)
        {
            return false;
        }

        lifeCounter = 0f;
        counting = false;
        return true;
    }

    /// <summary>The level index of the level under way (0 for the first).</summary>
    public static int LevelIndex() => Singleton<LevelManager>.I?.LevelIndex ?? 0;

    /// <summary>The best arrow tier reached.</summary>
    public static int MaxArrowTier() => UnlockStatesManager.Instance?.maxArrowTier ?? 0;

    public static void SetShown(GenericRewardedButton? button, bool shown)
    {
        if (button != null)
        {
            button.SceneObject.SetActive(shown);
        }
    }

    public static void SetFill(UiImage? image, float fill)
    {
        if (image != null)
        {
            image.FillAmount = fill;
        }
    }
}
