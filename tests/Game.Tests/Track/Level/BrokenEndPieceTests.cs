using Fletchline.Engine;

namespace Fletchline.Game.Tests.Track.Level;

/// <summary>
/// An end piece that cannot close a level (no path, no group for its shooting phase, no chest) is reported
/// once when the table loads, naming the piece and the field, and every level falls back to the first
/// normal level closed by a sound end piece.
/// </summary>
public sealed class BrokenEndPieceTests
{
    public static TheoryData<string, string> Breaks => new()
    {
        { "no path", "hexaEndPrefabs[0] 'H0': field 'splineComputer' (its path) is missing" },
        { "no end group", "hexaEndPrefabs[0] 'H0': 'Stop' field 'groupToActivate' (its end group) is missing" },
        { "no chest", "hexaEndPrefabs[0] 'H0': 'End' field 'treasure' (its chest) is missing" },
    };

    [Theory]
    [MemberData(nameof(Breaks))]
    public void ABrokenEndPieceIsReportedByNameAndFieldAndTheLevelIsTheFirstNormalOne(string brokenBy, string named)
    {
        using var t = new LevelTableFixture();
        var h0 = t.Piece("H0");
        using (t.Runtime.BeginTemplateBuild())
        {
            switch (brokenBy)
            {
                case "no path": h0.AddComponent<PlatformlessScript>(); break;
                case "no end group": new SceneObject("Stop").AddComponent<PlayerSpeedTrigger>().Transform.SetParent(h0.Transform, false); break;
                case "no chest": new SceneObject("End").AddComponent<LevelEnd>().Transform.SetParent(h0.Transform, false); break;
            }
        }

        t.Logs.Expect(named);
        t.NewScene();
        foreach (int n in new[] { 0, 3, 10 })
        {
            t.Levels.LevelIndex = n;
            Assert.Equal("N0+H1", t.Pieces());
        }

        Assert.Contains(named, Assert.Single(t.Logs.Errors));
    }
}
