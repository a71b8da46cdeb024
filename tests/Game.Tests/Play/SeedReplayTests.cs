using System.Globalization;
using System.Text;
using Fletchline.Engine;
using State = GameStatesController.State;

namespace Fletchline.Game.Tests.Play;

/// <summary>
/// Effects draw from the looks source, so however many particles fly, a seed plays the same level: level 1
/// from the loading scene to its win, then the build of level 2 after a whole level of effects.
/// </summary>
public sealed class SeedReplayTests
{
    private sealed record Replay(string Layout, string RunContent, string Outcome, string NextLayout, uint NextGameplayDraw, uint NextLooksDraw);

    [Fact]
    public void ASeedBuildsAndPlaysTheSameLevelWithFourTimesTheParticles()
    {
        var plain = PlayFirstLevel(particleFactor: 1);
        var busy = PlayFirstLevel(particleFactor: 4);

        Assert.Equal(plain.Layout, busy.Layout);
        Assert.Equal(plain.RunContent, busy.RunContent);
        Assert.Equal(plain.Outcome, busy.Outcome);
        Assert.Equal(plain.NextLayout, busy.NextLayout);
        Assert.Equal(plain.NextGameplayDraw, busy.NextGameplayDraw);

        // The extra particles did draw from the looks source: the check above is not vacuous.
        Assert.NotEqual(plain.NextLooksDraw, busy.NextLooksDraw);
    }

    private static Replay PlayFirstLevel(int particleFactor)
    {
        using var game = new GameFixture();
        var host = game.Host;
        if (particleFactor != 1)
        {
            // Every scene's particle systems emit more, from the loading scene's on.
            host.Runtime.SceneLoaded += _ => ScaleParticles(particleFactor);
        }

        var session = new PlaySession(host, new ScriptedPlayer(host));
        game.Context = () => $"{particleFactor} times the particles";
        game.Step("open the loading scene", () => Assert.True(host.Start(), "the first scene could not be built"));
        game.Until("merge screen of level 1 shown", () => GameFixture.MergeScreenShown, 1200);
        string layout = Signature();

        string runContent = "";
        var stateFrames = new StringBuilder();
        long frame = 0;
        var last = State.NONE;
        var result = game.Step("play level 1 to the next merge screen", () => session.PlayLevel(eachFrame: () =>
        {
            frame++;
            var states = Singleton<GameStatesController>.I;
            if (states == null || states.IsDestroyed || states.CurrentState == last)
            {
                return;
            }

            last = states.CurrentState;
            stateFrames.Append(CultureInfo.InvariantCulture, $"{last}@{frame} ");

            // What the run's factories and triggers added, as the climax starts.
            if (last == State.RunnerToFPS)
            {
                runContent = Signature();
            }
        }));

        var wallet = Singleton<CurrencyManager>.I!;
        string outcome = $"{result}; {stateFrames}; coins {wallet.totalCoinContainer.currentPreciseCoin}; buys {session.Player.Buys}, merges {session.Player.Merges}";
        game.Step("level 1 won", () => Assert.True(result == State.Win, outcome));

        // Level 2, built after a whole level of effects.
        string nextLayout = Signature();
        return new Replay(layout, runContent, outcome, nextLayout, Rand.Current.NextUInt(), Rand.Looks.NextUInt());
    }

    private static void ScaleParticles(int factor)
    {
        foreach (var particles in SceneObject.FindAllOfType<ParticleSystem>(includeInactive: true))
        {
            particles.EmissionRate *= factor;
            foreach (var burst in particles.Bursts)
            {
                burst.Count *= factor;
            }
        }
    }

    // The track's pieces, gates, pickups and enemies, in creation order, with where they stand.
    private static string Signature()
    {
        var text = new StringBuilder();
        void Add(Component c, string what) =>
            text.Append(CultureInfo.InvariantCulture, $"{what} {c.SceneObject.Name} {c.Transform.Position.X:F2},{c.Transform.Position.Y:F2},{c.Transform.Position.Z:F2}\n");

        foreach (var piece in SceneObject.FindAllOfType<LevelGenerationElement>(includeInactive: true))
        {
            Add(piece, "piece");
        }

        foreach (var gate in SceneObject.FindAllOfType<PowerUpHitCounterGate>(includeInactive: true))
        {
            Add(gate, "gate " + gate.CurrentCount.ToString(CultureInfo.InvariantCulture));
        }

        foreach (var pickup in SceneObject.FindAllOfType<PowerUpSingle>(includeInactive: true))
        {
            Add(pickup, "pickup " + pickup.CurrentType);
        }

        foreach (var enemy in SceneObject.FindAllOfType<EnemyBase>(includeInactive: true))
        {
            Add(enemy, "enemy");
        }

        return text.ToString();
    }
}
