/*
 * Drives the merge screen's three offer managers on a running GridMergeFixture and reads the
 * result from stored counters, button activity and grid cells. Open must come first: it seeds
 * Prefs and installs the scripted ad wrapper, and the Luck, Box and Rare helpers then build a
 * manager on the shared _rig and step its first frame. From there a test moves time with Seconds
 * or Frames and taps or clicks. A test that needs a video to stay open sets _ads.Outcome to null
 * and ends it later through Report. The colour test stands apart, with a runtime of its own and no
 * _rig.
 */
using Fletchline.Engine;
using Fletchline.Engine.Content;

namespace Fletchline.Game.Tests.Meta.Rewarded;

/// <summary>
/// The merge screen's rewarded offers (free rare spawn, luck token, mystery box): their gates, the level
/// counter that keeps each away for three levels after it was shown, and their moments.
/// </summary>
public sealed class MergeOfferTests : IDisposable
{
    /// <summary>
    /// Null until Open runs. The colour test never calls Open, which is why Dispose has to accept
    /// null.
    /// </summary>
    private GridMergeFixture? _rig;
    /// <summary>
    /// Assigned inside Open's callback, so it can be used only after Open has returned.
    /// </summary>
    private RewardedAds? _ads;

    public void Dispose() => _rig?.Dispose();

    private GridMergeFixture Open(int levelIndex, int maxTier, bool buffUnlocked = true, bool firstUse = false, Action? prefs = null)
    {
        // The keys are written before the managers are added, so a manager that reads them as it
        // wakes or starts finds the test's values and not defaults.
        _rig = new GridMergeFixture(beforeStart: f =>
        {
            Prefs.SetInt("LevelCount", levelIndex);
            Prefs.SetInt(UnlockStatesManager.MaxArrowTierKey, maxTier);
            Prefs.SetString(UnlockModifierManager.UnlockedKey, buffUnlocked ? "X2" : "");
            // Runs after the three defaults, so a test can overwrite one of them, and still ahead
            // of the managers.
            prefs?.Invoke();
            _ads = RewardedAds.Install();
            new SceneObject("levels").AddComponent<LevelManager>();
            new SceneObject("unlocks").AddComponent<UnlockStatesManager>();
            new SceneObject("buffUnlocks").AddComponent<UnlockModifierManager>();
            var buffs = new SceneObject("buffs").AddComponent<ColumnModifierController>();
            buffs.firstUse = firstUse;
            new SceneObject("gifts").AddComponent<GiftManager>();
        });
        return _rig;
    }

    /// <summary>
    /// Nothing here deactivates the object, so a button that a test later finds inactive was hidden
    /// by its manager. The name doubles as the placement.
    /// </summary>
    private static GenericRewardedButton Button(string name)
    {
        var obj = new SceneObject(name);
        var b = obj.AddComponent<GenericRewardedButton>();
        b.button = obj.AddComponent<UiButton>();
        b.placementName = name;
        return b;
    }

    private SlotMachineLuckTokenManager Luck()
    {
        var m = new SceneObject("luck").AddComponent<SlotMachineLuckTokenManager>();
        m.boosterAdButtonTop = Button("Luck Top");
        m.boosterAdButtonBelow = Button("Luck Below");
        // The frame is stepped only after both buttons are assigned, so the manager's first frame
        // already finds them.
        _rig!.Frames(1);
        return m;
    }

    private GridMysteryBoxManager Box()
    {
        var m = new SceneObject("box").AddComponent<GridMysteryBoxManager>();
        m.mysteryBoxAdButton = Button("Mystery");
        // The prefab is built as a template so that it does not count as a live box. The tests
        // search the scene by type and expect none before the box arrives, which a live prefab
        // would spoil.
        using (_rig!.Rt.BeginTemplateBuild())
        {
            m.mysteryBoxPrefab = new SceneObject("MysteryBox").AddComponent<GridMysteryBoxBehaviour>();
        }

        _rig.Frames(1);
        return m;
    }

    private RareFreeBuyButtonManager Rare()
    {
        var m = new SceneObject("rare").AddComponent<RareFreeBuyButtonManager>();
        m.freeRareSpawnButton = Button("Rare");
        _rig!.Frames(1);
        return m;
    }

