/*
 * Plays the shipped merge screen with simulated clicks and stepped frames. OpenWith writes the
 * stored values to disk, opens the game on them and waits until the grid is ready; a test then
 * clicks, steps or waits for a condition and reads the scene objects. The number of steps matters,
 * as some checks must catch an animation midway and others its end. Stored cells are keyed row
 * first while the Cell helper takes the column first, so SaveKey(0, 2) and Cell(grid, 2, 0) mean
 * the same cell.
 */
using System.Text.Json;
using Fletchline.Engine;
using State = GameStatesController.State;

namespace Fletchline.Game.Tests.Meta;

/// <summary>
/// The shipped merge screen as a player meets it, headless: a quick click buys, a refused purchase shows
/// why, an arrow's number follows its tier through a merge, and arrows shrink into the bow as they enter it.
/// </summary>
public sealed class MergeScreenFeedbackTests
{
    // A game whose stored values are set before it opens.
    private static GameFixture OpenWith(Dictionary<string, int> ints)
    {
        // The file has to be in place before the game is built on this directory. Values not in
        // the dictionary are simply not stored, so an empty dictionary gives a first start.
        var data = GameFixture.NewDataDirectory();
        var prefs = new { format = 1, ints, floats = new Dictionary<string, float>(), strings = new Dictionary<string, string>() };
        File.WriteAllText(Path.Combine(data, "prefs.json"), JsonSerializer.Serialize(prefs));
        var game = new GameFixture(dataDirectory: data);
        try
        {
            game.Open();
            // Any one of the three signs will do, since the stored grid decides which appears: an
            // empty grid on the first level, for instance, comes up with the play button hidden.
            // The further 40 steps let the screen settle before a test measures it.
            game.Until("the grid restored", () => Singleton<GridMerge>.I!.rewardedSpawnAvailable || Singleton<GridMerge>.I!.playButtonHiddden || Singleton<GridMerge>.I!.CheckCanGo(), 120);
            game.Host.Step(40);
            return game;
        }
        catch
        {
            // The caller's using takes over only once this method has returned, so a game that
            // fails to open has to be disposed here. The bare throw keeps the stack trace.
            game.Dispose();
            throw;
        }
    }

    [Fact]
    public void AQuickClickOnTheCoinButtonBuysTheFirstArrowAndBringsPlayBack()
    {
        using var game = OpenWith(new Dictionary<string, int>());
        var grid = Singleton<GridMerge>.I!;
        Assert.True(grid.playButtonHiddden);
        Assert.True(grid.tutorialObj!.ActiveSelf, "the first level's hint is up while the grid is empty");

        // Press and release between two frames, as a quick click or a touchpad tap reports them.
        game.Step("quick click on the coin button", () => game.Host.Script.QuickClick(UiCoordinates.GetScreenCenter(grid.spawnButton!.Transform)));
        game.Host.Step(3);
        Assert.True(grid.CheckCanGo(), "the click bought an arrow");
        Assert.False(grid.tutorialObj.ActiveSelf);
        Assert.True(grid.playButton!.SceneObject.ActiveSelf);
        Assert.Empty(game.Lines);
    }

