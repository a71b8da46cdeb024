/*
 * Follows a buff from the stored strings to its first use. UnlockModifierManager reads two Prefs
 * keys when it is built, the unlocked list and the pending buff, so tests write Prefs first and
 * call Manager afterwards. An unlock then saves both keys, blocks input for a short time and opens
 * NewModifierPanel, whose close button wins the level. The chest tests use
 * ModifierChestCollectedHolder, which asks the manager for the next buff and shows its model.
 * EndFixture supplies the game states, the clock and the captured warnings.
 */
using System.Numerics;
using Fletchline.Engine;
using Fletchline.Game.Tests.Track.End;
using State = GameStatesController.State;

namespace Fletchline.Game.Tests.Meta;

/// <summary>
/// Buff unlocks: the two stored strings, the order, the chest's model, the announcement and its panel,
/// and the first use on the next merge screen.
/// </summary>
public sealed class BuffUnlockTests : IDisposable
{
    /// <summary>
    /// The position here is also the icon index on the panel, and the unlock rows depend on this
    /// order.
    /// </summary>
    private static readonly ColumnModifierType[] Order =
    {
        ColumnModifierType.X2, ColumnModifierType.X3, ColumnModifierType.Fire, ColumnModifierType.Frost, ColumnModifierType.RankUp,
    };

    /// <summary>
    /// Kept in a field so that the warm-up calls in the allocation test all pass the same delegate.
    /// </summary>
    private static readonly CustomDelegate Nothing = () => { };

    private readonly EndFixture _rig = new();

    public void Dispose() => _rig.Dispose();

    private IReadOnlyList<string> Warnings => _rig.Logs.Warnings;

    private static ColumnModifierController Controller() => new SceneObject("Buffs").AddComponent<ColumnModifierController>();

    // The manager loads its strings when it is created, as the scene's would.
    private static UnlockModifierManager Manager(ColumnModifierController? controller = null, NewModifierPanel? panel = null, Action<UnlockModifierManager>? setup = null)
    {
        return EndFixture.Build<UnlockModifierManager>("Unlocks", m =>
        {
            // Each manager gets its own copy of the list, since one test adds to it and the shared
            // Order must stay as it is.
            m.unlockableModifiersWithOrder = new List<ColumnModifierType>(Order);
            m.modifierController = controller;
            m.newModifierPanel = panel;
            // The caller's setup runs last, so it can replace the order, the levels or the
            // override chosen above.
            setup?.Invoke(m);
        });
    }

    private static NewModifierPanel Panel()
    {
        var root = new SceneObject("NewModifierPanel");
        // The panel starts closed but its icons start active, so showing a buff has to switch the
        // other icons off.
        root.SetActive(false);
        var panel = root.AddComponent<NewModifierPanel>();
        panel.modifierIcons = new SceneObject?[5];
        for (int k = 0; k < 5; k++)
        {
            var icon = new SceneObject("icon" + k);
            icon.Transform.SetParent(root.Transform, false);
            panel.modifierIcons[k] = icon;
        }

        panel.modifierText = new SceneObject("text").AddComponent<UiText>();
        panel.closeButton = new SceneObject("close").AddComponent<UiButton>();
        return panel;
    }

    /// <summary>
    /// An empty piece is dropped silently, while Bogus, None and the repeated X2 in one string give
    /// one warning together. The next buff is the first in Order that is missing from the list, not
    /// the one at the list's length: "RankUp" holds one entry, yet the answer is X2 and not X3.
    /// With nothing missing the answer is None.
    /// </summary>
    [Theory]
    [InlineData("", "", ColumnModifierType.X2, 0)]
    [InlineData(null, "", ColumnModifierType.X2, 0)]
    [InlineData("X2,,X3", "X2,X3", ColumnModifierType.Fire, 0)]
    [InlineData("X2,Bogus,X3,None,X2", "X2,X3", ColumnModifierType.Fire, 1)]
    [InlineData("X2,X3,Fire,Frost,RankUp", "X2,X3,Fire,Frost,RankUp", ColumnModifierType.None, 0)]
    [InlineData("RankUp", "RankUp", ColumnModifierType.X2, 0)]
    [InlineData("X3,X2", "X3,X2", ColumnModifierType.Fire, 0)]
    public void TheStoredListLoadsWithoutBadPiecesAndNamesTheNextBuff(string? stored, string loaded, ColumnModifierType next, int logLines)
    {
        // A null row leaves the key unwritten, which must load like an empty list.
        if (stored != null)
        {
            Prefs.SetString(UnlockModifierManager.UnlockedKey, stored);
        }

        var manager = Manager();
        Assert.Equal(loaded, UnlockModifierManager.ConvertToString(manager.unlockedColumnModifiers));
        Assert.Equal(loaded.Length > 0, manager.HasUnlockedAnyModifier());
        Assert.Equal(next, manager.GetNextModifier());
        Assert.Equal(logLines, Warnings.Count(w => w.Contains("stored unlocks", StringComparison.Ordinal)));
    }