    // What each offer shows, asked for at its moment: the luck token at the first spin, the others 5 s in.
    private bool ShowsAtItsMoment(string offer)
    {
        switch (offer)
        {
            case "luck":
                var luck = Luck();
                luck.FirstSlotStarted();
                // The two luck buttons go together: one showing without the other counts as not
                // shown.
                return luck.boosterAdButtonTop!.SceneObject.ActiveSelf && luck.boosterAdButtonBelow!.SceneObject.ActiveSelf;
            case "box":
                Box();
                // The box arrives at 4 s and stays for 6 s when left alone, so 5 s falls while it
                // is on the grid.
                _rig!.Seconds(5f);
                return SceneObject.FindAllOfType<GridMysteryBoxBehaviour>().Count == 1;
            default:
                var rare = Rare();
                _rig!.Seconds(5f);
                return rare.freeRareSpawnButton!.SceneObject.ActiveSelf;
        }
    }

    /// <summary>
    /// Every name but "luck" and "box" means the rare spawn, here and in ShowsAtItsMoment. A new
    /// offer needs an arm in both, or its cases would quietly test the rare spawn.
    /// </summary>
    private static string Key(string offer) => offer switch
    {
        "luck" => SlotMachineLuckTokenManager.CounterKey,
        "box" => GridMysteryBoxManager.CounterKey,
        _ => RareFreeBuyButtonManager.CounterKey,
    };

    /// <summary>
    /// A stored 0 shows the offer and stores 3. The next three levels count 3 to 2, 2 to 1 and 1 to
    /// 0 without showing it, so it returns on the fourth. Values out of range are pulled in first:
    /// 9 acts as 3 and leaves 2, -4 acts as 0 and shows. With no video loaded at 0 the counter
    /// stays 0, so the offer is tried again on the next level.
    /// </summary>
    [Theory]
    [InlineData("luck", 0, true, true, 3)]
    [InlineData("luck", 3, true, false, 2)]
    [InlineData("luck", 2, true, false, 1)]
    [InlineData("luck", 1, true, false, 0)]
    [InlineData("luck", 0, false, false, 0)]
    [InlineData("luck", 9, true, false, 2)]
    [InlineData("luck", -4, true, true, 3)]
    [InlineData("rare", 0, true, true, 3)]
    [InlineData("rare", 1, true, false, 0)]
    [InlineData("rare", 0, false, false, 0)]
    [InlineData("box", 0, true, true, 3)]
    [InlineData("box", 2, true, false, 1)]
    [InlineData("box", 0, false, false, 0)]
    public void TheCounterKeepsAnOfferAwayForThreeLevelsAndAVideoNotLoadedLeavesIt(string offer, int stored, bool loaded, bool shown, int after)
    {
        Open(levelIndex: 5, maxTier: 3, prefs: () => Prefs.SetInt(Key(offer), stored));
        _ads!.Loaded = loaded;
        Assert.Equal(shown, ShowsAtItsMoment(offer));
        Assert.Equal(after, Prefs.GetInt(Key(offer), 0));
    }

    /// <summary>
    /// The rare and box rows differ from the counter test, where both show at level 5, only in the
    /// tier: 2 instead of 3. The luck rows cover a low level, no unlocked modifier, and a first use
    /// still to come.
    /// </summary>
    [Theory]
    [InlineData("luck", 2, 3, true, false)]
    [InlineData("luck", 3, 3, false, false)]
    [InlineData("luck", 3, 3, true, true)]
    [InlineData("rare", 5, 2, true, false)]
    [InlineData("box", 5, 2, true, false)]
    public void GatesShutAnOfferWithoutTouchingItsCounter(string offer, int level, int tier, bool buffUnlocked, bool firstUse)
    {
        Open(level, tier, buffUnlocked, firstUse);
        Assert.False(ShowsAtItsMoment(offer));
        // An offer that had been shown would have left 3 here.
        Assert.Equal(0, Prefs.GetInt(Key(offer), 0));
    }

