/*
 * Taps three cheat keys in one game and compares the state or the bow's fire rate after each with
 * what the switch allows.
 */
using Fletchline.Engine;
using State = GameStatesController.State;

namespace Fletchline.Game.Tests.Cycle;

/// <summary>The cheat keys act only in developer mode.</summary>
public sealed class DeveloperKeysTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void KeysActOnlyWithTheDeveloperSwitch(bool dev)
    {
        using var game = new GameFixture(dev).Open();
        var states = GameFixture.States;

        // Key 1 fails the level in any phase, the merge screen included.
        game.Host.Script.TapKey(Key.Alpha1);
        game.Host.Step();
        Assert.Equal(dev ? State.Lose : State.Merge, states.CurrentState);
        // With the switch the level has just been failed; the hand-over has to begin from the
        // merge state.
        states.CurrentState = State.Merge;

        game.HandOverToRun();
        var bow = Singleton<GunChanger>.I!.guns[0];
        game.Host.Script.TapKey(Key.Alpha2);
        game.Host.Step();
        // One tap adds 0.4 to the starting 0.5.
        Assert.Equal(dev ? 0.9f : 0.5f, bow.CurrentFireRatePercentage, 4);
        game.Host.Script.TapKey(Key.Y);
        game.Host.Step();
        Assert.Equal(dev ? State.Win : State.Runner, states.CurrentState);
    }
}
