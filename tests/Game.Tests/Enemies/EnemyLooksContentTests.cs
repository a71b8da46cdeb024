using Fletchline.Engine;
using Fletchline.Engine.Content;

namespace Fletchline.Game.Tests.Enemies;

/// <summary>
/// Every enemy on the shipped pieces, read as a player meets it: a deadly one must reach the runner's kill
/// zone to do anything, so it is a scale-down enemy, and it looks unlike every walker (bigger and nearly
/// black); the runner wears a colour no enemy wears.
/// </summary>
public sealed class EnemyLooksContentTests
{
    private static readonly Color Deadly = new(0x24 / 255f, 0x21 / 255f, 0x2B / 255f, 1f);

    [Fact]
    public void DeadlyEnemiesReachTheKillZoneAndLookUnlikeEveryWalkerAndTheRunner()
    {
        using var rig = new Fletchline.Game.Tests.Track.End.EndFixture();
        var library = new ContentLibrary(RepoPaths.Content, typeof(GameStatesController).Assembly);
        var deadly = new List<string>();
        float smallestDeadly = float.MaxValue;
        float largestWalker = 0f;
        var walkerColours = new List<Color>();
        foreach (var name in library.TemplateNames)
        {
            if (!name.StartsWith("Piece", StringComparison.Ordinal) && name != "ClimaxSection")
            {
                continue;
            }

            var piece = EngineObject.Instantiate(library.GetTemplate(name));
            foreach (var e in piece.GetComponentsInChildren<EnemyBase>(true))
            {
                float size = e.Transform.LossyScale.Y;
                if (e.isDeadlyEnemy)
                {
                    deadly.Add($"{name}/{e.Name}");
                    Assert.True(e.isScaleDownEnemy, $"{name}/{e.Name} is deadly but never counts at the kill zone");
                    Assert.True(Close(e.startColor, Deadly), $"{name}/{e.Name} is deadly in {e.startColor}");
                    smallestDeadly = Math.Min(smallestDeadly, size);
                }
                else
                {
                    Assert.False(Close(e.startColor, Deadly), $"{name}/{e.Name} walks in the deadly colour");
                    largestWalker = Math.Max(largestWalker, size);
                    walkerColours.Add(e.startColor);
                }
            }

            EngineObject.Destroy(piece);
        }

        Assert.NotEmpty(deadly);
        Assert.True(smallestDeadly > largestWalker, $"a deadly enemy of size {smallestDeadly} beside a walker of {largestWalker}");

        // The crowds take their colours from their groups' spectrum: none of those is the runner's either.
        var crowd = EngineObject.Instantiate(library.GetTemplate("EnemyGroupEnd")).GetComponent<EnemyGroupLevelEnd>()!;
        for (int k = 0; k <= 10; k++)
        {
            walkerColours.Add(crowd.colorSpectrum!.Evaluate(k / 10f));
        }

        var runner = EngineObject.Instantiate(library.GetTemplate("RunnerCharacter")).GetComponent<HumanoidRig>()!;
        var suit = runner.Body.BodyColor;
        Assert.False(Close(suit, Deadly));
        Assert.All(walkerColours, c => Assert.False(Close(c, suit), $"an enemy wears the runner's {suit}"));
    }

    private static bool Close(Color a, Color b) =>
        MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B) < 0.25f;
}