    [Fact]
    public void APendingBuffIsHandedToTheControllerBeforeItStartsAndTheKeyIsCleared()
    {
        Prefs.SetString(UnlockModifierManager.UnlockedKey, "X2,X3");
        Prefs.SetString(UnlockModifierManager.PendingKey, "X3");
        // The controller has to exist before the manager, which hands it the pending buff while
        // being built.
        var buffs = Controller();
        buffs.fetchModifiersFromUnlocked = true;
        var manager = Manager(buffs);
        Assert.True(buffs.firstUse);
        Assert.Equal(ColumnModifierType.X3, buffs.firstType);
        // The "?" default tells a key that was cleared from one that is missing.
        Assert.Equal(string.Empty, Prefs.GetString(UnlockModifierManager.PendingKey, "?"));

        // At its start the controller hands out the new kind alone.
        _rig.Frames(1);
        // Both X2 and X3 are unlocked, but the first use narrows the controller's choices to X3;
        // the manager's own list keeps its two entries.
        Assert.Equal(ColumnModifierType.X3, Assert.Single(buffs.modifierChanceContainers).modifierType);
        Assert.Equal(2, manager.unlockedColumnModifiers.Count);
    }

    [Fact]
    public void AnUnknownPendingBuffIsClearedWithoutAFirstUse()
    {
        Prefs.SetString(UnlockModifierManager.PendingKey, "Laser");
        var buffs = Controller();
        Manager(buffs);
        Assert.False(buffs.firstUse);
        Assert.Equal(string.Empty, Prefs.GetString(UnlockModifierManager.PendingKey, "?"));
        // The warning must quote the unknown text, so that a bad stored value can be recognised in
        // the log.
        Assert.Contains(Warnings, w => w.Contains("\"Laser\"", StringComparison.Ordinal));
    }

    [Fact]
    public void UnlockingSavesBothKeysAtOnceHoldsInputForAFifthOfASecondAndOpensThePanel()
    {
        // The level manager is needed for the end of the test, where closing the panel raises the
        // stored level count to 1.
        new SceneObject("Levels").AddComponent<LevelManager>();
        var panel = Panel();
        var manager = Manager(panel: panel);
        _rig.States.CurrentState = State.FPS;
        Assert.True(manager.UnlockNextModifier());
        Assert.Equal(State.OpeningLastTreasure, _rig.States.CurrentState);
        // Both keys are checked before any time passes, so the unlock survives even if the game
        // ends before the panel opens.
        Assert.Equal("X2", Prefs.GetString(UnlockModifierManager.UnlockedKey));
        Assert.Equal("X2", Prefs.GetString(UnlockModifierManager.PendingKey));
        Assert.True(UiSystem.IsInputBlocked);
        Assert.False(panel.SceneObject.ActiveSelf);

        // 0.15 s lies inside the hold of 0.2 s, and 0.25 s lies after it. The panel must open as
        // the hold ends, not before.
        _rig.Seconds(0.15f);
        Assert.True(UiSystem.IsInputBlocked);
        _rig.Seconds(0.1f);
        Assert.False(UiSystem.IsInputBlocked);
        Assert.True(panel.SceneObject.ActiveSelf);
        Assert.Equal("X2 好运", panel.modifierText!.Text);
        Assert.Equal(new[] { true, false, false, false, false }, panel.modifierIcons.Select(i => i!.ActiveSelf).ToArray());

        // Closing the panel wins the level from the chest.
        panel.closeButton!.Click();
        Assert.False(panel.SceneObject.ActiveSelf);
        Assert.Equal(State.WinToMerge, _rig.States.CurrentState);
        Assert.Equal(1, Prefs.GetInt(LevelManager.LevelCountKey, 0));
    }

