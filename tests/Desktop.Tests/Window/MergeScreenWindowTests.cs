/*
 * Plays short scenes of the real game and checks both what the objects say and that the
 * screenshots look drawn. Most tests seed a data folder, then hand Run a callback that gets the
 * time, the scripted input and a save function, and that returns false to end the run. The
 * callback works as a small state machine: it clicks, waits, and copies texts and flags into
 * locals, which are asserted only after Run has returned. Each callback that waits for something
 * on screen also has a time limit, so a step that never comes shows up as a failed assertion. The
 * last test instead starts the game as its own process, clicks with xdotool and watches prefs.json
 * for the result.
 */
using System.Diagnostics;
using System.Numerics;
using Fletchline.Desktop.Tests.Support;
using Fletchline.Engine;
using static Fletchline.Desktop.Tests.Support.WindowPlay;
using State = GameStatesController.State;

namespace Fletchline.Desktop.Tests.Window;

/// <summary>
/// What a new player sees on the merge screen and the panels around it, in the real window, each from a
/// data folder set up for it and driven by the pointer: numbered arrows of three tiers, a merge in
/// progress, the labelled step and bow bars, the first level's hint, the settings panel, the win panel
/// with the level's coins; and a quick click of the real mouse, sent through the window system.
/// </summary>
public sealed class MergeScreenWindowTests
{
    [DisplayFact(InProcess = true)]
    public void NumberedArrowsOfThreeTiersAndAMergeThatBumpsTheNewArrow()
    {
        // SaveKey takes the row first and Cell the column first: SaveKey(0, 2) is read back below
        // as Cell(grid, 2, 0). Saved tiers count from 0, so the value 1 there shows as "2" on the
        // arrow.
        var data = Seed(new Dictionary<string, int>
        {
            ["LevelCount"] = 2,
            ["max_arrow_tier"] = 2,
            [GridElement.SaveKey(0, 0)] = 0,
            [GridElement.SaveKey(0, 1)] = 0,
            [GridElement.SaveKey(0, 2)] = 1,
            [GridElement.SaveKey(1, 0)] = 2,
            [GridElement.SaveKey(1, 1)] = 1,
        });

        var shots = new List<string>();
        string[]? numbers = null;
        string? merged = null;
        float bump = 1f;
        int step = 0;
        float at = 0f;
        Run(data, (t, input, save) =>
        {
            var grid = Singleton<GridMerge>.I!;
            if (step == 0 && t > 1.2f && grid.CheckCanGo())
            {
                // Picks one arrow of each seeded tier, saved as 0, 1 and 2, before any tap changes
                // the grid.
                numbers = [Number(grid, 0, 0), Number(grid, 2, 0), Number(grid, 0, 1)];
                shots.Add(save("merge-arrows.png"));
                step = 1;
                at = t;
            }
            else if (step == 1 && t > at + 0.2f)
            {
                // Tap one tier-1 arrow, then the other: they merge into a tier-2 arrow.
                ClickWorld(input, Cell(grid, 0, 0).Transform.Position);
                step = 2;
                at = t;
            }
            else if (step == 2 && t > at + 0.3f)
            {
                // The merged arrow is looked for in this cell, the one tapped second.
                ClickWorld(input, Cell(grid, 1, 0).Transform.Position);
                step = 3;
                at = t;
            }
            else if (step == 3 && t > at + 0.12f)
            {
                // Read 0.12 s after the second tap, while the new arrow is still scaled by its
                // bump; a later look could find it back at 1.
                var look = Cell(grid, 1, 0).currentBullet!.bulletVisual!;
                bump = look.mergeBump!.Transform.LocalScale.X;
                merged = Number(grid, 1, 0);
                shots.Add(save("merge-bump.png"));
                step = 4;
            }

            return step < 4 && t < 20f;
        });

        // Tier 1, 2 and 3 arrows show 1, 2 and 3; the merged pair of tier 1 shows 2 while its bump plays.
        Assert.Equal(["1", "2", "3"], numbers!);
        Assert.Equal("2", merged);
        // Compared to two decimals, so a scale of 1.004 would still count as 1. The starting value
        // of 1 makes this fail too if the merge step is never reached.
        Assert.NotEqual(1f, bump, 2);
        Assert.Equal(2, shots.Count);
        foreach (var shot in shots)
        {
            WindowRunTests.AssertLooksDrawn(PngImage.Read(shot));
        }
    }

