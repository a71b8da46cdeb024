using System.Numerics;
using Fletchline.Engine;
using State = GameStatesController.State;

namespace Fletchline.Game.Tests.Play;

/// <summary>
/// The start of level 1's run as the player sees it: the camera swings from the merge screen to the
/// runner's view and rests there for a moment before the runner sets off, so the player sees the road
/// ahead before it moves.
/// </summary>
public sealed class RunStartTests
{
    // What a player takes in as a settled view before anything moves.
    private const float RestBeforeTheRun = 0.25f;

    [Fact]
    public void TheCameraRestsOnTheRunnersViewBeforeTheRunnerMoves()
    {
        using var game = new GameFixture();
        var player = new ScriptedPlayer(game.Host);
        game.Step("open the loading scene", () => Assert.True(game.Host.Start(), "the first scene could not be built"));
        game.Until("merge screen of level 1 shown", () => GameFixture.MergeScreenShown, 1200);

        var states = GameFixture.States;
        var runner = Singleton<PlayerMovementController>.I!;
        var start = runner.Transform.Position;
        var camera = Camera.Main!.Transform;
        var last = camera.Position;
        float still = 0f;
        game.Until("the runner moves off", () =>
        {
            player.Step();
            if (Vector3.Distance(runner.Transform.Position, start) > 0.0005f)
            {
                return true;
            }

            var now = camera.Position;
            still = Vector3.Distance(now, last) < 0.0005f ? still + game.Host.FixedDelta : 0f;
            last = now;
            return false;
        }, 60 * 60);

        Assert.Equal(State.Runner, states.CurrentState);
        Assert.True(Vector3.Distance(camera.Position, states.camRunner!.Position) < 0.05f, $"the camera stood at {camera.Position}, not at the runner's view {states.camRunner.Position}");
        Assert.True(still >= RestBeforeTheRun, $"the camera had rested for {still:0.00} s when the runner set off");
    }
}