    // The unlock comes in the middle of play: the text it saves is made with the manager, and is the
    // list's stored form byte for byte, whatever order the stored list was saved under.
    [Theory]
    [InlineData("", "X2")]
    [InlineData("X2", "X2,X3")]
    [InlineData("X2,X3,Fire,Frost", "X2,X3,Fire,Frost,RankUp")]
    [InlineData("X2,Frost,X3", "X2,Frost,X3,Fire")]
    [InlineData("RankUp,Bogus", "RankUp,X2")]
    public void AnUnlockInPlaySavesTheListAndMakesNothing(string stored, string saved)
    {
        Prefs.SetString(UnlockModifierManager.UnlockedKey, stored);
        new SceneObject("Levels").AddComponent<LevelManager>();
        var manager = Manager(panel: Panel());
        _rig.States.CurrentState = State.FPS;
        Assert.False(UiSystem.IsInputBlocked);

        // As in a scene in play, the managers have been looked up and the timer has run calls before.
        _ = Singleton<GameStatesController>.I;
        for (int k = 0; k < 8; k++)
        {
            UtilityRoutines.DelayedCallOrNow(0.1f, Nothing);
        }

        _rig.Seconds(0.2f);
        long made = Allocations.During(() => Assert.True(manager.UnlockNextModifier()));

        Assert.Equal(saved, Prefs.GetString(UnlockModifierManager.UnlockedKey));
        // The pending key holds the last piece of the saved list. For "X2,X3" the comma is at 2,
        // so the slice from 3 is "X3"; for "X2" LastIndexOf gives -1, and the slice from 0 is the
        // whole text.
        Assert.Equal(saved[(saved.LastIndexOf(',') + 1)..], Prefs.GetString(UnlockModifierManager.PendingKey));
        Assert.Equal(0, made);
    }

    // The announcement's call is kept, its buff in a field: a second one while the first still waits
    // must still show each buff in its turn, and input is free once the second has shown its panel
    // (the first lifting both holds would leave the interface blocked for good).
    [Fact]
    public void TwoAnnouncementsCloseTogetherShowEachBuffInTurnThenFreeInput()
    {
        var panel = Panel();
        var manager = Manager(panel: panel);
        manager.TakeModifier(ColumnModifierType.X2);
        // The first announcement is due at 0.2 s and the second at 0.3 s. The checks fall at 0.22
        // s, when X2 shows while the second hold still blocks input, and at 0.32 s, when X3 shows
        // and input is free.
        _rig.Seconds(0.1f);
        manager.TakeModifier(ColumnModifierType.X3);
        _rig.Seconds(0.12f);
        Assert.StartsWith("X2", panel.modifierText!.Text, StringComparison.Ordinal);
        Assert.True(UiSystem.IsInputBlocked);
        _rig.Seconds(0.1f);
        Assert.StartsWith("X3", panel.modifierText.Text, StringComparison.Ordinal);
        // One pending buff is stored, so the later announcement replaces the earlier.
        Assert.Equal("X3", Prefs.GetString(UnlockModifierManager.PendingKey));
        Assert.False(UiSystem.IsInputBlocked);
        Assert.Null(manager.eventSystem);
    }

    /// <summary>
    /// Grow has no icon and no name on this panel: its index of -1 matches none of the five icons,
    /// so all must be off, and the text is left with its ending alone.
    /// </summary>
    [Theory]
    [InlineData(ColumnModifierType.X2, 0, "X2 好运")]
    [InlineData(ColumnModifierType.X3, 1, "X3 好运")]
    [InlineData(ColumnModifierType.Fire, 2, "燃烧 好运")]
    [InlineData(ColumnModifierType.Frost, 3, "Frost 好运")]
    [InlineData(ColumnModifierType.RankUp, 4, "Rank Up 好运")]
    [InlineData(ColumnModifierType.Grow, -1, " 好运")]
    public void ThePanelShowsTheBuffsIconAndText(ColumnModifierType type, int icon, string text)
    {
        var panel = Panel();
        panel.ModifierTaken(type);
        Assert.Equal(text, panel.modifierText!.Text);
        for (int k = 0; k < 5; k++)
        {
            Assert.Equal(k == icon, panel.modifierIcons[k]!.ActiveSelf);
        }
    }