    [DisplayFact(InProcess = true)]
    public void TheStepBarAndTheBowBarSayWhatTheyCount()
    {
        // The spawn count of 3 seeded here is the 3 in the expected "3 / 16".
        var data = Seed(new Dictionary<string, int>
        {
            ["LevelCount"] = 2,
            ["current_bullet_spawn_state"] = 1,
            ["current_bullet_spawn_count"] = 3,
            ["CurrentPrecise_totalCoin"] = 900,
            [GridElement.SaveKey(0, 0)] = 1,
            [GridElement.SaveKey(0, 1)] = 0,
            [GridElement.SaveKey(0, 2)] = 2,
        });

        var shots = new List<string>();
        string? stepLabel = null;
        string? bowLabel = null;
        float pressedAt = -1f;
        Run(data, (t, input, save) =>
        {
            var grid = Singleton<GridMerge>.I!;
            // A negative pressedAt means Play has not been pressed, so this block runs once. The
            // step bar is read and pictured before the click, which leaves the merge screen.
            if (pressedAt < 0f && t > 1.2f)
            {
                var steps = grid.bulletRatioBar!;
                stepLabel = TextOf(steps, "Label") + " " + TextOf(steps, "Ratio");
                shots.Add(save("merge-bars.png"));
                Click(input, grid.playButton!);
                pressedAt = t;
            }

            var bar = Singleton<MergeProgressBarController>.I?.fillImage?.Transform.Parent;
            // The bow bar may not exist yet or may be hidden, hence the null checks and the test
            // of the whole hierarchy. The shot also waits until currentLevelTotal is above 2.
            if (pressedAt > 0f && shots.Count == 1 && bar != null && bar.SceneObject.ActiveInHierarchy
                && Singleton<MergeGunController>.I!.currentLevelTotal > 2)
            {
                bowLabel = TextOf(bar, "Caption");
                shots.Add(save("handover-bow-bar.png"));
            }

            return shots.Count < 2 && t < 30f;
        });

        Assert.Equal("升级 3 / 16", stepLabel);
        Assert.Equal("弓升级", bowLabel);
        Assert.Equal(2, shots.Count);
        foreach (var shot in shots)
        {
            WindowRunTests.AssertLooksDrawn(PngImage.Read(shot));
        }
    }

    [DisplayFact(InProcess = true)]
    public void TheFirstLevelShowsWhereToBeginAndAQuickClickOnTheBuyButtonBrings()
    {
        var data = Seed(new Dictionary<string, int>());
        string? shot = null;
        string? hint = null;
        bool playHidden = false;
        bool bought = false;
        float clickedAt = -1f;
        Run(data, (t, input, save) =>
        {
            var grid = Singleton<GridMerge>.I!;
            // The pattern fails on a null object as well as on an inactive one, so the test simply
            // waits until the hint is up.
            if (shot == null && grid.tutorialObj is { ActiveSelf: true } tutorial && t > 0.8f)
            {
                hint = TextOf(tutorial.Transform, "Text");
                // Has to be read before the click, because the purchase brings Play back.
                playHidden = !grid.playButton!.SceneObject.ActiveSelf;
                shot = save("first-level-hint.png");

                // A press and release between two frames, as a quick click brings them.
                input.QuickClick(UiCoordinates.GetScreenCenter(grid.spawnButton!.Transform));
                clickedAt = t;
            }

            if (clickedAt > 0f && t > clickedAt + 0.5f)
            {
                // Half a second after the click all three must hold together: the grid can go, the
                // hint is gone and Play is visible.
                bought = grid.CheckCanGo() && !grid.tutorialObj!.ActiveSelf && grid.playButton!.SceneObject.ActiveSelf;
                return false;
            }

            return t < 15f;
        });

        Assert.NotNull(shot);
        Assert.Contains("买", hint);
        Assert.True(playHidden, "Play is hidden while the grid is empty");
        Assert.True(bought, "the quick click bought the first arrow, which brought Play back");
        WindowRunTests.AssertLooksDrawn(PngImage.Read(shot!));
    }

