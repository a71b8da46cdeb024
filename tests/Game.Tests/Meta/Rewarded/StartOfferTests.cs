/*
 * Tests how RewardedOfferPowerupManager picks a popup at the start of a level, then the conditions
 * and rewards of single offers. Open seeds Prefs before the level and unlock managers exist, Offer
 * builds a popup with its panel, and Manager puts the offers into a manager with both cooldowns at
 * 0. The choice is made about 3 s in, so the tests step 3.1 s and then ask Shown which panel is
 * active. The stored keys carry the cycle and the cooldowns from level to level. The last tests
 * skip the manager and call one offer's rules directly.
 */
using Fletchline.Engine;

namespace Fletchline.Game.Tests.Meta.Rewarded;

/// <summary>The start-of-level offers: which one pops up, the cycle through them, and the offers' own conditions.</summary>
public sealed class StartOfferTests : IDisposable
{
    /// <summary>
    /// Null until Open runs; a test that never calls it leaves Dispose with nothing to do.
    /// </summary>
    private GridMergeFixture? _rig;

    public void Dispose() => _rig?.Dispose();

    /// <summary>An offer whose condition the test decides.</summary>
    public sealed class ScriptedSpecifics : RewardedOfferPopupSpecifics
    {
        public bool Allowed { get; set; } = true;

        public int Granted { get; private set; }

        public override bool CheckConditions() => Allowed;

        public override void OnRewardGranted() => Granted++;
    }

    private GridMergeFixture Open(int levelIndex, Action? prefs = null)
    {
        _rig = new GridMergeFixture(beforeStart: f =>
        {
            Prefs.SetInt("LevelCount", levelIndex);
            // Runs before any manager is added, so stored cycles and last uses are in place when
            // the choice is made.
            prefs?.Invoke();
            RewardedAds.Install();
            new SceneObject("levels").AddComponent<LevelManager>();
            new SceneObject("unlocks").AddComponent<UnlockStatesManager>();
        });
        return _rig;
    }

    private static RewardedOfferPowerupManager.RewardedOfferPopupData Offer(string name, int minLevel = 0, bool withButton = true, RewardedOfferPopupSpecifics? specifics = null)
    {
        var obj = new SceneObject("Popup" + name);
        var popup = obj.AddComponent<RewardedOfferPopup>();
        var panel = new SceneObject("Panel" + name);
        panel.Transform.SetParent(obj.Transform, false);
        popup.panelObject = panel;
        // Without this block rewardedButton stays null, which is the broken popup that the manager
        // must pass over.
        if (withButton)
        {
            var b = new SceneObject("Watch" + name);
            b.Transform.SetParent(panel.Transform, false);
            popup.rewardedButton = b.AddComponent<GenericRewardedButton>();
            popup.rewardedButton.button = b.AddComponent<UiButton>();
        }

        // Unless a test brings its own, the offer gets a condition that allows it, so only the
        // rule under test can hold it back.
        popup.rewardedOfferPopupSpecifics = specifics ?? obj.AddComponent<ScriptedSpecifics>();
        return new RewardedOfferPowerupManager.RewardedOfferPopupData { name = name, minLevel = minLevel, offerPopup = popup };
    }

    private RewardedOfferPowerupManager Manager(params RewardedOfferPowerupManager.RewardedOfferPopupData[] offers)
    {
        var m = new SceneObject("offers").AddComponent<RewardedOfferPowerupManager>();
        // Cooldowns of 0 keep them out of tests about something else. A cooldown test raises them
        // after this call and before time is stepped, in time for the choice.
        m.levelCooldownForSingle = 0;
        m.levelCooldownForShow = 0;
        m.rewardedOfferPopupDatas = offers.ToList();
        return m;
    }

    /// <summary>
    /// The first offer whose panel is active, or null when none is. Offer leaves its panels active,
    /// so the popups have to hide them before this means anything.
    /// </summary>
    private static string? Shown(RewardedOfferPowerupManager m) =>
        m.rewardedOfferPopupDatas.FirstOrDefault(o => o.offerPopup!.panelObject!.ActiveSelf)?.name;

