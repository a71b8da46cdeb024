using System.Numerics;
using Fletchline.Desktop.Tests.Support;
using Fletchline.Engine;
using static Fletchline.Desktop.Tests.Support.WindowPlay;
using State = GameStatesController.State;

namespace Fletchline.Desktop.Tests.Window;

/// <summary>
/// Offers a player meets in the real window by playing: the merge screen's video offers, which come on the
/// merge screen after a played level (the first scene of a launch starts before the first videos have
/// loaded), and the bonus level's chest throwing its coins and gifts.
/// </summary>
public sealed class PlayedOffersWindowTests
{
    // Five minutes of play at most; the level and the next merge screen take about two.
    private const int FrameLimit = 60 * 300;

    [DisplayFact(InProcess = true)]
    public void AfterAPlayedLevelTheMergeScreenOffersTheMysteryBoxAndPlayOffersTheLuckToken()
    {
        // The fourth level with two buffs unlocked (the next buff is not due, so the chest ends in the win
        // panel), the best arrow at tier 3 and a row of tier-2 arrows, leaving the grid room for the box.
        var data = Seed(new Dictionary<string, int>
        {
            ["LevelCount"] = 3,
            [UnlockStatesManager.MaxArrowTierKey] = 3,
            [GridElement.SaveKey(0, 0)] = 2,
            [GridElement.SaveKey(0, 1)] = 2,
            [GridElement.SaveKey(0, 2)] = 2,
        }, new Dictionary<string, string> { [UnlockModifierManager.UnlockedKey] = "X2,X3" });
        var options = LaunchOptions.Parse(["--data-dir", data, "--seed", "1", "--uncapped"], out var error);
        Assert.True(options is not null, error);

        var input = new ScriptedInput();
        var player = new ScriptedPlayer(input, FrameDelta) { MaxBuysPerLevel = 2 };
        var pending = new List<string>();
        var trail = new List<string>();
        int frames = 0;
        int gameLoads = 0;
        bool hooked = false;
        GameStatesController? states = null;
        int level = 0;
        var lastState = State.NONE;
        float onSecond = 0f;
        bool rareSpawnShown = false;
        bool boxButtonUp = false;
        float popupSeen = 0f;
        float lastTap = -10f;
        float playedAt = -10f;
        string? boxShot = null;
        string? luckShot = null;
        var driver = new WindowDriver
        {
            Input = input,
            FixedDelta = FrameDelta,
            BeforeFrame = runtime =>
            {
                frames++;
                if (!hooked)
                {
                    hooked = true;
                    runtime.SceneLoaded += s => gameLoads += s.Name == "Game" ? 1 : 0;
                }

                if (input.PointerHeld && level == 2)
                {
                    input.ReleaseFinger();
                }

                // A rebuilt scene: the last level's controller is destroyed, and a destroyed object equals
                // null, so the new one is told apart by reference.
                var now = Singleton<GameStatesController>.I;
                if (now is { IsDestroyed: false } && !ReferenceEquals(now, states))
                {
                    states = now;
                    level++;
                    player.NewLevel();
                }

                if (states is { IsDestroyed: false } && states.CurrentState != lastState)
                {
                    lastState = states.CurrentState;
                    trail.Add($"{level}:{lastState}@{frames}");
                }

                if (luckShot != null || frames > FrameLimit)
                {
                    return pending.Count > 0;
                }

                if (level < 2)
                {
                    player.Think();
                    return true;
                }

                // The merge screen after the win: looked at by hand from here on, once the cover has gone.
                if (states!.CurrentState == State.Merge && Singleton<BackgroundManager>.I?.backgroundCanvasGroup is { Alpha: > 0f })
                {
                    return true;
                }

                // Half a minute is more than the box, Play and the spin take.
                onSecond += FrameDelta;
                if (onSecond > 30f)
                {
                    return pending.Count > 0;
                }

                rareSpawnShown |= RareFreeBuyButtonManager.Instance?.freeRareSpawnButton is { SceneObject.ActiveInHierarchy: true };
                // An offer popup grows in over a second, then its close button is pressed (again a second
                // later should it still stand).
                var popup = SceneObject.FindAllOfType<RewardedOfferPopup>().FirstOrDefault(p => p.panelObject!.ActiveInHierarchy);
                popupSeen = popup != null ? popupSeen + FrameDelta : 0f;
                if (popup != null)
                {
                    if (popupSeen > 1.5f && popupSeen - lastTap > 1f)
                    {
                        Click(input, popup.closeButton!);
                        lastTap = popupSeen;
                    }

                    return true;
                }

                var box = GridMysteryBoxManager.Instance;
                if (boxShot == null && box is { gridMysteryBox.IsDestroyed: false, counting: true } && box.lifeCounter < box.boxLife - 1f)
                {
                    boxButtonUp = box.mysteryBoxAdButton!.SceneObject.ActiveInHierarchy;
                    boxShot = Shot("mystery-box.png", pending);
                    return true;
                }

                // Play once the box has been seen, pressed again should the merge screen still stand.
                var grid = Singleton<GridMerge>.I!;
                if (boxShot != null && states.CurrentState == State.Merge && grid.canPlayButton && onSecond - playedAt > 2f)
                {
                    Click(input, grid.playButton!);
                    playedAt = onSecond;
                    return true;
                }

                var luck = SlotMachineLuckTokenManager.Instance;
                if (playedAt > 0f && luck?.boosterAdButtonTop is { SceneObject.ActiveInHierarchy: true } && luck.lifeCounter < luck.boxLife - 1f)
                {
                    luckShot = Shot("luck-token.png", pending);
                }

                return true;
            },
            AfterDraw = (_, save) =>
            {
                foreach (var path in pending)
                {
                    Assert.True(save(path), "could not save " + path);
                }

                pending.Clear();
            },
        };

        Assert.Equal(ExitCodes.Ok, DesktopApp.Run(options!, driver: driver));
        string context = $"{frames} frames; {string.Join(" ", trail)}";
        Assert.True(trail.Exists(s => s.StartsWith("1:Win@", StringComparison.Ordinal)), "the first level was won: " + context);

        // The win's way back to the merge screen loads the game scene once: the launch's load and that one.
        Assert.Equal(2, gameLoads);
        Assert.True(rareSpawnShown, "the free rare spawn was offered: " + context);
        Assert.True(boxShot != null, "the mystery box came: " + context);
        Assert.True(boxButtonUp, "the box's video button is up with it");
        WindowRunTests.AssertLooksDrawn(PngImage.Read(boxShot!));
        Assert.True(luckShot != null, "the luck token came with the first spin: " + context);
        WindowRunTests.AssertLooksDrawn(PngImage.Read(luckShot!));
    }

