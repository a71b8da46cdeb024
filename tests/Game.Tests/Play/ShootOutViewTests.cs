/*
 * Plays level 1 twice with a scripted player and inspects the first-person view from a callback
 * run during play. The callbacks only collect problems and counters in captured locals, and the
 * assertions come after PlayLevel returns, so one failure can list several sightings. Each test
 * also asserts that its callback saw what it needed, since an empty problem list would otherwise
 * pass when the shoot-out was never reached.
 */
using System.Numerics;
using Fletchline.Engine;
using State = GameStatesController.State;

namespace Fletchline.Game.Tests.Play;

/// <summary>
/// The first-person view of level 1's shoot-out, swept to either side and up and down: the bow and its
/// nocked arrows stay in the lower right of the screen whatever the turn, and no part of the runner's
/// body is ever in view, nor do the run's effects on the bow play over it.
/// </summary>
public sealed class ShootOutViewTests
{
    [Fact]
    public void TheBowFramesTheLowerRightAndTheRunnersBodyStaysOutOfViewWhileTheViewTurns()
    {
        using var game = new GameFixture();
        var session = new PlaySession(game.Host, new ScriptedPlayer(game.Host));
        game.Context = () => "path " + string.Join(" > ", session.Path);
        game.Step("open the loading scene", () => Assert.True(game.Host.Start(), "the first scene could not be built"));
        game.Until("merge screen of level 1 shown", () => GameFixture.MergeScreenShown, 1200);

        var problems = new List<string>();
        var bodyPoints = new List<Transform>();
        float inFps = 0f;
        float turnedMost = 0f;
        int looked = 0;
        session.PlayLevel(eachFrame: () =>
        {
            var states = Singleton<GameStatesController>.I;
            // Restarts from zero whenever the state is not FPS, so it measures unbroken time in
            // the shoot-out.
            inFps = states is { IsDestroyed: false, CurrentState: State.FPS } ? inFps + game.Host.FixedDelta : 0f;

            // Once the bow has blended into its climax pose.
            var gun = Singleton<GunChanger>.I is { IsDestroyed: false, guns.Count: > 0 } changer ? changer.guns[0] : null;
            var camera = Camera.Main;
            // The first second is skipped while the bow blends, and more than five problems end
            // the checks to keep the failure message short. One frame can still add several.
            if (inFps < 1f || gun == null || camera == null || problems.Count > 5)
            {
                return;
            }

            // The view swept to either side and up and down within the holder's limits, as a player
            // dragging the crosshair to the screen's edges turns it.
            var holder = Singleton<PlayerShooter>.I!.camHolder!;
            if (inFps < 4f)
            {
                // One full turn of the phase spans seconds 1 to 4. At 1.75 s it is a quarter turn,
                // giving yaw 50 and pitch 0; at 2.5 s it is half, giving yaw 0 and pitch -12. From
                // 4 s on the holder is left to the game while the checks continue.
                float phase = (inFps - 1f) / 3f * 2f * MathF.PI;
                holder.LocalEulerAngles = new Vector3(12f * MathF.Cos(phase), 50f * MathF.Sin(phase), 0f);
            }

            looked++;
            // Reads the angle back from the holder, so the later assertion rests on the turn it
            // really holds.
            turnedMost = MathF.Max(turnedMost, MathF.Abs(Wrap(holder.LocalEulerAngles.Y)));
            var points = new List<(string Name, Vector3 At)>
            {
                ("bow top", gun.leftBowStringPos!.Position),
                ("bow bottom", gun.rightBowStringPos!.Position),
            };
            foreach (var arrow in gun.sack!.spawnedBullets)
            {
                points.Add(("nocked arrow", arrow.Transform.Position));
            }

            foreach (var (name, at) in points)
            {
                var p = camera.WorldToScreenPoint(at);
                // Screen y counts up from the bottom, so the lower right means x at or above half
                // the width and y at or below half the height. A depth of zero or less is behind
                // the camera, where the projected x and y mean nothing.
                if (p.Z <= 0f || p.X < Screen.Width / 2f || p.Y > Screen.Height / 2f)
                {
                    problems.Add($"{name} at {p.X:0},{p.Y:0} of {Screen.Width}x{Screen.Height} (depth {p.Z:0.00}) after {inFps:0.0} s");
                }
            }

            bodyPoints.Clear();
            // Collects the transforms under the runner's body, so the test judges their pivot
            // points and not the extent of the meshes.
            Singleton<PlayerMovementController>.I!.playerTransform!.GetComponentsInChildren(bodyPoints);
            foreach (var part in bodyPoints)
            {
                var p = camera.WorldToScreenPoint(part.Position);
                // A point counts as visible when it is in front of the camera and inside the
                // screen edges; whether something else hides it is not considered.
                if (p.Z > 0f && p.X >= 0f && p.X <= Screen.Width && p.Y >= 0f && p.Y <= Screen.Height)
                {
                    problems.Add($"the runner's {part.SceneObject.Name} is in view at {p.X:0},{p.Y:0} after {inFps:0.0} s");
                }
            }
        });

        Assert.True(problems.Count == 0, string.Join("\n", problems));
        // Guards against an empty pass: the checks must have run on more than 60 frames.
        Assert.True(looked > 60, $"the shoot-out was seen for {looked} frames only");
        // The sweep peaks at 50 degrees, so 45 leaves room for frames that miss the exact peak.
        Assert.True(turnedMost > 45f, $"the view never turned (at most {turnedMost:0.0} degrees)");
    }