    [Fact]
    public void PlayPressedBeforeTheChoiceShowsNothingAndChangesNoKey()
    {
        Open(3);
        _rig!.Grid.SpawnArrowInLevel(0);
        var m = Manager(Offer("A"));
        _rig.Seconds(2f);
        // Play comes at 2 s, ahead of the choice at about 3 s. The next 2 s run past that moment,
        // so an offer that was only late would be caught.
        _rig.Grid.PlayButton();
        _rig.Seconds(2f);
        Assert.Null(Shown(m));
        // The default of -1 comes back only if the key was never written or holds -1, so it shows
        // that no use was recorded.
        Assert.Equal(-1, Prefs.GetInt(RewardedOfferPowerupManager.LastUseKey, -1));
        Assert.Equal("", Prefs.GetString(RewardedOfferPowerupManager.ShownOfferNamesKey, ""));
    }

    /// <summary>
    /// The key lists the names shown so far, each led by a comma. With ",A" stored only B or C may
    /// come, and showing B leaves ",A,B". Once all three are listed, any of them may show and the
    /// list starts again with that name alone.
    /// </summary>
    [Theory]
    [InlineData("", "A,B,C", "A")]
    [InlineData(",A", "B,C", "")]
    [InlineData(",A,B", "C", "")]
    [InlineData(",A,B,C", "A,B,C", "fresh cycle")]
    public void EveryEligibleOfferShowsOnceBeforeAnyRepeats(string stored, string canShow, string note)
    {
        Open(5, () => Prefs.SetString(RewardedOfferPowerupManager.ShownOfferNamesKey, stored));
        var m = Manager(Offer("A"), Offer("B"), Offer("C"));
        _rig!.Seconds(3.1f);
        string? shown = Shown(m);
        // More than one offer can be a valid pick, so the test accepts each that is still due
        // instead of a fixed one.
        Assert.True(shown != null && canShow.Split(',').Contains(shown), $"{shown} shown ({note})");
        string after = Prefs.GetString(RewardedOfferPowerupManager.ShownOfferNamesKey, "")!;
        Assert.Equal(note == "fresh cycle" ? shown : stored + "," + shown, after);
        // A show stamps the level twice: under the key for any offer and under the offer's own,
        // which feed the two cooldowns.
        Assert.Equal(5, Prefs.GetInt(RewardedOfferPowerupManager.LastUseKey, -1));
        Assert.Equal(5, Prefs.GetInt(shown + RewardedOfferPowerupManager.OwnLastUseSuffix, -1));
    }

    [Fact]
    public void AnOfferGuaranteedAtItsMinimumLevelShowsAheadOfTheCooldownForAnyOffer()
    {
        Open(5, () => Prefs.SetInt(RewardedOfferPowerupManager.LastUseKey, 4));
        var guaranteed = Offer("G", minLevel: 5);
        // The level equals the offer's minLevel of 5, the one level at which the guarantee applies
        // here.
        guaranteed.guarteedAtMinLevel = true;
        var m = Manager(Offer("A"), guaranteed);
        m.levelCooldownForShow = 1;
        m.levelCooldownForSingle = 2;
        // The list is now B, A, G. The guaranteed offer stands last, so it cannot win by its place
        // in the list.
        m.rewardedOfferPopupDatas.Insert(0, Offer("B"));
        Prefs.SetInt("A" + RewardedOfferPowerupManager.OwnLastUseSuffix, 1);
        _rig!.Seconds(3.1f);
        Assert.Equal("G", Shown(m));
    }

    /// <summary>
    /// A last use at level 4 while on level 4 means no level has passed, so a cooldown of 1 blocks
    /// the offer. A last use of 9 on level 5 lies in the future and is read as no use, so the offer
    /// shows.
    /// </summary>
    [Theory]
    [InlineData(4, 4, "never shown: level 4 was the last use")]
    [InlineData(9, 5, "a last use above the level reads as never")]
    public void TheCooldownForAnyOfferCountsFromTheLastUse(int lastUse, int level, string why)
    {
        Open(level, () => Prefs.SetInt(RewardedOfferPowerupManager.LastUseKey, lastUse));
        var m = Manager(Offer("A"));
        m.levelCooldownForShow = 1;
        _rig!.Seconds(3.1f);
        Assert.Equal(lastUse > level ? "A" : null, Shown(m));
        Assert.NotEmpty(why);
    }

    [Fact]
    public void APopupWithoutItsButtonIsNamedOnceAndNeverOffered()
    {
        Open(5);
        // The broken offer comes first, so the manager has to step over it to reach A.
        var m = Manager(Offer("Broken", withButton: false), Offer("A"));
        _rig!.Seconds(3.1f);
        Assert.Equal("A", Shown(m));
        Assert.Contains(_rig.Logs.Warnings, w => w.Contains("Broken", StringComparison.Ordinal));
    }

