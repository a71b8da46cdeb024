/*
 * Builds the shipped levels for stored counts 0 to 11 one after another and checks that each entry
 * of a table of mechanics is found in at least one of them. A table entry pairs a display name
 * with a predicate over the level's root transform, mostly a component lookup through Has, with
 * HasBend reading the road's shape instead. The test marks hits in an array that runs parallel to
 * the table and asserts only after the last level. The gate tilt switch comes from the game
 * scene's JSON and goes into the fixture, because gates copy it when they are made.
 */
using System.Text;
using System.Text.Json;
using Fletchline.Engine;
using Xunit.Abstractions;

namespace Fletchline.Game.Tests.Track.Level;

/// <summary>The mechanics the shipped levels 1 to 12 hold, level by level.</summary>
public sealed partial class ShippedLevelTests
{
    // The track's mechanics as a player meets them, by the component that carries each, and the bends and
    // climbs of the road. Every one must stand in at least one of levels 1 to 12.
    private static readonly (string Name, Func<Transform, bool> Holds)[] Mechanics =
    {
        ("bend or climb", root => HasBend(root)),
        ("fire-rate gate", Has<PowerUpHitFireRateGate>),
        ("red/green pair", Has<FireRateDuo>),
        ("order multipliers", Has<FirerateGateOrderer>),
        ("fire-rate sphere", Has<PowerUpHitFireRateSphere>),
        ("counter gate", Has<PowerUpHitCounterGate>),
        ("pickup", Has<PowerUpSingle>),
        ("gate pair", Has<PowerUpDuo>),
        ("walled gate", Has<GateBlocker>),
        ("frequency gate", Has<PowerUpHitFrequencyGate>),
        ("filler gate", Has<PowerUpMultipleShootFiller>),
        ("bow upgrade gate", Has<PowerUpProgressiveBowUpgrade>),
        ("money gate", Has<GateMoney>),
        ("detail-level gate", Has<LODPowerUp>),
        ("gate tilt", root => root.SceneObject.GetComponentsInChildren<PowerUpHit>(true).Exists(g => g.dynamicGateAngle && !g.angleStatic)),
        ("gate mover", Has<GateMover>),
        ("crate stack", Has<BoxStack>),
        ("popup plate", Has<GroundPopupGateTrigger>),
        ("switch plate", Has<SwitchGateTrigger>),
        ("varied places", Has<SwitchPos>),
        ("fog trigger", Has<TriggerFogSetter>),
        ("wall trigger", Has<TriggerMoveYWall>),
        ("speed zone or base speed", Has<TriggerSpeedChanger>),
        ("enemy group", Has<EnemyGroup>),
        ("deadly enemy", root => root.SceneObject.GetComponentsInChildren<EnemyBase>(true).Exists(e => e.isDeadlyEnemy)),
        ("climax plate", Has<FollowerClimaxNumerator>),
        ("shoot-out", Has<PlayerSpeedTrigger>),
        ("hex field", Has<HexGroupCreator>),
        ("guarded chest", root => root.SceneObject.GetComponentsInChildren<LevelEnd>(true).Exists(l => l.groups.Count > 0)),
    };

    private readonly ITestOutputHelper _out;

    public ShippedLevelTests(ITestOutputHelper output) => _out = output;

    [Fact]
    public void EveryBuiltMechanicStandsInOneOfLevelsOneToTwelve()
    {
        var table = new StringBuilder();
        // Shares its index with Mechanics and outlives the single levels, so one hit anywhere is
        // enough for that mechanic.
        var seen = new bool[Mechanics.Length];
        for (int levelCount = 0; levelCount < 12; levelCount++)
        {
            // Disposed at the end of each pass, so a level's runtime is gone before the next one
            // is built.
            using var level = new ShippedLevelFixture(levelCount, GameSceneTiltsGates());
            var held = new List<string>();
            for (int m = 0; m < Mechanics.Length; m++)
            {
                if (Mechanics[m].Holds(level.Root))
                {
                    seen[m] = true;
                    held.Add(Mechanics[m].Name);
                }
            }

            // The stored count is zero-based and the report is not: count 0 prints as level 1,
            // count 11 as level 12.
            table.AppendLine($"level {levelCount + 1}: {string.Join(", ", held)}");
            // Checked after the row is added, so a level that logged a warning while it was built
            // fails the test here.
            level.AssertQuiet();
        }

        _out.WriteLine(table.ToString());
        var missing = new List<string>();
        for (int m = 0; m < Mechanics.Length; m++)
        {
            if (!seen[m])
            {
                missing.Add(Mechanics[m].Name);
            }
        }

        // The failure message carries the whole table, which shows where the other mechanics stand
        // when one has to be placed again.
        Assert.True(missing.Count == 0, $"in no level: {string.Join(", ", missing)}\n{table}");
    }

    // The game scene's global tuning values say whether gates tilt at all.
    private static bool GameSceneTiltsGates()
    {
        // Scene files may hold comments and trailing commas, which the default parser options
        // reject with an exception.
        var options = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
        using var scene = JsonDocument.Parse(File.ReadAllText(Path.Combine(RepoPaths.Content, "scenes", "1_Game.json")), options);
        return Find(scene.RootElement);

        // Depth-first search that stops at the first true. A false result only ends that branch,
        // and the callers go on with the remaining siblings.
        static bool Find(JsonElement e)
        {
            if (e.ValueKind == JsonValueKind.Object)
            {
                if (e.TryGetProperty("$type", out var type) && type.ValueKind == JsonValueKind.String && type.GetString() == nameof(GameVariablesController))
                {
                    // The matching object answers for itself and its children are not searched. A
                    // missing property or any value other than a JSON true counts as off.
                    return e.TryGetProperty(nameof(GameVariablesController.dynamicGateAngle), out var on) && on.ValueKind == JsonValueKind.True;
                }

                foreach (var p in e.EnumerateObject())
                {
                    if (Find(p.Value))
                    {
                        return true;
                    }
                }
            }
            else if (e.ValueKind == JsonValueKind.Array)
            {
                foreach (var item in e.EnumerateArray())
                {
                    if (Find(item))
                    {
                        return true;
                    }
                }
            }

            return false;
        }
    }

    private static bool Has<T>(Transform root)
        where T : Component => root.SceneObject.GetComponentInChildren<T>(true) != null;

    // A piece's path that leaves the straight line along its own z: it bends sideways or changes height.
    private static bool HasBend(Transform root)
    {
        // Looks only at the direct children of the root, one per piece, and at a path on the piece
        // object itself.
        for (int i = 0; i < root.ChildCount; i++)
        {
            var path = root.GetChild(i).GetComponent<PathSpline>();
            if (path == null)
            {
                continue;
            }

            foreach (var p in path.LocalPoints)
            {
                // Points are local to the piece and z is ignored, so length alone is no bend. The
                // half-unit margin lets small offsets pass: x = 0.3 stays straight, x = -2 counts.
                if (MathF.Abs(p.X) > 0.5f || MathF.Abs(p.Y) > 0.5f)
                {
                    return true;
                }
            }
        }

        return false;
    }
}
