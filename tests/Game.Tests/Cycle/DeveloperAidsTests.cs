/*
 * Finds out what a key did by comparing two snapshots of the game. Press goes through a table of
 * keys in order and calls Look before and after each tap; Look turns the state, coins, overlays,
 * bow values and flags into named strings, and the names that differ are compared with the one the
 * table gives. The remaining tests check that the aids are present or absent as the switch says,
 * and that the cheat panel's level jumps end in the ordinary scene reload.
 */
using System.Globalization;
using Fletchline.Engine;
using State = GameStatesController.State;

namespace Fletchline.Game.Tests.Cycle;

/// <summary>
/// The developer aids in the shipped game: with --dev every developer key runs exactly one aid, and
/// without it no aid exists and no key changes anything. Keys are pressed one after another in one
/// game, each compared with what the game looked like just before it.
/// </summary>
public sealed class DeveloperAidsTests
{
    // key, what it changes (in the order pressed: later keys build on earlier ones)
    private static readonly (Key Key, string Aid)[] MergeKeys =
    {
        (Key.M, "coins"),
        (Key.P, "fastHandOver"),
        (Key.Z, "inputBlocked"),
        (Key.F1, "overlay1"),
        (Key.F2, "overlay2"),
        (Key.F3, "overlay3"),
        (Key.F4, "overlay4"),
        (Key.F5, "overlay5"),
        (Key.N, "toast"),
        (Key.I, "unusedPools"),
        (Key.Alpha1, "state"),
    };

