/*
 * Drives the trigger volumes that end or hand over a run, and checks the game state, level index
 * and runner movement after each contact. Each test takes a fresh rig that is already in the run
 * phase, adds a trigger below the level root, sets its fields and calls TriggerEnter directly with
 * a collider on a chosen layer, so no physics step is involved. Effects that need time, such as
 * the hop and the delayed win, are reached by running frames on the rig.
 */
using Fletchline.Engine;
using State = GameStatesController.State;

namespace Fletchline.Game.Tests.Track.Triggers;

/// <summary>The fail trigger, the hand-over to the shooting phase and the bonus chest.</summary>
public sealed class RunEndTriggerTests : IDisposable
{
    private readonly TriggerFixture _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Both winning rows also set softFails, so a small win must take precedence over the
    /// push-back. With smallWin off, softFails decides between Lose and staying in Runner while
    /// pushed back.
    /// </summary>
    [Theory]
    [InlineData(true, false, true, State.Win, 1, false)]
    [InlineData(true, true, true, State.Win, 1, true)]
    [InlineData(false, false, false, State.Lose, 0, false)]
    [InlineData(false, false, true, State.Runner, 0, false)]
    public void TheFailTriggerEndsTheRunByItsSwitches(bool smallWin, bool bossLevel, bool softFails, State expected, int levelsGained, bool buttonClosed)
    {
        _rig.States.isHardFailPushBack = softFails;
        _rig.Levels.isBossLevel = bossLevel;
        // The booster supplies the buttons that a win on a boss level closes; a win on an ordinary
        // level must leave them open.
        var booster = new SceneObject("Booster").AddComponent<InGameRewardedPowerupManager>();
        booster.buttonsParent = new SceneObject("Buttons");
        var t = _rig.Add<TriggerFail>();
        t.targetLayerMask = TriggerFixture.RunnerMask;
        t.smallWin = smallWin;
        // The level is read before the contact, so the check measures the gain and does not depend
        // on the starting index.
        int level = _rig.Levels.LevelIndex;

        t.TriggerEnter(TriggerFixture.Col());

        Assert.Equal(expected, _rig.States.CurrentState);
        Assert.Equal(level + levelsGained, _rig.Levels.LevelIndex);
        Assert.Equal(buttonClosed, !booster.buttonsParent.ActiveSelf);
        Assert.Equal(expected == State.Runner, _rig.Movement.isPushedBack);
    }