    [Fact]
    public void TheMysteryBoxComesFourSecondsInAndLeftAloneGoesSixSecondsLaterWithNothing()
    {
        Open(levelIndex: 5, maxTier: 3);
        Box();
        // 3.9 s and then 0.2 s more bracket the arrival at 4 s from both sides.
        _rig!.Seconds(3.9f);
        Assert.Empty(SceneObject.FindAllOfType<GridMysteryBoxBehaviour>());
        _rig.Seconds(0.2f);
        var box = Assert.Single(SceneObject.FindAllOfType<GridMysteryBoxBehaviour>());
        // Kept now because the box is gone by the end, and the test must still check that its cell
        // was freed.
        var cell = box.CurrentGridElement!;
        Assert.Same(box, cell.currentBullet);
        Assert.True(GridMysteryBoxManager.Instance!.mysteryBoxAdButton!.SceneObject.ActiveSelf);

        // Brings the time to 10.5 s: 4 s to arrive, 6 s of life, and a little for the box to
        // leave.
        _rig.Seconds(6.4f);
        Assert.Empty(SceneObject.FindAllOfType<GridMysteryBoxBehaviour>());
        Assert.False(GridMysteryBoxManager.Instance.mysteryBoxAdButton.SceneObject.ActiveSelf);
        Assert.Null(cell.currentBullet);
    }

    [Fact]
    public void TheShippedMysteryBoxIsGoldWithAPurpleRibbon()
    {
        // Its gold glows a little: a colour lost beside the glow drew the box white.
        using var fixture = new RuntimeFixture();
        var library = new ContentLibrary(RepoPaths.Content, typeof(GridMysteryBoxBehaviour).Assembly);
        var box = EngineObject.Instantiate(library.GetTemplate("MysteryBox"));
        // A set folds renderers that share a colour, so the comparison fails both when a colour is
        // missing and when a single part has a third one.
        var colours = new HashSet<Color>();
        foreach (var renderer in box.GetComponentsInChildren<MeshRenderer>())
        {
            colours.Add(renderer.SharedMaterial!.Color);
        }

        Assert.True(Color.TryParse("#F3C623", out var gold));
        Assert.True(Color.TryParse("#7B2FBE", out var purple));
        Assert.Equal(new HashSet<Color> { gold, purple }, colours);
    }

    [Fact]
    public void TwoTapsOnTheBoxPlayOneVideoAndItsArrowComesWhenTheBoxHasGone()
    {
        Open(levelIndex: 5, maxTier: 3);
        // With no outcome the video stays open until Report, which leaves time for the second tap
        // and for watching the countdown.
        _ads!.Outcome = null;
        Box();
        _rig!.Seconds(4.1f);
        var box = SceneObject.FindAllOfType<GridMysteryBoxBehaviour>().Single();
        var cell = box.CurrentGridElement!;
        box.HoldStart();
        // The second tap lands while the first is still being handled and must not ask for another
        // video.
        box.HoldStart();
        _rig.Seconds(0.5f);
        Assert.Single(_ads.Shows);
        float life = GridMysteryBoxManager.Instance!.lifeCounter;
        _rig.Seconds(1f);
        // A full second passes with the video open and the counter does not move, so a long video
        // cannot use up the box's life.
        Assert.Equal(life, GridMysteryBoxManager.Instance.lifeCounter);

        _ads.Report(AdCompleteStatus.SUCCESS);
        _rig.Seconds(0.2f);
        // At this moment the cell may be empty or still hold the box, which is a currentBullet too
        // but not an arrow. Only a real arrow is too early.
        Assert.False(cell.currentBullet is { } early && early.isBullet(), "the arrow waits until the box has gone");
        _rig.Seconds(0.3f);
        Assert.True(box.IsDestroyed);
        Assert.Equal(2, cell.currentBullet!.Level);
    }

    [Fact]
    public void PlayRemovingTheBoxTakesItsButtonToo()
    {
        Open(levelIndex: 5, maxTier: 3);
        var m = Box();
        _rig!.Seconds(4.1f);
        // Removes the box from outside about 0.1 s after it came. Its 6 s are far from over, so
        // the hidden button and the stopped count can only come from this removal.
        _rig.Grid.DestroyGridGifts();
        Assert.False(m.mysteryBoxAdButton!.SceneObject.ActiveSelf);
        Assert.False(m.counting);
    }