    [Fact]
    public void WithEveryBuffUnlockedTheChestIsEmptyNothingChangesAndTheLevelEndWins()
    {
        Prefs.SetString(UnlockModifierManager.UnlockedKey, "X2,X3,Fire,Frost,RankUp");
        Manager();
        var holder = new SceneObject("Holder").AddComponent<ModifierChestCollectedHolder>();
        // A model is assigned although its buff is unlocked, so an empty chest comes from the lack
        // of a next buff and not from a missing model.
        holder.x2Buff = new SceneObject("model");
        _rig.States.CurrentState = State.FPS;
        Assert.False(holder.CreateCollectible());
        Assert.Equal(0, holder.Transform.ChildCount);
        Assert.False(UnlockModifierManager.Instance!.UnlockNextModifier());
        Assert.Equal(State.FPS, _rig.States.CurrentState);

        var end = EndFixture.Build<LevelEnd>("End", e =>
        {
            // The level end is set to give a buff, but there is none left, so no panel opens whose
            // closing could win the level. The end must then reach Win by itself after its delay
            // of 1 s; the check comes at 1.05 s.
            e.isGivingModifier = true;
            e.treasureOpenWinDelay = 1f;
        });
        end.OnTreasureOpen();
        _rig.Seconds(1.05f);
        Assert.Equal(State.Win, _rig.States.CurrentState);
    }

    // Made ahead: the model is copied with the level and only shown at the opening. "changed": another
    // buff became due in between, so the copy made ahead is not the one shown.
    [Theory]
    [InlineData("at the opening")]
    [InlineData("ahead")]
    [InlineData("ahead, changed")]
    public void TheChestShowsTheNextBuffsModelAtAFiftiethOfItsScale(string made)
    {
        Prefs.SetString(UnlockModifierManager.UnlockedKey, "X2");
        var manager = Manager();
        var holder = new SceneObject("Holder").AddComponent<ModifierChestCollectedHolder>();
        // Position, rotation and scale all differ from the defaults, so a model that ignored the
        // holder's placement would fail the comparisons below.
        holder.Transform.Position = new Vector3(1f, 2f, 3f);
        holder.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.7f, 0f, 0.2f);
        holder.Transform.LocalScale = new Vector3(2f);
        var x3 = new SceneObject("x3 model");
        x3.Transform.LocalScale = new Vector3(50f);
        var fire = new SceneObject("fire model");
        fire.Transform.LocalScale = new Vector3(50f);
        holder.x3Buff = x3;
        holder.flameBuff = fire;
        if (made != "at the opening")
        {
            holder.MakeAhead();
            // The copy made ahead must not hang under the holder yet, as a child there would count
            // as an opened chest.
            Assert.Equal(0, holder.Transform.ChildCount);
        }

        if (made == "ahead, changed")
        {
            // Adding X3 to the unlocked list makes Fire the next buff, which leaves the x3 copy
            // made ahead out of date.
            manager.unlockedColumnModifiers.Add(ColumnModifierType.X3);
        }

        Assert.True(holder.CreateCollectible());
        Assert.Equal(1, holder.Transform.ChildCount);
        var placed = holder.Transform.GetChild(0);
        Assert.StartsWith(made == "ahead, changed" ? "fire model" : "x3 model", placed.SceneObject.Name);
        Assert.True(placed.SceneObject.ActiveInHierarchy);
        // A fiftieth of the model's 50 is 1, and under a holder scaled by 2 a local scale of 0.5
        // gives that size in the world.
        Assert.True(Vector3.Distance(new Vector3(0.5f), placed.LocalScale) < 1e-5f, $"scale {placed.LocalScale}");
        Assert.True(Vector3.Distance(holder.Transform.Position, placed.Position) < 1e-5f, $"at {placed.Position}");
        // The absolute value is needed because a quaternion and its negative describe the same
        // rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(holder.Transform.Rotation, placed.Rotation)) > 1f - 1e-6f, $"turned {placed.Rotation}");