    [DisplayFact(InProcess = true)]
    public void TheSettingsPanelSpeaksChineseAndCoversTheCoinCounters()
    {
        var data = Seed(new Dictionary<string, int> { ["LevelCount"] = 1, ["CurrentPrecise_totalCoin"] = 350 });
        string? shot = null;
        var labels = new List<string>();
        bool opened = false;
        Run(data, (t, input, save) =>
        {
            var settings = SceneObject.FindFirstOfType<SettingPanelController>()!;
            if (!opened && t > 1f)
            {
                Click(input, settings.openButton!);
                opened = true;
            }
            else if (opened && shot == null && settings.settingPanel!.ActiveSelf && t > 1.6f)
            {
                // The order in which the texts are found matters: the list is compared whole, so a
                // moved, extra or missing label fails the test.
                foreach (var text in settings.settingPanel.GetComponentsInChildren<UiText>())
                {
                    labels.Add(text.Text);
                }

                shot = save("settings-panel.png");
                return false;
            }

            return t < 10f;
        });

        Assert.NotNull(shot);
        Assert.Equal(["设置", "声音：开", "震动：开", "关闭"], labels);
        var image = PngImage.Read(shot!);
        WindowRunTests.AssertLooksDrawn(image);

        // The panel's backdrop darkens the coin counter's corner like the rest of the screen.
        var corner = image[60, 40];
        // Only red and green are checked, and both must stay below 110; blue may have any value.
        Assert.True(corner.R < 110 && corner.G < 110, $"the coin counter shows through the settings panel: {corner}");
    }

    [DisplayFact(InProcess = true)]
    public void TheWinPanelShowsTheCoinsTheLevelEarned()
    {
        var data = Seed(new Dictionary<string, int> { ["LevelCount"] = 2, [GridElement.SaveKey(0, 0)] = 1 });
        string? shot = null;
        string? coins = null;
        bool pressed = false;
        float wonAt = -1f;
        Run(data, (t, input, save) =>
        {
            var grid = Singleton<GridMerge>.I;
            var states = Singleton<GameStatesController>.I!;
            if (!pressed && grid != null && t > 1f)
            {
                Click(input, grid.playButton!);
                pressed = true;
            }

            if (wonAt < 0f && states.CurrentState == State.Runner)
            {
                // The win is called directly as soon as the runner state begins, so the level
                // itself is not played through.
                states.BigWin();
                wonAt = t;
            }

            var win = Singleton<UIManager>.I!.winUI!;
            if (wonAt > 0f && win.ActiveSelf && t > wonAt + 1.8f)
            {
                coins = TextOf(win.Transform, "Amount");
                shot = save("win-panel.png");
                return false;
            }

            return t < 40f;
        });

        Assert.NotNull(shot);
        // A lower bound, not an exact sum: a text that is no whole number fails as well as one
        // below 200.
        Assert.True(int.TryParse(coins, out int earned) && earned >= 200, $"the win panel shows {coins} coins");
        WindowRunTests.AssertLooksDrawn(PngImage.Read(shot!));
    }

    [DisplayFact(InProcess = true)]
    public void ACharacterTheFontLacksIsSaidOnceAndAQuestionMarkStandsIn()
    {
        // Has to be listening before Run starts, or a warning given early in the run would be
        // missed.
        using var log = new LogCapture();
        var data = Seed(new Dictionary<string, int>());
        string? shot = null;
        Run(data, (t, input, save) =>
        {
            // U+4E07 is in no text of the game, so the font was cut without it.
            Singleton<UIManager>.I!.levelTexts[0].Text = "关卡 万";
            if (t > 1f)
            {
                shot = save("missing-glyph.png");
                return false;
            }

            return true;
        });

        // The callback sets the same text on each frame for about a second, yet exactly one
        // warning may name the character.
        Assert.Single(log.Warnings, w => w.Contains("U+4E07", StringComparison.Ordinal));
        WindowRunTests.AssertLooksDrawn(PngImage.Read(shot!));
    }

