/*
 * Checks how GenericFollower moves its transform after a target: which update slots run it, how
 * easing, axis locks and offsets shape the result, and what happens without a target. The
 * constructor puts the target at (8, 8, 8) and leaves the follower at the origin, so remaining
 * distances are easy to read. Tests either step the runtime, to exercise the slots, or call
 * UpdateFollower with a chosen step, to check one update's arithmetic alone.
 */
using System.Numerics;
using Fletchline.Engine;

namespace Fletchline.Game.Tests.Core;

public sealed class GenericFollowerTests : CoreFixture
{
    private readonly Transform _target;
    private readonly GenericFollower _follower;

    public GenericFollowerTests()
    {
        _target = new SceneObject("target").Transform;
        _target.Position = new Vector3(8, 8, 8);
        _follower = Make<GenericFollower>("follower");
    }

    // One physics step per frame (frame = step = 0.02 s) and an easing of half the way per update.
    [Theory]
    [InlineData(FollowerUpdateTypes.Normal, 1)]
    [InlineData(FollowerUpdateTypes.Fixed, 1)]
    [InlineData(FollowerUpdateTypes.Late, 1)]
    [InlineData(FollowerUpdateTypes.LateFixed, 1)]
    [InlineData(FollowerUpdateTypes.Fixed | FollowerUpdateTypes.Late, 2)]
    [InlineData(FollowerUpdateTypes.All, 4)]
    public void EachSlotSetRunsOneUpdate(FollowerUpdateTypes slots, int updates)
    {
        _follower.smoothFollow = true;
        // Speed 25 times a step of 0.02 s is 0.5, so each update halves the distance left: 4 after
        // one update, 2 after two and 0.5 after four.
        _follower.moveLerpSpeed = 25f;
        _follower.updateType = slots;
        _follower.SetFollowTarget(_target, false);
        Rt.Frame(0.02f);
        float remaining = 8f - _follower.Transform.Position.X;
        Assert.Equal(8f * MathF.Pow(0.5f, updates), remaining, 4);
    }

    /// <summary>
    /// Disabling and enabling the object must leave the after-physics slot running; if it were
    /// lost, the follower would still be at the origin after the frame.
    /// </summary>
    [Fact]
    public void AfterPhysicsSlotSurvivesTheObjectBeingToggled()
    {
        _follower.updateType = FollowerUpdateTypes.LateFixed;
        _follower.SetFollowTarget(_target, false);
        _follower.SceneObject.SetActive(false);
        _follower.SceneObject.SetActive(true);
        Rt.Frame(0.02f);
        Assert.Equal(_target.Position, _follower.Transform.Position);
    }

    /// <summary>
    /// The x lock holds that axis at 0, while the y multiplier of 0.5 halves the eased share,
    /// giving 4 of 8.
    /// </summary>
    [Fact]
    public void EasedFollowHonoursLocksAndAxisMultipliers()
    {
        _follower.smoothFollow = true;
        _follower.updateType = FollowerUpdateTypes.Normal;
        _follower.xConstraintsEnabled = true;
        _follower.xConstraints = new AxisConstraintSettings { constraintMovement = true };
        _follower.yConstraintsEnabled = true;
        _follower.yConstraints = new AxisConstraintSettings { lerpMlp = 0.5f };
        _follower.SetFollowTarget(_target, false);

        // Speed 6 with a step of 1/6 s lands a free axis in one update; y eases at half that.
        _follower.UpdateFollower(1f / 6f);
        var p = _follower.Transform.Position;
        Assert.Equal(0f, p.X);
        Assert.Equal(4f, p.Y, 4);
        Assert.Equal(8f, p.Z, 4);
    }

    /// <summary>
    /// Without smoothing the position is set directly, so x reaches 8 despite its lock. The offset
    /// lies along the axis of the target's turn, so the yaw of 90 does not change it.
    /// </summary>
    [Fact]
    public void UnsmoothedFollowIgnoresLocksAndSitsOnTargetPlusOffset()
    {
        _follower.xConstraintsEnabled = true;
        _follower.xConstraints = new AxisConstraintSettings { constraintMovement = true };
        _follower.posOffset = new Vector3(0, 1, 0);
        _target.Rotation = Rotations.Euler(0, 90, 0);
        _follower.SetFollowTarget(_target, false);
        _follower.UpdateFollower(Dt);
        Assert.Equal(new Vector3(8, 9, 8), _follower.Transform.Position);
        Assert.True(Rotations.Angle(_target.Rotation, _follower.Transform.Rotation) < 0.01f);
    }

    /// <summary>
    /// The offset is taken from the placement at the time of the call, rotation included: yaw 30
    /// against the target's 90 is kept as -60, so the next update gives 30 again. Both placements
    /// must therefore be set before the call.
    /// </summary>
    [Fact]
    public void FollowWithOffsetKeepsThePresentPlacement()
    {
        _follower.Transform.Position = new Vector3(1, 2, 3);
        _follower.Transform.Rotation = Rotations.Euler(0, 30, 0);
        _target.Rotation = Rotations.Euler(0, 90, 0);
        _follower.SetFollowTargetWithOffset(_target, false);
        _follower.UpdateFollower(Dt);
        Assert.True(Vector3.Distance(new Vector3(1, 2, 3), _follower.Transform.Position) < 1e-4f);
        Assert.True(Rotations.Angle(Rotations.Euler(0, 30, 0), _follower.Transform.Rotation) < 0.01f);
    }

    [Fact]
    public void NoTargetLeavesTheFollowerInPlace()
    {
        _follower.updateType = FollowerUpdateTypes.All;
        _follower.SetFollowTarget(_target, true);
        // Passing true places the follower within the call, before any frame has run.
        Assert.Equal(_target.Position, _follower.Transform.Position);
        // Clearing the target must also work with immediate placement requested. The old target
        // then moves to the origin, so a follower still tied to it would leave (8, 8, 8).
        _follower.SetFollowTarget(null, true);
        _target.Position = Vector3.Zero;
        Frames(3);
        Assert.Equal(new Vector3(8, 8, 8), _follower.Transform.Position);
    }

    /// <summary>
    /// Seen from the frame, the follower is at (0, 0, 0) and the target at (-3, 1, 3). Locking
    /// local x gives (0, 1, 3), which is (3, 1, 10) in the world; a lock on world x would have kept
    /// x at 0 instead.
    /// </summary>
    [Fact]
    public void FastPlacementInALocalFrameKeepsLockedAxesInThatFrame()
    {
        var frame = new SceneObject("frame").Transform;
        frame.Position = new Vector3(0, 0, 10);
        frame.Rotation = Rotations.Euler(0, 90, 0);
        _follower.localSpace = frame;
        _follower.dontFollowRotation = true;
        _follower.Transform.Position = new Vector3(0, 0, 10);
        _follower.xConstraintsEnabled = true;
        _follower.xConstraints = new AxisConstraintSettings { constraintMovement = true };
        _target.Position = new Vector3(3, 1, 13);
        _follower.SetFollowTarget(_target, true);

        // The frame's local x is world -z: that coordinate stays the follower's own (z 10).
        var p = _follower.Transform.Position;
        Assert.Equal(3f, p.X, 4);
        Assert.Equal(1f, p.Y, 4);
        Assert.Equal(10f, p.Z, 4);
    }
}
