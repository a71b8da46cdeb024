/*
 * Schedules one choice of offer per level and remembers the outcome in the preferences store.
 * OnStart hides the popups, loads the names already shown in the current cycle and delays Choose;
 * the grid's first button press sets gameStarted, which makes Choose give up. Choose filters the
 * list by level, cooldown and condition, drops the names the cycle has used and draws from the
 * rest. Show then stores the level and the name before it opens the popup.
 */
using Fletchline.Engine;

/// <summary>
/// A few seconds into a level, one start-of-level offer may pop up, chosen by level cooldowns, each offer's
/// own conditions and a cycle that shows every eligible offer once before any repeats.
/// </summary>
public class RewardedOfferPowerupManager : Component
{
    public const string ShownOfferNamesKey = "shown_offer_names";
    public const string LastUseKey = "offer_popup_last_use";
    public const string OwnLastUseSuffix = "_popup_last_use";

    /// <summary>One offer of the list, in authored order.</summary>
    public sealed class RewardedOfferPopupData
    {
        /// <summary>
        /// Part of the stored cooldown key and the entry in the stored cycle, so renaming an offer
        /// makes it count as never shown.
        /// </summary>
        public string name = "";
        public int minLevel;
        public bool isUsed;
        public bool singleUseOffer;
        public RewardedOfferPopup? offerPopup;
        public bool guarteedAtMinLevel;
    }

    public float timeBeforePopupShown = 3f;
    public int levelCooldownForSingle = 2;
    public int levelCooldownForShow = 1;
    public List<RewardedOfferPopupData> rewardedOfferPopupDatas = new();
    public bool turnedOff;

    [NonContent]
    public int last_offer_popup_shown_level = -1;

    [NonContent]
    public List<string> shownOfferNames = new();

    [NonContent]
    public bool gameStarted;

    [NonContent]
    public bool showed;

    private readonly List<RewardedOfferPopupData> _candidates = new();
    private GridMerge? _grid;

    protected override void OnStart()
    {
        if (turnedOff)
        {
            SceneObject.SetActive(false);
            return;
        }

        _grid = Singleton<GridMerge>.I;
        if (_grid != null)
        {
            _grid.onButtonPressedFirst += GameStarted;
        }

        for (int k = 0; k < rewardedOfferPopupDatas.Count; k++)
        {
            rewardedOfferPopupDatas[k]?.offerPopup?.HidePopup();
        }

        // Show joins the names with commas, so a name that itself held a comma would come back as
        // two entries and match no offer.
        shownOfferNames = new List<string>((Prefs.GetString(ShownOfferNamesKey, "") ?? "").Split(','));
        UtilityRoutines.DelayedCallOrNow(timeBeforePopupShown, () =>
        {
            if (!IsDestroyed)
            {
                Choose();
            }
        });
    }

    protected override void OnDestroyed()
    {
        if (_grid != null)
        {
            // Uses the grid kept from OnStart, so the handler leaves the same object it was added
            // to.
            _grid.onButtonPressedFirst -= GameStarted;
            _grid = null;
        }
    }

    public void GameStarted() => gameStarted = true;

    /// <summary>Picks this level's offer (at most one) and shows it.</summary>
    public void Choose()
    {
        if (gameStarted || showed)
        {
            return;
        }

        int last = ReadLastUse(LastUseKey);
        int level = RewardedOfferGate.LevelIndex();
        _candidates.Clear();
        for (int k = 0; k < rewardedOfferPopupDatas.Count; k++)
        {
            var offer = rewardedOfferPopupDatas[k];
            if (offer == null || level < offer.minLevel || (offer.isUsed && offer.singleUseOffer))
            {
                continue;
            }

            int own = ReadLastUse(offer.name + OwnLastUseSuffix);
            // With a cooldown of 2, an offer last shown at level 5 returns at level 7.
            // CheckConditions stands last because it may also switch the popup's images, which
            // only an offer past the other tests should do.
            if (level - own < levelCooldownForSingle || offer.offerPopup == null || !offer.offerPopup.Bind() || !offer.offerPopup.CheckConditions())
            {
                continue;
            }

            // A guaranteed offer at exactly its minimum level wins at once, the earliest in the
            // list first. It skips the shared cooldown and the draw, but has already passed its
            // own cooldown and conditions.
            if (offer.guarteedAtMinLevel && level == offer.minLevel)
            {
                Show(offer, level);
                return;
            }

            if (level - last >= levelCooldownForShow)
            {
                _candidates.Add(offer);
            }
        }

        if (_candidates.Count == 0)
        {
            return;
        }

        // A copy, because the full candidate list is needed again if the cycle turns out to be
        // used up.
        var fresh = new List<RewardedOfferPopupData>(_candidates);
        for (int n = 0; n < shownOfferNames.Count; n++)
        {
            for (int c = 0; c < fresh.Count; c++)
            {
                if (fresh[c].name == shownOfferNames[n])
                {
                    fresh.RemoveAt(c);
                    break;
                }
            }
        }

        // Every candidate has had its turn, so the cycle restarts: with A and B eligible and both
        // names stored, the list is emptied and both are in the draw again. Offers not eligible
        // now lose their mark too.
        if (fresh.Count == 0)
        {
            shownOfferNames.Clear();
            Prefs.SetString(ShownOfferNamesKey, "");
            fresh.AddRange(_candidates);
        }

        // Which offer pops up changes nothing a level plays, so the draw leaves the gameplay stream alone.
        Show(fresh[Rand.Looks.Range(0, fresh.Count)], level);
    }

    private void Show(RewardedOfferPopupData offer, int level)
    {
        Prefs.SetInt(offer.name + OwnLastUseSuffix, level);
        Prefs.SetInt(LastUseKey, level);
        last_offer_popup_shown_level = level;
        // Guaranteed offers pass through here as well, so they also use up their turn in the
        // cycle.
        shownOfferNames.Add(offer.name);
        Prefs.SetString(ShownOfferNamesKey, string.Join(",", shownOfferNames));
        // Never null here, since Choose skips offers without a popup before either path to Show.
        offer.offerPopup!.ShowPopup();
        showed = true;
    }

    // A last use stored above the level under way (a save from a later level, a changed table) reads as never.
    private static int ReadLastUse(string key)
    {
        int stored = Prefs.GetInt(key, -1);
        int level = RewardedOfferGate.LevelIndex();
        // A value equal to the current level is kept, so replaying the level an offer was shown on
        // gives a difference of 0 and the cooldown still holds.
        return stored > level ? -1 : stored;
    }
}