    [RealMouseFact]
    public void AQuickClickOfTheRealMouseBuysTheFirstArrow()
    {
        string xdotool = RealMouseFactAttribute.Xdotool!;
        var data = Seed(new Dictionary<string, int>());
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { DesktopProcess.Executable, "--data-dir", data, "--seed", "1" })
        {
            psi.ArgumentList.Add(a);
        }

        using var game = Process.Start(psi)!;
        // Both redirected streams are drained in the background; with nobody reading, a full pipe
        // would block the game.
        _ = game.StandardOutput.ReadToEndAsync();
        _ = game.StandardError.ReadToEndAsync();
        try
        {
            string prefs = Path.Combine(data, "prefs.json");

            // The game scene writes the level's empty wallet on its first frame; the hint comes a second later.
            Assert.True(WaitFor(() => File.Exists(prefs) && File.ReadAllText(prefs).Contains("inGameCoin", StringComparison.Ordinal), 90_000), "the game scene never opened");
            Thread.Sleep(2500);
            // The search may print several window ids, one to a line, and the last is taken.
            // Without Trim the closing line break would make that last entry empty.
            string window = Xdotool(xdotool, "search", "--sync", "--pid", game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)).Trim().Split('\n')[^1];

            // The coin button's centre in the default 540 x 960 window: canvas point (240, 290) at half size.
            Xdotool(xdotool, "mousemove", "--window", window, "120", "815");
            // The pointer now rests at (120, 815): 240 / 2 = 120 across, and 960 - 290 / 2 = 815
            // down, since the canvas counts from the bottom and the window from the top.
            Xdotool(xdotool, "click", "--window", window, "1");
            // The folder was seeded without arrows, so the first cell's key can only turn up in
            // the file once an arrow has been placed there.
            Assert.True(
                WaitFor(() => File.ReadAllText(prefs).Contains(GridElement.SaveKey(0, 0), StringComparison.Ordinal), 15_000),
                "a click of a few milliseconds bought nothing");
        }
        finally
        {
            // Runs after a failed assertion too; disposing a Process only lets go of the handle
            // and would leave the game running.
            game.Kill(entireProcessTree: true);
            game.WaitForExit();
        }
    }

    // ---- the window ----

    private static GridElement Cell(GridMerge grid, int column, int row) => grid.columns[column].elements[row];

    // The number on the look of the arrow in a cell.
    private static string Number(GridMerge grid, int column, int row)
    {
        var look = Cell(grid, column, row).currentBullet!.bulletVisual!;
        return look.levelTextObj!.GetComponentInChildren<WorldText>(true)!.Text;
    }

    private static string TextOf(Transform root, string name)
    {
        // The first text with the name wins. A name that is not found throws rather than returning
        // null, so a renamed label fails with a message that says which one.
        foreach (var text in root.SceneObject.GetComponentsInChildren<UiText>(true))
        {
            if (text.Name == name)
            {
                return text.Text;
            }
        }

        throw new InvalidOperationException($"no text '{name}' under '{root.Name}'");
    }

    /// <summary>
    /// Polls about every 100 ms and returns false on timeout, leaving the message to the caller's
    /// assertion. A file that is locked or missing raises an IOException, which counts as "not
    /// yet"; other exceptions end the test.
    /// </summary>
    private static bool WaitFor(Func<bool> condition, int timeoutMs)
    {
        var clock = Stopwatch.StartNew();
        while (clock.ElapsedMilliseconds < timeoutMs)
        {
            try
            {
                if (condition())
                {
                    return true;
                }
            }
            catch (IOException)
            {
                // The game is writing the file just now.
            }

            Thread.Sleep(100);
        }

        return false;
    }

    private static string Xdotool(string xdotool, params string[] args)
    {
        var psi = new ProcessStartInfo(xdotool) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }

        using var p = Process.Start(psi)!;
        string output = p.StandardOutput.ReadToEnd();
        string errors = p.StandardError.ReadToEnd();
        // The exit has to be confirmed before the next line, as ExitCode throws while the process
        // is still running.
        Assert.True(p.WaitForExit(30_000), "xdotool did not answer");
        Assert.True(p.ExitCode == 0, $"xdotool {string.Join(' ', args)}: {errors}");
        return output;
    }
}