    [DisplayFact(InProcess = true)]
    public void TheBonusLevelsChestStandsOnTheRoadAndPaysItsCoinsOnceItsGuardHasFallen()
    {
        // The first bonus level (the eleventh), with room on the saved grid for the chest's gifts: the chest
        // stands behind its guard near the road's end and opens once the guard has fallen.
        var data = Seed(new Dictionary<string, int> { ["LevelCount"] = 10 });
        var options = LaunchOptions.Parse(["--data-dir", data, "--seed", "1", "--uncapped"], out var error);
        Assert.True(options is not null, error);

        var input = new ScriptedInput();
        var player = new ScriptedPlayer(input, FrameDelta);
        var pending = new List<string>();
        int frames = 0;
        bool done = false;
        string? shot = null;
        int coinsAtOpen = -1;
        int coinsAfter = -1;
        float sinceOpen = 0f;
        var driver = new WindowDriver
        {
            Input = input,
            FixedDelta = FrameDelta,
            BeforeFrame = _ =>
            {
                frames++;
                if (done || frames > FrameLimit)
                {
                    return pending.Count > 0;
                }

                player.Think();
                var chest = SceneObject.FindFirstOfType<ChestHolder>();
                var wallet = Singleton<CurrencyManager>.I;
                var runner = Singleton<PlayerMovementController>.I;
                if (chest == null || wallet == null)
                {
                    return true;
                }

                // The chest and its guard ahead on the road, as the runner comes up to them.
                if (shot == null && runner != null && Singleton<GameStatesController>.I is { CurrentState: State.Runner }
                    && Vector3.Distance(runner.Transform.Position, chest.Transform.Position) < 16f)
                {
                    shot = Shot("bonus-chest.png", pending);
                }

                if (!chest.isOpened)
                {
                    return true;
                }

                sinceOpen += FrameDelta;
                if (coinsAtOpen < 0)
                {
                    coinsAtOpen = wallet.inGameCoinContainer.currentPreciseCoin;
                }

                // Every pickup flies to the counter within a few seconds of the last throw.
                if (sinceOpen > 8f)
                {
                    coinsAfter = wallet.inGameCoinContainer.currentPreciseCoin;
                    done = true;
                }

                return true;
            },
            AfterDraw = (_, save) =>
            {
                foreach (var path in pending)
                {
                    Assert.True(save(path), "could not save " + path);
                }

                pending.Clear();
            },
        };

        Assert.Equal(ExitCodes.Ok, DesktopApp.Run(options!, driver: driver));
        Assert.True(coinsAtOpen >= 0, $"the bonus chest never opened ({frames} frames)");
        Assert.NotNull(shot);
        WindowRunTests.AssertLooksDrawn(PngImage.Read(shot!));

        // The chest's fifteen coins of 10 reached the level's counter.
        Assert.True(coinsAfter >= coinsAtOpen + 150, $"coins {coinsAtOpen} at the opening, {coinsAfter} after");
    }

    private static string Shot(string name, List<string> pending)
    {
        var path = Path.Combine(DesktopProcess.ScreenshotFolder, name);
        pending.Add(path);
        return path;
    }
}
