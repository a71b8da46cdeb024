using Fletchline.Engine;
using Fletchline.Game.Tests.Cycle;
using State = GameStatesController.State;

namespace Fletchline.Game.Tests.Play;

/// <summary>
/// Levels 1 to 12 of the shipped game from an empty data folder, played by the scripted player through
/// the walled, levelled and money gates: it shoots the walls down and rides through what it opened.
/// </summary>
public sealed class TwelveLevelsTests
{
    [Fact]
    public void TheScriptedPlayerPlaysLevelsOneToTwelveAndEveryLevelReachesAResult()
    {
        using var game = new CycleGame();
        var host = game.Host;
        Assert.True(host.Start());
        var session = new PlaySession(host, new ScriptedPlayer(host));
        Assert.True(session.WaitForMergeScreen(), "the merge screen of level 1 never came");

        var report = new List<string>();
        int attempts = 0;
        int wallsBroken = 0;
        int guardedTaken = 0;
        int moneyPaid = 0;
        while (Prefs.GetInt("LevelCount", 0) < 12 && attempts < 20)
        {
            attempts++;
            int levelCount = Prefs.GetInt("LevelCount", 0);
            var walls = new HashSet<GateBlocker>();
            var taken = new HashSet<PowerUpHitGuardedGate>();
            var money = new HashSet<GateMoney>();
            var gates = new List<PowerUpHitGuardedGate>();
            var blockers = new List<GateBlocker>();
            var moneyGates = new List<GateMoney>();
            long frame = 0;
            string lostAt = "";
            var result = session.PlayLevel(eachFrame: () =>
            {
                // Where a lost level was lost, for the failure message.
                var st = Singleton<GameStatesController>.I;
                if (lostAt.Length == 0 && st != null && !st.IsDestroyed && st.CurrentState == State.Lose)
                {
                    var runner = Singleton<PlayerMovementController>.I!.Transform.Position;
                    var root = Singleton<LevelManager>.I!.CurrentLevel!.levelParent!;
                    for (int c = 0; c < root.ChildCount; c++)
                    {
                        var piece = root.GetChild(c);
                        if (piece.Position.Z <= runner.Z)
                        {
                            lostAt = $"{piece.SceneObject.Name} +{runner.Z - piece.Position.Z:F1}";
                        }
                    }
                }

                if (++frame % 15 != 0 || !CycleGame.InGameScene)
                {
                    return;
                }

                SceneObject.FindAllOfType(blockers);
                foreach (var b in blockers)
                {
                    if (b.IsDead)
                    {
                        walls.Add(b);
                    }
                }

                SceneObject.FindAllOfType(gates);
                foreach (var g in gates)
                {
                    if (!g.canCollect && !g.IsBlockerActive())
                    {
                        taken.Add(g);
                    }
                }

                SceneObject.FindAllOfType(moneyGates);
                foreach (var m in moneyGates)
                {
                    if (!m.canCollect)
                    {
                        money.Add(m);
                    }
                }
            });

            wallsBroken += walls.Count;
            guardedTaken += taken.Count;
            moneyPaid += money.Count;
            report.Add($"level {levelCount + 1}: {result}, walls broken {walls.Count}, gates taken {taken.Count}, money gates {money.Count}, lost at {lostAt}, path {string.Join(">", session.Path)}");
            Assert.True(result is State.Win or State.Lose, string.Join("\n", report) + "\nlog: " + string.Join(" | ", game.Lines));
        }

        var errors = game.Lines.FindAll(l => l.StartsWith("Error", StringComparison.Ordinal));
        Assert.True(errors.Count == 0, string.Join("\n", errors));
        Assert.True(Prefs.GetInt("LevelCount", 0) >= 12, string.Join("\n", report));
        Assert.True(wallsBroken >= 4 && guardedTaken >= 6 && moneyPaid >= 1, string.Join("\n", report));
    }
}
