using System.Numerics;
using Fletchline.Engine;
using State = GameStatesController.State;

namespace Fletchline.Game.Tests.Play;

/// <summary>
/// Level 7's first pole: the runner stops in front of it and stands until arrows have turned it through
/// its whole angle. The way out is the player's own steering: arrows loosed from a lane beside the pole
/// fly past it and the runner keeps standing; steered into the pole's lane, its arrows turn the pole and
/// the runner rides on at the speed it had.
/// </summary>
public sealed class PoleStopTests
{
    [Fact]
    public void TheRunnerStandsAtThePoleUntilSteeredIntoItsLaneAndRidesOnOnceItIsFull()
    {
        using var game = new GameFixture();
        game.Host.Runtime.Prefs.SetInt(LevelManager.LevelCountKey, 6);
        game.Host.Runtime.Prefs.SetInt(CurrencyContainer.KeyPrefix + CurrencyManager.TotalCoinName, 3000);
        game.Open();
        var player = new ScriptedPlayer(game.Host) { Passive = true };
        player.NewLevel();
        game.Until("the player buys arrows and presses Play", () =>
        {
            player.Think();
            return GameFixture.States.CurrentState == State.Runner;
        }, 60 * 30);
        var stop = game.Step("find the pole's stop", () => Assert.Single(SceneObject.FindAllOfType<PoleTutorialSpeedTrigger>()));
        var pole = stop.pole!;
        var runner = Singleton<PlayerMovementController>.I!;
        var shooter = Singleton<PlayerShooter>.I!;
        var states = GameFixture.States;

        // Shooting from the lane across the road from the pole, clear of the walkers on the way there.
        float away = -pole.Transform.Position.X;
        game.Host.Script.PressFinger(FingerFor(shooter, away));
        game.Until("the runner reaches the pole's stop", () => stop.didActivate, 60 * 40);
        game.Step("the runner stopped for the pole", () =>
        {
            Assert.Equal(State.Runner, states.CurrentState);
            Assert.Equal(0f, runner.targetSpeed);
            Assert.True(stop.beforeSpeed > 0f, "no speed kept to ride on with");
        });

        game.Host.StepSeconds(2f);
        float standZ = runner.Transform.Position.Z;
        game.Host.StepSeconds(4f);
        game.Step("shooting past the pole, the runner stands and the level goes on", () =>
        {
            Assert.False(pole.didFinish, "arrows from the far lane turned the pole");
            Assert.InRange(runner.Transform.Position.Z - standZ, -0.01f, 0.01f);
            Assert.Equal(State.Runner, states.CurrentState);
        });

        // Steered into the pole's lane while standing, the same held finger turns it.
        const float bowOffset = 0.45f;
        game.Host.Script.MoveFinger(FingerFor(shooter, pole.Transform.Position.X - bowOffset));
        game.Context = () => $"runner x {runner.Transform.Position.X:0.00} z {runner.Transform.Position.Z:0.00}, pole x {pole.Transform.Position.X:0.00} share {pole.GetPercentage():0.000} spin {pole.currentAngularVelocity:0.0}, magazine {Singleton<MagazineController>.I?.bullets.Count}, shots {Singleton<MagazineController>.I?.shotCount}";
        game.Until("the steered runner's arrows fill the pole", () => pole.didFinish, 60 * 12);
        game.Step("the runner took its earlier speed again", () => Assert.Equal(stop.beforeSpeed, runner.targetSpeed));
        game.Until("the runner rides on past the pole", () => runner.Transform.Position.Z > pole.Transform.Position.Z, 60 * 6);
        Assert.Equal(State.Runner, states.CurrentState);
    }

    // The finger's screen point that steers the runner to world x: the middle share of the screen spans the steering range.
    private static Vector2 FingerFor(PlayerShooter shooter, float x)
    {
        var range = shooter.swerveXOffsetRange;
        float t = Math.Clamp((x - range.X) / (range.Y - range.X), 0f, 1f);
        float share = ((1f - shooter.swerveRange) / 2f) + (shooter.swerveRange * t);
        return new Vector2(share * Screen.Width, Screen.Height * 0.35f);
    }
}
