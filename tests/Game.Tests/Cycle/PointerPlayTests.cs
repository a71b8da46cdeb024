/*
 * Plays the first level through the input path rather than by calling the controller: pointer
 * purchase and play, the developer key for the win, then a click on the continue button. It ends
 * by checking that the reloaded scene shows level two.
 */
using System.Numerics;
using Fletchline.Engine;
using State = GameStatesController.State;

namespace Fletchline.Game.Tests.Cycle;

/// <summary>A level played with the pointer and the developer win key, as in the window.</summary>
public sealed class PointerPlayTests
{
    [Fact]
    public void PlayWinAndContinueWithTheMouseLoadsLevelTwo()
    {
        using var game = new GameFixture(dev: true).Open();
        var host = game.Host;
        var states = GameFixture.States;
        game.BuyFirstArrowAndPlayWithThePointer();

        host.Script.TapKey(Key.Y);
        host.Step();
        Assert.Equal(State.Win, states.CurrentState);
        host.StepSeconds(0.7f);
        game.ClickOnScreen(GameFixture.Ui.noAdWinToBeforeButton!);
        Assert.Equal(State.WinToMerge, states.CurrentState);
        game.WaitForReload(states);
        // Ui is read again here because the scene has been reloaded since the click.
        Assert.Equal("关卡 2", GameFixture.Ui.levelTexts[0].Text);
    }
}