        // Dropping the copy made ahead must not take away a model that is already shown. The frame
        // gives a delayed removal the chance to happen before the check.
        holder.DropAhead();
        _rig.Frames(1);
        Assert.Equal(1, holder.Transform.ChildCount);
        Assert.True(placed.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void ANextBuffAlreadyUnlockedUnderAnotherOrderGivesTheFirstNotYetUnlocked()
    {
        Prefs.SetString(UnlockModifierManager.UnlockedKey, "X2,Frost,X3");
        var manager = Manager();
        // Frost was unlocked out of turn. Three entries would point at Frost by position, so the
        // manager has to go on to a kind that is really missing.
        Assert.Equal(ColumnModifierType.Fire, manager.GetNextModifier());
        _rig.States.CurrentState = State.FPS;
        Assert.True(manager.UnlockNextModifier());
        Assert.Equal("X2,Frost,X3,Fire", Prefs.GetString(UnlockModifierManager.UnlockedKey));
    }

    [Fact]
    public void AListFromAnotherOrderWithNothingLeftReturnsFalseBeforeTheStateChanges()
    {
        Prefs.SetString(UnlockModifierManager.UnlockedKey, "X2,X3,Fire");
        var manager = Manager(setup: m => m.unlockableModifiersWithOrder = new List<ColumnModifierType> { ColumnModifierType.X2, ColumnModifierType.Fire, ColumnModifierType.Frost, ColumnModifierType.X3 });
        // Now all four kinds are unlocked, while the repeated X3 makes the order five entries
        // long. Comparing 4 with 5 would suggest that a buff is left, though none is, and the
        // manager must find that out before it touches the game state.
        manager.unlockedColumnModifiers.Add(ColumnModifierType.Frost);
        manager.unlockableModifiersWithOrder.Add(ColumnModifierType.X3);
        _rig.States.CurrentState = State.FPS;
        Assert.Equal(ColumnModifierType.None, manager.GetNextModifier());
        Assert.False(manager.UnlockNextModifier());
        Assert.Equal(State.FPS, _rig.States.CurrentState);
    }

    /// <summary>
    /// The number of unlocked buffs picks the entry in { 0, 2, 4 }: with one unlocked, level index
    /// 1 is below 2 and 2 is enough. Five unlocked lies past the end of the list and counts as due.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(1, 1, false)]
    [InlineData(1, 2, true)]
    [InlineData(5, 30, true)]
    public void TheNextBuffIsDueFromItsLevelOn(int unlocked, int levelIndex, bool due)
    {
        Prefs.SetString(UnlockModifierManager.UnlockedKey, string.Join(",", Order.Take(unlocked)));
        Prefs.SetInt(LevelManager.LevelCountKey, levelIndex);
        new SceneObject("Levels").AddComponent<LevelManager>();
        var manager = Manager(setup: m => m.unlockFromLevels = new List<int> { 0, 2, 4 });
        Assert.Equal(due, manager.IsNextModifierDue());
        _rig.States.CurrentState = State.FPS;
        // Being due is not enough: in the last row the answer is due, but no buff is left, so the
        // unlock still returns false.
        Assert.Equal(due && unlocked < Order.Length, manager.UnlockNextModifier());
    }

    [Fact]
    public void WithTheOverrideThePendingKeyIsLeftAndAnUnlockSavesTheOverriddenList()
    {
        Prefs.SetString(UnlockModifierManager.PendingKey, "Fire");
        var manager = Manager(setup: m =>
        {
            m.overrideUnlockedModifiers = true;
            m.overridenUnlockedModifiers = new List<ColumnModifierType> { ColumnModifierType.X3 };
        });
        Assert.Equal("Fire", Prefs.GetString(UnlockModifierManager.PendingKey));
        Assert.Equal(ColumnModifierType.X3, Assert.Single(manager.unlockedColumnModifiers));
        // The override replaces the list in memory, and this save writes it under the normal key:
        // the overridden X3 comes first, followed by the new Frost.
        manager.CheckNewModifier(ColumnModifierType.Frost);
        Assert.Equal("X3,Frost", Prefs.GetString(UnlockModifierManager.UnlockedKey));
    }
}
