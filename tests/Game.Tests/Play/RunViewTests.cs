using Fletchline.Engine;
using State = GameStatesController.State;

namespace Fletchline.Game.Tests.Play;

/// <summary>
/// Level 6 ridden from a fresh data folder with no arrows bought, so every group reaches the runner: each
/// contact hurts the run, and an enemy the runner has passed falls out of the way instead of standing
/// between the trailing camera and the runner.
/// </summary>
public sealed class RunViewTests
{
    [Fact]
    public void EnemiesThatReachTheRunnerHurtTheRunAndThosePassedDoNotStandInTheView()
    {
        using var game = new GameFixture();
        var session = new PlaySession(game.Host, new ScriptedPlayer(game.Host) { MaxBuysPerLevel = 0 });
        game.Context = () => "path " + string.Join(" > ", session.Path);
        game.Step("open the loading scene", () => Assert.True(game.Host.Start(), "the first scene could not be built"));
        game.Step("store level 6", () => Prefs.SetInt("LevelCount", 5));
        game.Until("merge screen of level 6 shown", () => GameFixture.MergeScreenShown, 1200);

        var enemies = new List<EnemyClassic>();
        var standing = new Dictionary<EnemyClassic, float>();
        var longest = (Name: "", Seconds: 0f);
        float lowestFireRate = 1f;
        int contacts = 0;
        session.PlayLevel(eachFrame: () =>
        {
            var states = Singleton<GameStatesController>.I;
            var runner = Singleton<PlayerMovementController>.I;
            var camera = Camera.Main;
            if (states is not { IsDestroyed: false, CurrentState: State.Runner } || runner == null || runner.IsDestroyed || camera == null)
            {
                return;
            }

            contacts = Singleton<PlayerHealthController>.I?.usedColliders.Count ?? 0;
            if (Singleton<GunChanger>.I is { guns.Count: > 0 } changer && changer.guns[0] != null)
            {
                lowestFireRate = MathF.Min(lowestFireRate, changer.guns[0].CurrentFireRatePercentage);
            }

            // Upright (its ragdoll not yet let go), in the runner's lane and between the camera and the runner.
            var r = runner.Transform.Position;
            float camZ = camera.Transform.Position.Z;
            SceneObject.FindAllOfType(enemies);
            foreach (var e in enemies)
            {
                standing.TryGetValue(e, out float t);
                bool upright = e.SceneObject.ActiveInHierarchy && e.ragdollRbs.Count > 0 && e.ragdollRbs[0] is { IsKinematic: true };
                var at = e.ragdollRbs.Count > 0 && e.ragdollRbs[0] != null ? e.ragdollRbs[0].Transform.Position : e.Transform.Position;
                bool inView = upright && e.CurrentState == EnemyBase.State.Dead && at.Z > camZ + 1f && at.Z < r.Z && MathF.Abs(at.X - r.X) < 1.5f;
                standing[e] = inView ? t + game.Host.FixedDelta : 0f;
                if (standing[e] > longest.Seconds)
                {
                    longest = (e.SceneObject.Name, standing[e]);
                }
            }
        });

        Assert.True(contacts >= 2, $"only {contacts} enemies reached the runner; the case needs the groups to get through");
        Assert.True(lowestFireRate < 0.5f, $"the contacts never cost fire rate (lowest {lowestFireRate})");
        Assert.True(longest.Seconds < 1f, $"{longest.Name} stood passed but upright between the camera and the runner for {longest.Seconds:F2} s");
    }
}
