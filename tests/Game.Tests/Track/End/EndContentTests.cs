using System.Numerics;
using Fletchline.Engine;
using Fletchline.Engine.Content;

namespace Fletchline.Game.Tests.Track.End;

/// <summary>The shipped end piece, plate and chest load, are wired to each other and work.</summary>
public sealed class EndContentTests
{
    private static readonly string[] Templates = { "PieceLevelEnd", "ClimaxPlate", "LevelEndChest" };

    private static ContentLibrary Library() =>
        new(Path.Combine(Fletchline.Game.Tests.Cycle.CycleGame.RepoRoot(), "content"), typeof(GameStatesController).Assembly);

    [Fact]
    public void TheEndPieceIsATrackPieceWithItsSectionWiredInOrderAlongTheRoad()
    {
        using var rig = new EndRig();
        var library = Library();
        var faults = library.Validate().Where(f => Templates.Any(t => f.Contains(t + ".json", StringComparison.Ordinal)) || f.Contains("end.json", StringComparison.Ordinal)).ToList();
        Assert.True(faults.Count == 0, string.Join("\n", faults));

        var piece = EngineObject.Instantiate(library.GetTemplate("PieceLevelEnd"));
        Assert.NotNull(piece.GetComponent<LevelGenerationElement>()?.splineComputer);
        Assert.Equal(100f, piece.Transform.GetChild(0).Position.Z);
        Assert.Equal(0f, piece.Transform.GetChild(1).Position.Z);

        var end = piece.GetComponentInChildren<LevelEnd>()!;
        var plate = piece.GetComponentInChildren<FollowerClimaxNumerator>()!;
        var chest = piece.GetComponentInChildren<LevelEndTreasure>(true)!;
        var speed = piece.GetComponentInChildren<PlayerSpeedTrigger>()!;
        var endGroup = Assert.Single(end.groups);
        Assert.NotNull(end.bossCam);
        Assert.Same(chest, end.treasure);
        Assert.False(chest.SceneObject.ActiveSelf);
        Assert.Same(endGroup, Assert.Single(chest.groups));
        Assert.Same(endGroup, speed.groupToActivate);
        Assert.True(plate.climaxEnemyGroup!.isClimaxGroup);
        Assert.False(endGroup.isClimaxGroup);
        Assert.Same(plate, piece.GetComponentInChildren<ClimaxFollowerTrigger>()!.climaxFollower);
        Assert.Same(chest, piece.GetComponentInChildren<TreasureTrigger>()!.treasure);

        // Plate, climax group, end line, hand-over, end group, chest: in that order along the road.
        float[] z =
        {
            plate.Transform.Position.Z, plate.climaxEnemyGroup.Transform.Position.Z, plate.endPoint!.Position.Z,
            speed.Transform.Position.Z, endGroup.Transform.Position.Z, chest.Transform.Position.Z,
        };
        Assert.Equal(z.OrderBy(v => v), z);
        Assert.Equal("1x", plate.numeratorText!.Text);
    }

    [Fact]
    public void TheShippedChestCountsItsHitsAndSwingsItsLidOpen()
    {
        using var rig = new EndRig();
        var chest = EngineObject.Instantiate(Library().GetTemplate("LevelEndChest")).GetComponent<LevelEndTreasure>()!;
        rig.Frames(1);
        var count = chest.healthTexts[0];
        var lid = chest.Transform.Find("Visual/LidHinge")!;
        Assert.Equal("10", count.Text);

        Assert.False(chest.Hit(new BulletInMagazine(0, BulletTags.None), chest.Transform.Position, -Vector3.UnitZ));
        Assert.Equal("7", count.Text);
        chest.TriggerExternal();
        rig.Seconds(1f);
        Assert.True(Rotations.Angle(Quaternion.Identity, lid.LocalRotation) > 90f, $"lid at {lid.LocalEulerAngles}");
        Assert.True(lid.GetChild(0).Position.Y > 1.5f);
    }
}