    [Fact]
    public void TheRunsPlayedOutBowEffectsDoNotReplayInFrontOfTheFirstPersonCamera()
    {
        using var game = new GameFixture();
        var session = new PlaySession(game.Host, new ScriptedPlayer(game.Host));
        game.Context = () => "path " + string.Join(" > ", session.Path);
        game.Step("open the loading scene", () => Assert.True(game.Host.Start(), "the first scene could not be built"));
        game.Until("merge screen of level 1 shown", () => GameFixture.MergeScreenShown, 1200);

        var problems = new List<string>();
        var systems = new List<ParticleSystem>();
        int runEffects = 0;
        // Negative until the run has ended, which tells a shoot-out never reached from one just
        // begun.
        float sinceRunEnd = -1f;
        session.PlayLevel(eachFrame: () =>
        {
            var states = Singleton<GameStatesController>.I;
            var holder = Singleton<GunChanger>.I is { IsDestroyed: false } changer ? changer.particleHolder : null;
            if (states is not { IsDestroyed: false } || holder == null)
            {
                return;
            }

            if (states.CurrentState == State.Runner)
            {
                // Keeps the largest number of effects seen under the holder in the run, proving
                // later that there was something that could replay.
                runEffects = Math.Max(runEffects, holder.ChildCount);
                return;
            }

            // Watches the move into first person as well as the shoot-out itself, and stops once
            // three seconds have been counted.
            if (states.CurrentState is not (State.RunnerToFPS or State.FPS) || sinceRunEnd > 3f)
            {
                return;
            }

            // The clamp lifts the starting -1 to 0, so the first watched frame counts as one fixed
            // step.
            sinceRunEnd = Math.Max(0f, sinceRunEnd) + game.Host.FixedDelta;
            var camera = Camera.Main!;
            SceneObject.FindAllOfType(systems);
            foreach (var ps in systems)
            {
                float d = Vector3.Distance(ps.Transform.Position, camera.Transform.Position);
                // Only systems with live particles within 2 units of the camera count, so idle
                // ones and distant effects pass.
                if (ps.ParticleCount > 0 && d < 2f && problems.Count < 5)
                {
                    problems.Add($"{ps.SceneObject.Name} plays {ps.ParticleCount} particles {d:0.00} from the camera {sinceRunEnd:0.00} s after the run");
                }
            }
        });

        Assert.True(runEffects > 0, "no gate or power-up effect played on the bow in the run");
        Assert.True(sinceRunEnd > 3f, "the level never reached its shoot-out");
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>
    /// Brings an angle into the range from -180 up to but not including 180, so a left turn stored
    /// as 310 reads as -50: 310 + 540 = 850, remainder 130, minus 180. Without it, a slight left
    /// turn stored near 360 would pass for a large one.
    /// </summary>
    private static float Wrap(float degrees) => ((degrees % 360f) + 540f) % 360f - 180f;
}