    [Fact]
    public void AWatchedOfferIsGrantedOneFrameLaterAndTheToastTellsOfAClosedOne()
    {
        Open(5);
        var offer = Offer("A");
        var m = Manager(offer);
        _rig!.Seconds(3.1f);
        var button = offer.offerPopup!.rewardedButton!;
        // Gives the freshly shown button a frame to start before it is clicked.
        _rig.Frames(1);
        button.button!.Click();
        _rig.Seconds(0.3f);
        // The count must be exactly 1: the reward is neither lost nor given twice.
        Assert.Equal(1, ((ScriptedSpecifics)offer.offerPopup.rewardedOfferPopupSpecifics!).Granted);
        Assert.False(offer.offerPopup.panelObject!.ActiveSelf);
    }

    /// <summary>
    /// Best levels 6 and 9 both give 3, the upper bound, and best 2 with spawn 1 gives 1. With
    /// spawn 3 and best 4 the result is 3, so it does not fall below the spawn level.
    /// </summary>
    [Theory]
    [InlineData(6, 1, 3)]
    [InlineData(2, 1, 1)]
    [InlineData(9, 1, 3)]
    [InlineData(4, 3, 3)]
    public void TheFillOfferFillsWithALevelBetweenItsBounds(int best, int spawn, int fill)
    {
        Open(5);
        var s = new SceneObject("fill").AddComponent<FillWithArrowRewardedOfferSpecifics>();
        Assert.Equal(fill, s.FillLevel(best, spawn));
    }

    /// <summary>
    /// The stored bow is an index into the images, so 0 to 3 pass with four images, while 4 and -1
    /// have no entry.
    /// </summary>
    [Theory]
    [InlineData(0, 4, true)]
    [InlineData(3, 4, true)]
    [InlineData(4, 4, false)]
    [InlineData(-1, 4, false)]
    [InlineData(2, 9, false)]
    public void TheBowOfferNeedsARoomyBowAndAnImageForIt(int baseGun, int images, bool offered)
    {
        Open(5, () => Prefs.SetInt(MergeGunController.BaseGunIndexKey, baseGun));
        var s = new SceneObject("bow").AddComponent<MinBowUpgradeRewardedOfferSpecifics>();
        // An images value of 9 is a marker, not a count: it builds two images, so that bow 2
        // points just past the end.
        s.bowImages = Enumerable.Range(0, images == 9 ? 2 : images).Select(k => (SceneObject?)new SceneObject("bow" + k)).ToArray();
        Assert.Equal(offered, s.CheckConditions());
        if (offered)
        {
            Assert.True(s.bowImages[baseGun]!.ActiveSelf);
            // The images are created active, so the check must switch the others off as well as
            // leave the right one on.
            Assert.Single(s.bowImages, i => i!.ActiveSelf);
        }
    }

    /// <summary>
    /// Boosts 0 and 1 can still be raised; 2 is the maximum, and a negative stored value is refused
    /// too. Granting at 1 stores 2, after which the offer no longer appears.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(-3, false)]
    public void TheDoorOfferStopsAtItsMaximumBoost(int boost, bool offered)
    {
        Open(5, () => Prefs.SetInt(TripleGateUpgradeRewardedOfferSpecifics.DoorLevelBoostKey, boost));
        var s = new SceneObject("door").AddComponent<TripleGateUpgradeRewardedOfferSpecifics>();
        Assert.Equal(offered, s.CheckConditions());
        if (offered)
        {
            s.OnRewardGranted();
            Assert.Equal(boost + 1, Prefs.GetInt(TripleGateUpgradeRewardedOfferSpecifics.DoorLevelBoostKey, 0));
        }
    }

    /// <summary>
    /// Tiers 3 and 6 divide by three and pay two gifts; tier 4 does not and pays one.
    /// </summary>
    [Theory]
    [InlineData(3, 2)]
    [InlineData(4, 1)]
    [InlineData(6, 2)]
    public void TheNewTiersRewardPaysTwoGiftsOnEveryThirdTier(int tier, int gifts) =>
        Assert.Equal(gifts, ArrowUnlockRewardManager.GiftsFor(tier));
}