    [Fact]
    public void ARefusedPurchaseBumpsTheButtonAndTheTotalAndFlashesThemRed()
    {
        // Level 2, past the free step: an arrow costs 100 and the wallet is empty.
        using var game = OpenWith(new Dictionary<string, int>
        {
            ["LevelCount"] = 1,
            ["current_bullet_spawn_state"] = 1,
            [GridElement.SaveKey(0, 0)] = 0,
        });
        var grid = Singleton<GridMerge>.I!;
        var wallet = Singleton<CurrencyManager>.I!;
        var total = wallet.totalCoinContainer.currencyTextObjects[0].currencyText!;
        var price = Singleton<BulletLevelController>.I!.buyText!;
        var button = grid.spawnButton!.Transform;
        // The resting colours are read before the click, because they serve twice: to measure the
        // flash and to check that it fades.
        var totalRest = total.Color;
        var priceRest = price.Color;
        Assert.Equal("100", price.Text);
        Assert.NotNull(grid.buyButtonInsufficientFlash);
        int empty = grid.GetEmptyCount();

        game.Step("click the coin button with no coins", () => game.ClickOnScreen(grid.spawnButton!));
        // Six steps land inside the bump and the flash. Turning red shows as a loss of green, so
        // the checks below ask for a drop of more than 0.2 in G.
        game.Host.Step(6);
        Assert.True(total.Transform.LocalScale.X > 1.05f, "the total bumps");
        Assert.True(button.LocalScale.X > 1.02f, "the button bumps");
        Assert.True(total.Color.G < totalRest.G - 0.2f, "the total flashes red");
        Assert.True(price.Color.G < priceRest.G - 0.2f, "the price flashes red");

        // Nothing was bought, and everything settles back (a blend's last step falls within its time, a
        // shade short of its end).
        game.Host.Step(90);
        // The same number of empty cells as before the click means that no arrow was placed.
        Assert.Equal(empty, grid.GetEmptyCount());
        Assert.Equal(0, wallet.totalCoinContainer.currentPreciseCoin);
        Assert.Equal(1f, total.Transform.LocalScale.X, 3);
        AssertNear(totalRest, total.Color);
        AssertNear(priceRest, price.Color);
        Assert.Empty(game.Lines);
    }

    [Fact]
    public void AnArrowsNumberFollowsItsTierThroughAMerge()
    {
        using var game = OpenWith(new Dictionary<string, int>
        {
            ["LevelCount"] = 1,
            ["max_arrow_tier"] = 3,
            [GridElement.SaveKey(0, 0)] = 0,
            [GridElement.SaveKey(0, 1)] = 0,
            [GridElement.SaveKey(0, 2)] = 3,
        });
        var grid = Singleton<GridMerge>.I!;
        var a = Cell(grid, 0, 0);
        var b = Cell(grid, 1, 0);
        // The text is the level plus one, so the stored levels 0, 0 and 3 read as "1", "1" and
        // "4".
        Assert.Equal("1", Number(a));
        Assert.Equal("1", Number(b));
        Assert.Equal("4", Number(Cell(grid, 2, 0)));

        // Tap one, then the other: the pair becomes one arrow of the next tier, whose look shows 2 and bumps.
        game.Step("tap the first arrow", () => ClickWorld(game, a));
        game.Host.Step(10);
        game.Step("tap the second", () => ClickWorld(game, b));
        // Four steps are few enough that the merge bump is still running when it is checked. The
        // 40 steps further down let it end, and the scale must then be back at 1.
        game.Host.Step(4);
        // The arrow moves into the cell tapped second: the first cell is left empty and the second
        // goes from level 0 to 1.
        Assert.Null(a.currentBullet);
        Assert.Equal(1, b.currentBullet!.Level);
        Assert.Equal("2", Number(b));
        var look = b.currentBullet.bulletVisual!;
        Assert.True(look.mergeBump!.IsRunning, "the new arrow's merge bump plays");
        Assert.True(b.currentBullet.bulletMergeParticleHolder!.ActiveSelf, "the merge sparks play");
        game.Host.Step(40);
        Assert.Equal(1f, look.mergeBump.Transform.LocalScale.X, 3);
        Assert.Empty(game.Lines);
    }

    [Fact]
    public void PlayPressedWithAnArrowLiftedTakesTheMergeMarksOffTheArrowsGoingToTheBow()
    {
        using var game = OpenWith(new Dictionary<string, int>
        {
            ["LevelCount"] = 1,
            [GridElement.SaveKey(0, 0)] = 0,
            [GridElement.SaveKey(0, 1)] = 0,
            [GridElement.SaveKey(0, 2)] = 0,
        });
        var grid = Singleton<GridMerge>.I!;
        // Kept as references to the arrows, because the test follows them out of their cells after
        // Play is pressed.
        var arrows = new[] { Cell(grid, 0, 0).currentBullet!, Cell(grid, 1, 0).currentBullet!, Cell(grid, 2, 0).currentBullet! };
        game.Step("lift the first arrow", () => ClickWorld(game, Cell(grid, 0, 0)));
        game.Host.Step(10);
        Assert.True(arrows[1].bulletCanMergeObj!.ActiveSelf, "the lifted arrow marks the arrows it can merge with");

        game.Step("press Play with it still lifted", () => game.ClickOnScreen(grid.playButton!));
        // Waiting for the third arrow's state puts the check in the flight itself. Right after the
        // click the arrows might not have left yet.
        game.Until("the arrows fly to the bow", () => arrows[2].CurrentState == BulletMerge.State.ToBow, 900);
        foreach (var arrow in arrows)
        {
            Assert.False(arrow.bulletCanMergeObj!.ActiveSelf, $"{arrow.Name} goes to the bow with a merge mark");
        }

        Assert.Empty(game.Lines);
    }

