using System.Numerics;
using Fletchline.Engine;
using State = GameStatesController.State;

namespace Fletchline.Game.Tests.Scene;

/// <summary>
/// The shipped game scene played with the pointer as in the window: Play, then a finger held on one
/// side of the screen draws and fires the bow down the track and steers the runner toward that side.
/// </summary>
public sealed class RunnerPlayTests
{
    private static List<BulletInGame> FlyingArrows()
    {
        var flying = new List<BulletInGame>();
        foreach (var arrow in SceneObject.FindAllOfType<BulletInGame>())
        {
            if (arrow.SceneObject.ActiveInHierarchy && arrow.didShoot && arrow.rb is { IsKinematic: false })
            {
                flying.Add(arrow);
            }
        }

        return flying;
    }

    // Shot arrows that hit something ahead of the runner and stay stuck in it.
    private static int StuckAhead(float runnerZ)
    {
        int stuck = 0;
        foreach (var arrow in SceneObject.FindAllOfType<BulletInGame>())
        {
            if (arrow.SceneObject.ActiveInHierarchy && arrow.didShoot && arrow.rb is { IsKinematic: true } && arrow.Transform.Position.Z > runnerZ + 2f)
            {
                stuck++;
            }
        }

        return stuck;
    }

    [Theory]
    [InlineData(0.9f, 1f)]
    [InlineData(0.1f, -1f)]
    public void HoldingTheFingerFiresArrowsDownTheTrackAndSteersTowardIt(float fingerX, float side)
    {
        using var game = new GameFixture().Open();
        var host = game.Host;
        var states = GameFixture.States;
        game.BuyFirstArrowAndPlayWithThePointer();

        var runner = Singleton<PlayerMovementController>.I!;
        var follower = runner.splineFollower!;
        var magazine = Singleton<MagazineController>.I!;
        float z0 = runner.GetPosition().Z;
        int shots0 = magazine.shotCount;
        Assert.Empty(FlyingArrows());

        var finger = new Vector2(Screen.Width * fingerX, Screen.Height * 0.3f);
        host.Script.PressFinger(finger);
        host.StepSeconds(1f);
        host.Script.MoveFinger(finger + new Vector2(0f, 40f));
        host.StepSeconds(1f);

        int shots = magazine.shotCount - shots0;
        Assert.True(shots >= 2, $"{shots} shots in 2 s of holding");

        // Arrows live for seconds, so every arrow of these 2 s is still in the air or stuck in something
        // down the track: none was spent at the bow (the next arrow is nocked right where the last one
        // leaves the string).
        var flying = FlyingArrows();
        var player = runner.GetPosition();
        int stuck = StuckAhead(player.Z);
        Assert.True(flying.Count + stuck >= shots, $"{flying.Count} arrows flying and {stuck} stuck ahead after {shots} shots");
        foreach (var arrow in flying)
        {
            // Launched from the bow and flying away along the track, ahead of the runner.
            Assert.True(arrow.rb!.Velocity.Z > 10f, $"arrow velocity {arrow.rb.Velocity}");
            Assert.True(arrow.Transform.Position.Z > player.Z, $"arrow at {arrow.Transform.Position}, runner at {player}");
        }

        Assert.True(player.Z - z0 > 8f, $"the runner rode {player.Z - z0} m in 2 s");
        Assert.True(follower.MotionOffset.X * side > 1.5f, $"sideways offset {follower.MotionOffset.X} for a finger at {fingerX} of the width");
        Assert.True(player.X * side > 1.5f, $"runner at x {player.X}");

        // Letting go stops the firing: no new shot after the one in progress.
        host.Script.ReleaseFinger();
        host.StepSeconds(0.3f);
        int shotsAtRelease = magazine.shotCount;
        host.StepSeconds(1.5f);
        Assert.Equal(shotsAtRelease, magazine.shotCount);
        Assert.Equal(State.Runner, states.CurrentState);
        Assert.True(game.Lines.Count == 0, string.Join("\n", game.Lines));
    }
}