    [Fact]
    public void TheFreeRareSpawnPaysAnArrowOneBelowTheBestAndWaitsForRoomWithoutCountingTheLevel()
    {
        Open(levelIndex: 5, maxTier: 3);
        // Nine arrows fill the grid, so at the offer's moment there is no cell to pay into.
        for (int k = 0; k < 9; k++)
        {
            _rig!.Grid.SpawnArrowInLevel(0);
        }

        var rare = Rare();
        _rig!.Seconds(6f);
        Assert.False(rare.freeRareSpawnButton!.SceneObject.ActiveSelf);
        // Still 0 after 6 s: an offer held back for lack of room is not counted as shown.
        Assert.Equal(0, Prefs.GetInt(RareFreeBuyButtonManager.CounterKey, 0));

        _rig.Cell(2, 2).currentBullet!.Delete();
        _rig.Cell(2, 2).Clear();
        // The offer's moment has passed already, so the manager has to keep looking for room; 1.1
        // s is enough for it to notice the freed cell.
        _rig.Seconds(1.1f);
        Assert.True(rare.freeRareSpawnButton.SceneObject.ActiveSelf);
        rare.freeRareSpawnButton.button!.Click();
        _rig.Seconds(0.5f);
        // The spawned arrows were asked for at level 0, so a Level of 2 in the only free cell must
        // be the reward, one below the stored best of 3.
        Assert.Equal(2, _rig.Cell(2, 2).currentBullet!.Level);
        Assert.False(rare.freeRareSpawnButton.SceneObject.ActiveSelf);
    }

    [Fact]
    public void AWatchedLuckVideoReRollsOnceAndTakesBothButtonsAway()
    {
        Open(levelIndex: 5, maxTier: 3);
        var luck = Luck();
        luck.FirstSlotStarted();
        _rig!.Frames(1);
        // The wrapper's default outcome is SUCCESS, reported from inside the show call, so the
        // short wait that follows covers the whole sequence.
        luck.boosterAdButtonTop!.button!.Click();
        _rig.Seconds(0.3f);
        Assert.True(luck.used);
        Assert.False(luck.boosterAdButtonBelow!.SceneObject.ActiveSelf);
        Assert.Single(_ads!.Shows);
    }

    [Fact]
    public void AClosedLuckVideoHidesBothButtonsWithoutAReRoll()
    {
        Open(levelIndex: 5, maxTier: 3);
        // ESCAPE goes through RewardedClosed, the path of a player who closes the video early.
        _ads!.Outcome = AdCompleteStatus.ESCAPE;
        var luck = Luck();
        luck.FirstSlotStarted();
        _rig!.Frames(1);
        luck.boosterAdButtonBelow!.button!.Click();
        _rig.Seconds(0.3f);
        Assert.False(luck.used);
        Assert.False(luck.boosterAdButtonTop!.SceneObject.ActiveSelf);
        Assert.False(luck.boosterAdButtonBelow.SceneObject.ActiveSelf);
        // The countdown is ended along with the buttons, so nothing is left running that could
        // bring the offer back.
        Assert.Equal(0f, luck.lifeCounter);
    }

    [Fact]
    public void ALuckVideoRunningWhenTheFirstBuffsAreDoneKeepsItsButtonsAndPausesTheCountdown()
    {
        Open(levelIndex: 5, maxTier: 3);
        _ads!.Outcome = null;
        var luck = Luck();
        luck.FirstSlotStarted();
        _rig!.Frames(1);
        luck.boosterAdButtonTop!.button!.Click();
        _rig!.Seconds(0.3f);
        // The first spin ends while the video is still open. Hiding the buttons now would cut off
        // the click in progress, so that has to wait for the outcome.
        luck.FirstSlotEnded();
        Assert.True(luck.IsVideoRunning);
        Assert.True(luck.boosterAdButtonTop.SceneObject.ActiveSelf);

        _ads.Report(AdCompleteStatus.SUCCESS);
        _rig.Seconds(0.2f);
        Assert.True(luck.used);
        Assert.False(luck.IsVideoRunning);
        Assert.False(luck.boosterAdButtonTop.SceneObject.ActiveSelf);
    }
}