    [Fact]
    public void ArrowsShrinkAwayAsTheyEnterTheBowWhichBumpsAndSparks()
    {
        using var game = OpenWith(new Dictionary<string, int>
        {
            ["LevelCount"] = 1,
            [GridElement.SaveKey(0, 0)] = 1,
            [GridElement.SaveKey(0, 1)] = 0,
        });
        var grid = Singleton<GridMerge>.I!;
        var first = Cell(grid, 0, 0).currentBullet!;
        var insert = grid.bulletInsertBump!.Transform;
        game.Step("press Play", () => game.ClickOnScreen(grid.playButton!));

        // The flight ends at the bow; the arrow then shrinks to nothing before it is gone.
        game.Until("the first arrow flies to the bow", () => first.CurrentState == BulletMerge.State.ToBow, 900);
        // This wait works only after the one above: before a flight starts there is no routine
        // either, and the condition would be met at once.
        game.Until("it reached the bow", () => first.toBowRoutine == null, 240);
        // The shrinking is measured against the scale on arrival. An arrow that arrives at 1.3
        // must be below 1.04 six steps later.
        float reached = first.Transform.LocalScale.X;
        game.Host.Step(6);
        Assert.True(first != null && first.Transform.LocalScale.X < reached * 0.8f, $"the arrow shrinks at the bow ({reached} then {(first == null ? 0f : first.Transform.LocalScale.X)})");
        // Either condition ends the wait, since the arrow may be destroyed at any step and its
        // scale must not be read after that.
        game.Until("it shrank away and entered", () => first == null || first.IsDestroyed, 60);
        game.Host.Step(1);
        // One sign is enough, the bump on the insert point or the active particle holder, so the
        // check does not hang on the exact step at which each of them shows.
        Assert.True(insert.LocalScale.X > 1.01f || grid.bulletInsertParticleHolder!.ActiveSelf, "the bow answers the arrow");
        game.Until("the run starts", () => GameFixture.States.CurrentState == State.Runner, 900);
        Assert.Empty(game.Lines);
    }

    /// <summary>
    /// Compares the largest difference over the four channels, alpha included, so one channel that
    /// is off cannot be averaged away. The limit of 0.03 is just under 8 steps on a scale of 255.
    /// </summary>
    private static void AssertNear(Color expected, Color actual)
    {
        float off = MathF.Max(MathF.Max(MathF.Abs(expected.R - actual.R), MathF.Abs(expected.G - actual.G)), MathF.Max(MathF.Abs(expected.B - actual.B), MathF.Abs(expected.A - actual.A)));
        Assert.True(off < 0.03f, $"{actual} is not back at {expected}");
    }

    private static GridElement Cell(GridMerge grid, int column, int row) => grid.columns[column].elements[row];

    /// <summary>
    /// Needs a cell that holds an arrow with a look; an empty one ends in a null reference.
    /// Inactive children are searched, so the number is found even while its text is hidden.
    /// </summary>
    private static string Number(GridElement cell) =>
        cell.currentBullet!.bulletVisual!.levelTextObj!.GetComponentInChildren<WorldText>(true)!.Text;

    /// <summary>
    /// Projects the cell through the main camera as it stands at this moment and drops the depth,
    /// so the point is worked out anew for each click.
    /// </summary>
    private static void ClickWorld(GameFixture game, GridElement cell)
    {
        var p = Camera.Main!.WorldToScreenPoint(cell.Transform.Position);
        game.Host.Click(new System.Numerics.Vector2(p.X, p.Y));
    }
}
