/*
 * Drives the first-person phase with a scripted finger and checks what the tutorial, enemy groups,
 * runner and level end do to each other. StartWaiting hands a group to the tutorial, and a touch
 * then wakes the group, or sends the runner on if the group is already dead. Further tests kill
 * groups one at a time to see when the runner may ride on, and let an enemy reach the runner while
 * its group still lives. Groups need one frame after they are built before a test relies on them.
 */
using System.Numerics;
using Fletchline.Engine;

namespace Fletchline.Game.Tests.Track.End;

/// <summary>The shooting phase around the level end: the first-touch hint, the middle groups and a climax nobody can win.</summary>
public sealed class ShootingPhaseTests : IDisposable
{
    private readonly EndFixture _rig = new();

    public void Dispose() => _rig.Dispose();

    private static FPSTutorialController Tutorial() =>
        EndFixture.Build<FPSTutorialController>("Tutorial", t => t.tutorialObj = new SceneObject("Hint"));

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheFirstTouchOrAFingerHeldPastTheInputDelayWakesTheGroupAndLetsEnemiesWalk(bool heldFromTheRun)
    {
        var tutorial = Tutorial();
        var group = EndFixture.Group(2);
        _rig.Frames(1);
        Assert.False(tutorial.tutorialObj!.ActiveSelf);
        // Cleared first, so that finding it true later proves the touch set it.
        _rig.Enemies.canFreakingMove = false;
        if (heldFromTheRun)
        {
            _rig.Input.PressFinger(new Vector2(100f, 100f));
            _rig.Frames(1);
        }

        tutorial.StartWaiting(group);
        Assert.True(tutorial.tutorialObj.ActiveSelf);
        _rig.Seconds(0.5f);
        // Half a second in, neither case has woken the group: a finger already down is still
        // inside the input delay. A further 0.4 s carries it past, while the other case needs a
        // new press.
        Assert.True(tutorial.IsWaiting());
        Assert.False(group.IsActive());
        if (heldFromTheRun)
        {
            _rig.Seconds(0.4f);
        }
        else
        {
            _rig.Input.PressFinger(new Vector2(100f, 100f));
            _rig.Frames(1);
        }

        Assert.False(tutorial.IsWaiting());
        Assert.True(group.IsActive());
        Assert.True(_rig.Enemies.canFreakingMove);
        Assert.Equal(0f, _rig.Runner.targetSpeed);
        Assert.True(tutorial.tutorialObj.ActiveSelf);
        // The hint outlives the touch that answered it, and is gone 1.1 s later.
        _rig.Seconds(1.1f);
        Assert.False(tutorial.tutorialObj.ActiveSelf);
    }

    [Fact]
    public void AFirstTouchAfterTheGroupHasDiedRidesOnAtSpeedEight()
    {
        var tutorial = Tutorial();
        var group = EndFixture.Group(1);
        _rig.Frames(1);
        EndFixture.KillAll(group);
        tutorial.StartWaiting(group);
        _rig.Input.PressFinger(new Vector2(100f, 100f));
        _rig.Frames(1);
        Assert.Equal(8f, _rig.Runner.targetSpeed);
    }

    /// <summary>
    /// The first two rows ride on, the second with an empty entry in the list. Each other row
    /// breaks one condition: the first group does not allow following, the tutorial still waits, or
    /// the enemies may not move.
    /// </summary>
    [Theory]
    [InlineData(false, true, false, true, true)]
    [InlineData(true, true, false, true, true)]
    [InlineData(false, false, false, true, false)]
    [InlineData(false, true, true, true, false)]
    [InlineData(false, true, false, false, false)]
    public void TheMiddleGroupsLetTheRunnerRideOnOnlyWhenAllDeadAndTheEnemiesMayMove(bool emptyFirst, bool startFollowing, bool tutorialWaiting, bool canMove, bool ridesOn)
    {
        var tutorial = Tutorial();
        var a = EndFixture.Group(1);
        var b = EndFixture.Group(1);
        a.startFollowingAfter = startFollowing;
        var middle = EndFixture.Build<LevelEndMiddleGroup>("Middle", m =>
        {
            if (emptyFirst)
            {
                m.groups.Add(null!);
            }

            m.groups.Add(a);
            m.groups.Add(b);
        });
        _rig.Frames(1);
        if (tutorialWaiting)
        {
            tutorial.StartWaiting(null);
        }

        _rig.Enemies.canFreakingMove = canMove;
        EndFixture.KillAll(a);
        // One dead group is not enough; the runner stays at speed 0 until the second dies too.
        Assert.Equal(0f, _rig.Runner.targetSpeed);
        EndFixture.KillAll(b);
        Assert.Equal(ridesOn ? middle.targetSpeed : 0f, _rig.Runner.targetSpeed);
    }

    [Fact]
    public void AClimaxWhoseGroupNeverDiesEndsInASmallWinWhenItsEnemiesReachTheRunner()
    {
        var health = EndFixture.Build<PlayerHealthController>("Health", _ => { });
        var tutorial = Tutorial();
        var group = EndFixture.Group(3);
        var shown = new SceneObject("TreasureShown");
        shown.SetActive(false);
        var end = EndFixture.Build<LevelEnd>("LevelEnd", e =>
        {
            e.groups.Add(group);
            e.treasureObj = shown;
        });
        _rig.Frames(1);

        // No arrows left: the finger stays down from the run, nothing ever dies.
        _rig.Input.PressFinger(new Vector2(100f, 100f));
        _rig.States.CurrentState = GameStatesController.State.FPS;
        tutorial.StartWaiting(group);
        _rig.Seconds(1f);
        Assert.True(group.IsActive());

        // Stands in for an enemy touching the runner, by passing its collider straight to the
        // health controller. The state must turn to Win within the call, as no frame is stepped
        // before the check.
        health.TriggerEnter(group.enemies[0].GetComponent<Collider>()!);
        Assert.Equal(GameStatesController.State.Win, _rig.States.CurrentState);
        // Three seconds leave time for any delayed treasure or level-end step to show itself. None
        // may: the treasure stays hidden, the end unused and the hex count at 0.
        _rig.Seconds(3f);
        Assert.False(shown.ActiveSelf);
        Assert.False(end.isUsed);
        Assert.Equal(0, Prefs.GetInt(LevelMatrixHolder.HexaEndCountKey, 0));
    }
}
