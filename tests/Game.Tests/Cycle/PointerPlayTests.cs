using System.Numerics;
using Fletchline.Engine;
using State = GameStatesController.State;

namespace Fletchline.Game.Tests.Cycle;

/// <summary>A level played with the pointer and the developer win key, as in the window.</summary>
public sealed class PointerPlayTests
{
    // The centre of a button in game-area pixels (origin bottom-left), from its rectangle on the 1080 x 1920 canvas.
    private static Vector2 PixelCentre(UiButton button)
    {
        var rect = (RectTransform)button.Transform;
        var canvasRect = (RectTransform)rect.GetComponentInParent<Canvas>()!.Transform;
        var size = new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight);
        var chain = new List<RectTransform>();
        for (var t = rect; !ReferenceEquals(t, canvasRect); t = (RectTransform)t.Parent!)
        {
            chain.Add(t);
        }

        var min = Vector2.Zero;
        for (int k = chain.Count - 1; k >= 0; k--)
        {
            var (m, s) = chain[k].ComputeRect(size);
            min += m;
            size = s;
        }

        var centre = (min + size * 0.5f) / new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight);
        return centre * new Vector2(Screen.Width, Screen.Height);
    }

    [Fact]
    public void PlayWinAndContinueWithTheMouseLoadsLevelTwo()
    {
        using var game = new CycleGame(dev: true).Open();
        var host = game.Host;
        var states = CycleGame.States;
        var grid = Singleton<GridMerge>.I!;

        // The first level opens on an empty grid with Play hidden; the first arrow is free and brings Play back.
        Assert.True(host.StepUntil(() => grid.playButtonHiddden, 120), "the empty first level did not hide Play");
        host.Click(PixelCentre(grid.spawnButton!));
        Assert.True(host.StepUntil(() => grid.playButton!.IsActiveAndEnabled, 60), "buying an arrow did not bring Play back");
        host.Click(PixelCentre(grid.playButton!));
        Assert.True(host.StepUntil(() => states.CurrentState == State.Runner, 300), "the play button did not start the run");

        host.Script.TapKey(Key.Y);
        host.Step();
        Assert.Equal(State.Win, states.CurrentState);
        host.StepSeconds(0.7f);
        host.Click(PixelCentre(CycleGame.Ui.noAdWinToBeforeButton!));
        Assert.Equal(State.WinToMerge, states.CurrentState);
        game.WaitForReload(states);
        Assert.Equal("关卡 2", CycleGame.Ui.levelTexts[0].Text);
    }
}
