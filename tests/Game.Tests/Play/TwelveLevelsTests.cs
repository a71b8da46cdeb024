using Fletchline.Engine;
using State = GameStatesController.State;

namespace Fletchline.Game.Tests.Play;

/// <summary>
/// Levels 1 to 12 of the shipped game from an empty data folder, played by the scripted player through
/// the walled, levelled and money gates, in named steps: it shoots the walls down and rides through what
/// it opened. A lost level is played again, as a player would.
/// </summary>
public sealed class TwelveLevelsTests
{
    [Fact]
    public void TheScriptedPlayerPlaysLevelsOneToTwelveAndEveryLevelReachesAResult()
    {
        using var game = new GameFixture();
        var session = new PlaySession(game.Host, new ScriptedPlayer(game.Host));
        var report = new List<string>();
        game.Context = () => string.Join("\n", report) + $"\npath {string.Join(" > ", session.Path)}";
        game.Step("open the loading scene", () => Assert.True(game.Host.Start(), "the first scene could not be built"));
        game.Until("merge screen of level 1 shown", () => GameFixture.MergeScreenShown, 1200);

        int attempts = 0;
        int wallsBroken = 0;
        int guardedTaken = 0;
        int moneyPaid = 0;
        int doorsRidden = 0;
        var gloveKills = new List<int>();
        while (Prefs.GetInt("LevelCount", 0) < 12 && attempts < 20)
        {
            attempts++;
            int level = Prefs.GetInt("LevelCount", 0) + 1;
            var watch = new GateWatch();
            var result = game.Step($"play level {level} (attempt {attempts}) to a result", () => session.PlayLevel(eachFrame: watch.Look));
            wallsBroken += watch.Walls.Count;
            guardedTaken += watch.Taken.Count;
            moneyPaid += watch.Money.Count;
            doorsRidden += watch.Doors.Count;
            gloveKills.AddRange(watch.GloveKills);
            report.Add($"level {level}: {result}, walls broken {watch.Walls.Count}, gates taken {watch.Taken.Count}, money gates {watch.Money.Count}, triple doors {watch.Doors.Count}, glove kills [{string.Join(", ", watch.GloveKills)}], lost at {watch.LostAt}");
            game.Step($"level {level} reached a result", () => Assert.True(result is State.Win or State.Lose, $"level {level} ended in {result}"));
        }

        game.Step("twelve levels won, walls broken and the gates behind them taken", () =>
        {
            Assert.True(Prefs.GetInt("LevelCount", 0) >= 12, $"only {Prefs.GetInt("LevelCount", 0)} levels won in {attempts} attempts");
            Assert.True(wallsBroken >= 4, $"{wallsBroken} walls broken");
            Assert.True(guardedTaken >= 6, $"{guardedTaken} walled or levelled gates taken");
            Assert.True(moneyPaid >= 1, "no money gate paid");
            Assert.True(doorsRidden >= 1, "no triple door opened and ridden through");
            Assert.True(gloveKills.Count >= 1, "no glove punched");
            Assert.All(gloveKills, kills => Assert.True(kills >= 4, $"a glove punch killed only {kills} of the group standing in its way"));
        });
    }

    /// <summary>Watches a level's gates every quarter second: walls broken, gates taken, money gates passed, and where a lost level was lost.</summary>
    private sealed class GateWatch
    {
        private readonly List<PowerUpHitGuardedGate> _gates = new();
        private readonly List<GateBlocker> _blockers = new();
        private readonly List<GateMoney> _moneyGates = new();
        private readonly List<ProgressedPowerupDoorHolder> _doors = new();
        private readonly List<PercentageSubsciberPunchingGlove> _gloves = new();
        private readonly List<EnemyBase> _enemies = new();
        private readonly Dictionary<PercentageSubsciberPunchingGlove, List<EnemyBase>> _inGlovesWay = new();
        private long _frame;

        public HashSet<GateBlocker> Walls { get; } = new();

        public HashSet<PowerUpHitGuardedGate> Taken { get; } = new();

        public HashSet<GateMoney> Money { get; } = new();

        /// <summary>Triple doors ridden through at an open door, whose power-up took the arrows per shot past one.</summary>
        public HashSet<ProgressedPowerupDoorHolder> Doors { get; } = new();

        /// <summary>For each glove punch, how many of the enemies standing near its line when it let go it killed.</summary>
        public List<int> GloveKills { get; } = new();

        public string LostAt { get; private set; } = "";

        public void Look()
        {
            if (!GameFixture.InGameScene)
            {
                return;
            }

            var states = Singleton<GameStatesController>.I;
            if (LostAt.Length == 0 && states != null && !states.IsDestroyed && states.CurrentState == State.Lose)
            {
                LostAt = PieceUnderRunner();
            }

            WatchGloves();
            if (++_frame % 15 != 0)
            {
                return;
            }

            SceneObject.FindAllOfType(_blockers);
            foreach (var b in _blockers)
            {
                if (b.IsDead)
                {
                    Walls.Add(b);
                }
            }

            SceneObject.FindAllOfType(_gates);
            foreach (var g in _gates)
            {
                if (!g.canCollect && !g.IsBlockerActive())
                {
                    Taken.Add(g);
                }
            }

            SceneObject.FindAllOfType(_doors);
            var shots = Singleton<MultipleShootController>.I;
            foreach (var d in _doors)
            {
                if (d.takenBigArrowValues.Count > 0 && shots != null && shots.currentArrowCount > 1)
                {
                    Doors.Add(d);
                }
            }

            SceneObject.FindAllOfType(_moneyGates);
            foreach (var m in _moneyGates)
            {
                if (!m.canCollect)
                {
                    Money.Add(m);
                }
            }
        }

        // A punch lasts a fraction of a second, so the gloves are looked at every frame: the living enemies
        // within a few metres of the glove's line when it lets go, and how many of them are dead once it
        // can no longer collide.
        private void WatchGloves()
        {
            SceneObject.FindAllOfType(_gloves);
            foreach (var g in _gloves)
            {
                var fist = g.punchingGlove;
                if (!g.isReleasing || fist == null)
                {
                    continue;
                }

                if (!_inGlovesWay.TryGetValue(g, out var standing))
                {
                    standing = new List<EnemyBase>();
                    SceneObject.FindAllOfType(_enemies);
                    foreach (var e in _enemies)
                    {
                        if (!e.IsDead && MathF.Abs(e.Transform.Position.Z - fist.Transform.Position.Z) < 6f)
                        {
                            standing.Add(e);
                        }
                    }

                    _inGlovesWay[g] = standing;
                }
                else if (!fist.canCollide && standing.Count > 0)
                {
                    GloveKills.Add(standing.FindAll(e => e.IsDead).Count);
                    standing.Clear();
                }
            }
        }

        private static string PieceUnderRunner()
        {
            var runner = Singleton<PlayerMovementController>.I;
            var root = Singleton<LevelManager>.I?.CurrentLevel?.levelParent;
            if (runner == null || root == null)
            {
                return "?";
            }

            string at = "";
            float z = runner.Transform.Position.Z;
            for (int c = 0; c < root.ChildCount; c++)
            {
                var piece = root.GetChild(c);
                if (piece.Position.Z <= z)
                {
                    at = $"{piece.SceneObject.Name} +{z - piece.Position.Z:F1}";
                }
            }

            return at;
        }
    }
}
