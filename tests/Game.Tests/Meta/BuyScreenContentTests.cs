using Fletchline.Engine;
using Fletchline.Engine.Content;

namespace Fletchline.Game.Tests.Meta;

/// <summary>The shipped merge-screen controls load, wire themselves and drive the grid's buttons.</summary>
public sealed class BuyScreenContentTests
{
    [Fact]
    public void TheBuyingControlsComeUpWiredAndTheCoinButtonBuys()
    {
        SceneObject? screen = null;
        using var rig = new GridMergeFixture(coins: 1000, beforeStart: r =>
        {
            // The template brings its own spawn steps; the fixture's stand-alone ones go.
            EngineObject.DestroyImmediate(r.Spawn.SceneObject);
            var library = new ContentLibrary(RepoPaths.Content, typeof(GridMerge).Assembly);
            var canvas = new SceneObject("UI", rect: true);
            canvas.AddComponent<Canvas>();
            screen = EngineObject.Instantiate(library.GetTemplate("MergeScreenUI"), canvas.Transform, false);
            EngineObject.Instantiate(library.GetTemplate("BowDisplay"));
            r.Grid.spawnButton = screen.Transform.Find("CoinSpawn/ButtonParent/SpawnButton")!.GetComponent<UiButton>();
            r.Grid.spawnButtonWithAd = screen.Transform.Find("RewardedSpawn/ButtonParent/SpawnButtonWithAd")!.GetComponent<UiButton>();
            r.Grid.buyButtonSuccessBump = r.Grid.spawnButton!.GetComponent<BumpGeneric>();
            r.Table.buyText = screen.Transform.Find("CoinSpawn/ButtonParent/SpawnButton/Price")!.GetComponent<UiText>();
        });

        var steps = BulletSpawnLevelController.Instance!;
        Assert.Equal(5, steps.bulletSpawnSteps.Length);
        Assert.NotNull(steps.imageFill);
        Assert.NotNull(steps.stepRatioText);

        // The first step is free: the label says so and a tap buys without coins.
        rig.Table.UpdateBuyText();
        Assert.Equal("免费", rig.Table.buyText!.Text);
        rig.Grid.spawnButton!.Click();
        rig.Frames(2);
        Assert.Equal(1000, rig.Coins);
        Assert.Equal(8, rig.Grid.GetEmptyCount());
        Assert.DoesNotContain(rig.Warnings, w => w.Contains("MergeScreenUI", StringComparison.Ordinal) || w.Contains("BowDisplay", StringComparison.Ordinal));
    }
}