    /// <summary>
    /// These need a running level with a bow in hand. The state key stands last because it takes
    /// the game out of the state the others are pressed in.
    /// </summary>
    private static readonly (Key Key, string Aid)[] RunKeys =
    {
        (Key.Alpha2, "fireRate"),
        (Key.Alpha3, "fireRate"),
        (Key.Alpha4, "arrowsPerShot"),
        (Key.Alpha5, "arrowsPerShot"),
        (Key.Alpha6, "bowTier"),
        (Key.Alpha7, "bowTier"),
        (Key.W, "bowTier"),
        (Key.Q, "bowTier"),
        (Key.B, "bows"),
        (Key.F, "followCamera"),
        (Key.G, "bossFall"),
        (Key.H, "bossInstaKill"),
        (Key.U, "state"),
    };

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void OnTheMergeScreenEachKeyRunsOneAidOnlyWithTheDeveloperSwitch(bool dev)
    {
        using var game = new GameFixture(dev).Open();
        Press(game, MergeKeys, dev);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void InTheRunEachKeyRunsOneAidOnlyWithTheDeveloperSwitch(bool dev)
    {
        using var game = new GameFixture(dev).Open();
        game.HandOverToRun();
        // A few frames of riding pass first, so that the first snapshot shows a run already under
        // way.
        game.Host.Step(5);
        Press(game, RunKeys, dev);
    }

    [Fact]
    public void WithTheSwitchTheAidsShowAndTheClimaxOpensTheLevelsMarker()
    {
        using var game = new GameFixture(dev: true).Open();
        // The argument true includes inactive objects; without it the panel, which exists but
        // starts hidden, would not be found.
        var panel = SceneObject.FindFirstOfType<CheatPanel>(true)!;
        Assert.False(panel.SceneObject.ActiveSelf);
        Assert.True(SceneObject.FindFirstOfType<GameFramePerSecondScreen>()!.IsActiveAndEnabled);
        var marker = GameFixture.Levels.CurrentLevel!.GetComponentInChildren<test>(true)!;
        Assert.False(marker.toOpenOnFps!.ActiveSelf);

        // The pool-use counter hears every spawn.
        var counter = ObjectPoolCounter.Instance!;
        ObjectPooler.SpawnFromPool(ObjectPooler.ObjectType.GateHit, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity, null);
        // The newest entry has to be the type just spawned, whatever the game itself spawned
        // before.
        Assert.Equal(ObjectPooler.ObjectType.GateHit, counter.usedObjectTypes[^1]);

        game.HandOverToRun();
        GameFixture.States.InGameToEndGameStart(null);
        // No frame is stepped in between, so the marker must open within the call that starts the
        // climax.
        Assert.True(marker.toOpenOnFps.ActiveSelf);
        // The fixture records only warnings and errors, so an empty list means that neither was
        // logged.
        Assert.Empty(game.Lines);
    }

    [Fact]
    public void WithoutTheSwitchNoAidExists()
    {
        using var game = new GameFixture().Open();
        // Searching inactive objects too makes this fail even for an aid that exists but is
        // hidden.
        Assert.Null(SceneObject.FindFirstOfType<CheatPanel>(true));
        Assert.Null(SceneObject.FindFirstOfType<GameFramePerSecondScreen>(true));
        Assert.Null(SceneObject.FindFirstOfType<HotkeyManager>(true));
        Assert.Null(ObjectPoolCounter.Instance);
        Assert.Null(GameFixture.Levels.CurrentLevel!.GetComponentInChildren<test>(true));
    }

    [Fact]
    public void PassLevelAndLevelDownGoThroughTheCommonReloadAndTheCheatPanelSchedulesTheReminders()
    {
        using var game = new GameFixture(dev: true).Open();
        var panel = SceneObject.FindFirstOfType<CheatPanel>(true)!;
        var wallet = Singleton<CurrencyManager>.I!;
        wallet.GainCurrency(true, 40);
        // This reference is kept from before the jump: the reload is recognised by this very state
        // machine being destroyed, after which the singleton gives the new scene's one.
        var states = GameFixture.States;
        panel.PassLevel();
        // Passing the level does not go through the win states; the merge state stays until the
        // scene is replaced.
        Assert.Equal(State.Merge, states.CurrentState);
        game.WaitForReload(states);
        Assert.Equal(1, GameFixture.Levels.LevelIndex);
        Assert.Equal(40, Singleton<CurrencyManager>.I!.totalCoinContainer.currentPreciseCoin);

        states = GameFixture.States;
        // The panel is looked up afresh, so the test does not depend on the earlier instance
        // outliving the reload.
        SceneObject.FindFirstOfType<CheatPanel>(true)!.LevelDown();
        game.WaitForReload(states);
        Assert.Equal(0, GameFixture.Levels.LevelIndex);

        var reminders = Singleton<NotificationManager>.I!.manager!;
        // Checked beforehand, so that the three reminders counted below can only come from the
        // panel.
        Assert.Empty(reminders.Pending);
        SceneObject.FindFirstOfType<CheatPanel>(true)!.ScheduleNotifications();
        Assert.Equal(3, reminders.Pending.Count);
    }

    private static void Press(GameFixture game, (Key Key, string Aid)[] keys, bool dev)
    {
        foreach (var (key, aid) in keys)
        {
            var before = Look();
            game.Host.Script.TapKey(key);
            game.Host.Step(2);
            var after = Look();
            // Look fills in the same names on every call, so indexing the second snapshot by the
            // first one's keys cannot miss.
            var changed = before.Keys.Where(k => before[k] != after[k]).ToList();
            // With the switch, tapping M must give exactly [coins]; an empty list fails, and so
            // does [coins, toast]. Without it the list must be empty.
            Assert.True(
                dev ? changed.Count == 1 && changed[0] == aid : changed.Count == 0,
                $"key {key}: changed [{string.Join(", ", changed.Select(k => $"{k}: {before[k]} -> {after[k]}"))}]");

            // What an aid sets off later (a toast fading, an unlock ending) settles before the next key.
            game.Host.Step(60);
        }
    }

    /// <summary>
    /// Works on the merge screen and in the run alike: where an object may be missing, a fixed
    /// value such as -1, False or "-" takes its place, so an absent object compares equal to
    /// itself. The state machine and the currency manager must exist.
    /// </summary>
    private static Dictionary<string, string> Look()
    {
        var d = new Dictionary<string, string>
        {
            ["state"] = GameFixture.States.CurrentState.ToString(),
            ["coins"] = Str(Singleton<CurrencyManager>.I!.totalCoinContainer.currentPreciseCoin),
            ["arrowsPerShot"] = Str(Singleton<MultipleShootController>.I?.currentArrowCount ?? -1),
            ["fastHandOver"] = (Singleton<GridMerge>.I?.isPassingArrowMerge ?? false).ToString(),
            ["inputBlocked"] = UiSystem.IsInputBlocked.ToString(),
            ["toast"] = Str(Toasts()),
            ["unusedPools"] = Str(ObjectPoolCounter.Instance?.unusedObjectTypes.Count ?? -1),
        };

        var overlays = SceneObject.FindFirstOfType<CTRCanvasController>();
        var each = new[] { overlays?.ActivateOne, overlays?.ActivateTwo, overlays?.ActivateThree, overlays?.ActivateFour, overlays?.ActivateFive };
        // The slots count from 0 and the names from 1, so k = 0 writes "overlay1". A missing
        // controller leaves five nulls, which read as False.
        for (int k = 0; k < each.Length; k++)
        {
            d["overlay" + Str(k + 1)] = (each[k] != null && each[k]!.ActiveSelf).ToString();
        }

        var changer = Singleton<GunChanger>.I;
        d["bows"] = Str(changer?.guns.Count ?? -1);
        d["bowTier"] = Str(Singleton<MergeGunController>.I?.currentIndexx ?? -1);
        // Three decimals are kept: 0.5 reads "0.500", and a smaller difference than that does not
        // count as a change. Only the first bow is looked at.
        d["fireRate"] = changer != null && changer.guns.Count > 0 && changer.guns[0] != null ? changer.guns[0].CurrentFireRatePercentage.ToString("F3", CultureInfo.InvariantCulture) : "-";
        d["followCamera"] = (changer?.bulletFollowerActive ?? false).ToString();
        d["bossFall"] = (changer?.bossDusme ?? false).ToString();
        d["bossInstaKill"] = (changer?.bossInstaKill ?? false).ToString();
        return d;
    }

    /// <summary>
    /// Counts the messages on show by their active children, so one that is switched off but still
    /// attached is left out.
    /// </summary>
    private static int Toasts()
    {
        var toasts = CanvasMessageText.instance;
        if (toasts == null)
        {
            return 0;
        }

        int live = 0;
        for (int k = 0; k < toasts.Transform.ChildCount; k++)
        {
            if (toasts.Transform.GetChild(k).SceneObject.ActiveSelf)
            {
                live++;
            }
        }

        return live;
    }

    private static string Str(int v) => v.ToString(CultureInfo.InvariantCulture);
}