    /// <summary>
    /// With canMultipleActivate on, two contacts give two push-backs and didActivate stays false;
    /// with it off, the first contact sets didActivate and the second is ignored.
    /// </summary>
    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 1)]
    public void ARepeatedFailContactActsAgainOnlyWhenAllowedAndNeverWinsTwice(bool canMultiple, int pushBacks)
    {
        // With soft fails every acting contact pushes the runner back; a win afterwards comes once.
        var t = _rig.Add<TriggerFail>();
        t.targetLayerMask = TriggerFixture.RunnerMask;
        t.smallWin = false;
        t.canMultipleActivate = canMultiple;
        t.TriggerEnter(TriggerFixture.Col());
        t.TriggerEnter(TriggerFixture.Col());
        Assert.Equal(pushBacks, _rig.Movement.pushBackCount);
        Assert.Equal(!canMultiple, t.didActivate);

        // A second trigger is needed because the first may already be used up. Its smallWin is not
        // set, so the Win expected below rests on the field's default. The push-backs before it
        // left the state at Runner, without which this contact would do nothing.
        var win = _rig.Add<TriggerFail>();
        win.targetLayerMask = TriggerFixture.RunnerMask;
        int level = _rig.Levels.LevelIndex;
        win.TriggerEnter(TriggerFixture.Col());
        win.TriggerEnter(TriggerFixture.Col());
        Assert.Equal(State.Win, _rig.States.CurrentState);
        Assert.Equal(level + 1, _rig.Levels.LevelIndex);
    }

    [Fact]
    public void TheFailTriggerDoesNothingOutsideTheRun()
    {
        // The rig starts in the run, so the state is moved away by hand. The collider below is on
        // the right layer, which leaves the state as the reason for the contact being ignored.
        _rig.States.CurrentState = State.Merge;
        var t = _rig.Add<TriggerFail>();
        t.targetLayerMask = TriggerFixture.RunnerMask;
        t.TriggerEnter(TriggerFixture.Col());
        Assert.Equal(State.Merge, _rig.States.CurrentState);
    }

    /// <summary>
    /// The kinds of group the hand-over can be told to check; MakeGroup turns each into a real
    /// group, or into null for None.
    /// </summary>
    public enum Group
    {
        None,
        Dead,
        DeadTutorial,
        Alive,
        Unwired,
    }

    /// <summary>
    /// Adds nothing to the base enemy; it exists so that a group can hold a member.
    /// </summary>
    private sealed class Standing : EnemyBase
    {
    }

    private EnemyGroup? MakeGroup(Group kind)
    {
        if (kind == Group.None)
        {
            return null;
        }

        // An empty group is all dead; so is one still waiting for its arrows, since it has no living
        // members until it is wired.
        var g = _rig.Add<EnemyGroup>("Group");
        // Start wires the members when the group starts, while ArrowsReady leaves them unwired, so
        // an Unwired group counts as dead although it holds a member.
        g.initType = kind == Group.Unwired ? EnemyGroup.InitType.ArrowsReady : EnemyGroup.InitType.Start;
        g.isTutorial = kind == Group.DeadTutorial;
        if (kind is Group.Alive or Group.Unwired)
        {
            var member = new SceneObject("Member").AddComponent<Standing>();
            member.startAnimatorInactive = false;
            g.enemies.Add(member);
        }

        return g;
    }

    /// <summary>
    /// The runner enters at speed 8 and normally leaves with the trigger's speed. It keeps 8 when
    /// the checked group is dead and neither the trigger nor the group is a tutorial: speed 2 with
    /// Dead stays 8, but with DeadTutorial, or with a tutorial trigger, it becomes 2. The hop stops
    /// in the row whose final speed is 0.
    /// </summary>
    [Theory]
    [InlineData(2f, false, Group.None, 2f, true)]
    [InlineData(0f, false, Group.None, 0f, false)]
    [InlineData(2f, false, Group.Dead, 8f, true)]
    [InlineData(2f, false, Group.DeadTutorial, 2f, true)]
    [InlineData(2f, false, Group.Alive, 2f, true)]
    [InlineData(2f, false, Group.Unwired, 8f, true)]
    [InlineData(2f, true, Group.Dead, 2f, true)]
    public void TheHandOverSetsTheRunnersSpeedUnlessItsGroupIsAlreadyDead(float speed, bool tutorial, Group check, float expectedSpeed, bool hops)
    {
        var enemies = new SceneObject("Enemies").AddComponent<EnemyController>();
        // Both switches start on so that finding them off after the contact proves the hand-over
        // cleared them.
        _rig.Runner.Shooter.stopOnPressing = true;
        _rig.Runner.Shooter.stopOnNotPressing = true;
        _rig.Movement.targetSpeed = 8f;
        var group = MakeGroup(check);
        var handTo = _rig.Add<EnemyGroup>("End");
        // The groups need these frames to start and wire their members; before that an Alive group
        // would still look dead.
        _rig.Frames(2);
        // Confirms the setup before the trigger is tried. For None the group is null, so both
        // sides are false.
        Assert.Equal(check is Group.Dead or Group.DeadTutorial or Group.Unwired, group != null && group.AllEnemiesDead);

        var t = _rig.Add<PlayerSpeedTrigger>();
        t.targetLayerMask = TriggerFixture.RunnerMask;
        t.targetSpeed = speed;
        t.isTutorial = tutorial;
        t.enemyGroupToCheck = group;
        t.groupToActivate = handTo;
        // A contact from another layer comes first and must leave the run going, without using up
        // the trigger for the runner's contact that follows.
        t.TriggerEnter(TriggerFixture.Col(TriggerFixture.OtherLayer));
        Assert.Equal(State.Runner, _rig.States.CurrentState);

        t.TriggerEnter(TriggerFixture.Col());
        Assert.True(t.didActivate);
        Assert.Equal(State.RunnerToFPS, _rig.States.CurrentState);
        Assert.False(_rig.Runner.Shooter.stopOnPressing || _rig.Runner.Shooter.stopOnNotPressing);
        Assert.Equal(!tutorial, enemies.canFreakingMove);
        Assert.Equal(expectedSpeed, _rig.Movement.targetSpeed);

        // Once a stop has landed, a standing runner keeps its height; a hopping one swings.
        _rig.Frames(70);
        // The limits start at opposite extremes so the first sample replaces both. Measuring the
        // spread over 60 frames makes the result independent of where in a hop the sampling
        // begins.
        float lowest = float.MaxValue, highest = float.MinValue;
        for (int k = 0; k < 60; k++)
        {
            _rig.Frames(1);
            lowest = MathF.Min(lowest, _rig.Runner.Follower.MotionOffset.Y);
            highest = MathF.Max(highest, _rig.Runner.Follower.MotionOffset.Y);
        }

        Assert.Equal(hops, highest - lowest > 0.2f);
    }

    [Fact]
    public void AHandOverMarkedUsedBySkippingTheRunDoesNotActAgain()
    {
        var t = _rig.Add<PlayerSpeedTrigger>();
        t.targetLayerMask = TriggerFixture.RunnerMask;
        t.isTutorial = true;
        // With the shooting phase first, ending the collect step skips the run, and that is what
        // marks the trigger used; no contact has happened yet.
        _rig.States.shooterFirst = true;
        _rig.States.CurrentState = State.MergeToCollect;
        _rig.States.MergeToCollectEnd();
        Assert.True(t.didActivate);

        // The state goes back to Runner so that only the used mark can stop the contact. Speed 5
        // is a marker that would change if the trigger acted.
        _rig.States.CurrentState = State.Runner;
        _rig.Movement.targetSpeed = 5f;
        t.TriggerEnter(TriggerFixture.Col());
        Assert.Equal(5f, _rig.Movement.targetSpeed);
        Assert.Equal(State.Runner, _rig.States.CurrentState);
    }

    [Fact]
    public void TheBonusChestOpensAtContactAndTheSmallWinComesASecondLater()
    {
        var chest = _rig.Add<ChestHolder>("Chest");
        // No layer mask is set here: this trigger takes the runner's layer from the tuning values
        // the rig created.
        var t = _rig.Add<BonusTreasureTrigger>();
        t.treasure = chest;
        t.TriggerEnter(TriggerFixture.Col(TriggerFixture.OtherLayer));
        Assert.False(chest.isOpened);

        t.TriggerEnter(TriggerFixture.Col());
        Assert.True(chest.isOpened);
        Assert.Equal(0f, _rig.Movement.targetSpeed);

        // The two waits bracket the one-second delay: the run is still on after 55 frames and won
        // by 65.
        _rig.Frames(55);
        Assert.Equal(State.Runner, _rig.States.CurrentState);
        _rig.Frames(10);
        Assert.Equal(State.Win, _rig.States.CurrentState);

        // The chest opened once; a second contact is ignored.
        t.TriggerEnter(TriggerFixture.Col());
        Assert.True(t.used);
    }

    /// <summary>
    /// Without a chest the contact still uses up the trigger, but the runner keeps speed 8 and the
    /// camera stays put, even with switchCamera on.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void TheChestTriggerStopsTheRunnerOpensTheChestAndMovesTheCamera(bool withChest, bool switchCamera)
    {
        var camObj = new SceneObject("Camera");
        // The camera object stays inactive until its parent and follower are set, so that its
        // start-up code does not run with those fields empty.
        camObj.SetActive(false);
        var cam = camObj.AddComponent<CameraManager>();
        cam.camParent = new SceneObject("CamParent").Transform;
        cam.cameraBaseFollower = new SceneObject("Base").AddComponent<GenericFollower>();
        camObj.SetActive(true);
        _rig.States.chestCamera = new SceneObject("ChestView").Transform;
        // The chest is built in each case, attached or not, so the unattached row can check that
        // it stayed closed.
        var chest = _rig.Add<LevelEndTreasure>("Chest");
        var t = _rig.Add<TreasureTrigger>();
        t.treasure = withChest ? chest : null;
        t.switchTreasureCamera = switchCamera;
        _rig.Movement.targetSpeed = 8f;

        t.TriggerEnter(TriggerFixture.Col());

        Assert.True(t.used);
        Assert.Equal(withChest, chest.isOpened);
        Assert.Equal(withChest ? 0f : 8f, _rig.Movement.targetSpeed);
        Assert.Equal(withChest && switchCamera, cam.lastTarget == _rig.States.chestCamera);
    }
}
