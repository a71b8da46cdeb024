using System.Numerics;
using Fletchline.Engine;
using Fletchline.Engine.Content;

namespace Fletchline.Game.Tests.Track.End;

/// <summary>The shipped end piece, plate and chest load, are wired to each other and work.</summary>
public sealed class EndContentTests
{
    private static ContentLibrary Library() =>
        new(RepoPaths.Content, typeof(GameStatesController).Assembly);

    [Fact]
    public void TheEndPieceStopsTheRunnerBeforeAGuardAndAHiddenChestThatArrowsOpen()
    {
        using var rig = new EndFixture();
        var library = Library();

        var piece = EngineObject.Instantiate(library.GetTemplate("PieceLevelEnd"));
        Assert.NotNull(piece.GetComponent<LevelGenerationElement>()?.splineComputer);
        Assert.Equal(0f, piece.Transform.GetChild(1).Position.Z);

        var end = piece.GetComponentInChildren<LevelEnd>()!;
        var chest = piece.GetComponentInChildren<LevelEndTreasure>(true)!;
        var stop = piece.GetComponentInChildren<PlayerSpeedTrigger>()!;
        var wake = piece.GetComponentInChildren<TriggerEnemyGroupActivator>()!;
        var guard = Assert.IsAssignableFrom<EnemyGroupLevelEnd>(Assert.Single(end.groups));
        Assert.Same(guard, Assert.Single(chest.groups));
        Assert.Same(guard, stop.groupToActivate);
        Assert.Same(guard, Assert.Single(wake.groups));
        Assert.False(guard.isClimaxGroup);
        Assert.False(guard.activateWhenNear);
        // The fly-by point belongs to a boss arena's own level end, so a level without a boss has none.
        Assert.Null(end.bossCam);
        Assert.Same(chest, end.treasure);
        Assert.Same(chest.SceneObject, end.treasureObj);
        Assert.True(chest.openableWithHit);
        Assert.Null(piece.GetComponentInChildren<TreasureTrigger>(true));
        Assert.Null(piece.GetComponentInChildren<FollowerClimaxNumerator>(true));
        Assert.True(stop.targetSpeed <= 0f);

        // The stop, the guard, the chest behind it, then the piece's exit.
        float[] z = { stop.Transform.Position.Z, guard.Transform.Position.Z, chest.Transform.Position.Z, piece.Transform.GetChild(0).Position.Z };
        Assert.Equal(z.OrderBy(v => v), z);

        // The chest is hidden until the guard is dead and the level end has blown the bodies away.
        Assert.False(chest.SceneObject.ActiveSelf);
        rig.Seconds(2f);
        Assert.False(end.isAllGroupsDead);
        Assert.False(chest.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData("PieceHexEasy")]
    [InlineData("PieceHexHard")]
    [InlineData("PieceBossCount")]
    [InlineData("PieceBossLimb")]
    public void EveryClosingPieceOpensWithTheClimaxThenTheFirstPersonGroupInOrder(string template)
    {
        using var rig = new EndFixture();
        var piece = EngineObject.Instantiate(Library().GetTemplate(template));
        var plate = piece.GetComponentInChildren<FollowerClimaxNumerator>()!;
        var speed = piece.GetComponentInChildren<PlayerSpeedTrigger>()!;
        var rideOn = piece.GetComponentInChildren<LevelEndMiddleGroup>()!;
        var fpsGroup = speed.groupToActivate!;
        Assert.Same(plate, piece.GetComponentInChildren<ClimaxFollowerTrigger>()!.climaxFollower);
        Assert.True(plate.climaxEnemyGroup!.isClimaxGroup);
        Assert.False(fpsGroup.isClimaxGroup);
        Assert.True(fpsGroup.startFollowingAfter);
        Assert.Contains(fpsGroup, rideOn.groups);
        Assert.True(rideOn.targetSpeed > 0f);
        Assert.True(speed.targetSpeed <= 0f);

        // In first person only the first touch wakes a group: one the ride-on or the level end waited on
        // beside it would stand for ever, and so would the shooting phase.
        Assert.All(rideOn.groups, g => Assert.Same(fpsGroup, g));
        if (piece.GetComponentInChildren<LevelEnd>() is { } end)
        {
            Assert.All(end.groups, g => Assert.Same(fpsGroup, g));
        }

        // Plate trigger, plate, climax group, end line, hand-over, first-person group, then the field.
        var field = piece.GetComponentInChildren<HexGroupCreator>();
        float[] z =
        {
            piece.GetComponentInChildren<ClimaxFollowerTrigger>()!.Transform.Position.Z, plate.Transform.Position.Z,
            plate.climaxEnemyGroup.Transform.Position.Z, plate.endPoint!.Position.Z, speed.Transform.Position.Z,
            fpsGroup.Transform.Position.Z, field != null ? field.Transform.Position.Z : float.MaxValue,
        };
        Assert.Equal(z.OrderBy(v => v), z);
        Assert.Equal(!template.StartsWith("PieceBoss", StringComparison.Ordinal), field != null);
        Assert.Equal("1x", plate.numeratorText!.Text);
    }

    [Fact]
    public void TheShippedChestCountsItsHitsAndSwingsItsLidOpen()
    {
        using var rig = new EndFixture();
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
