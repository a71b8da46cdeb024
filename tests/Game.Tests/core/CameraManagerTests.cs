using System.Numerics;
using Fletchline.Engine;

namespace Fletchline.Game.Tests.Core;

public sealed class CameraManagerTests : CoreFixture
{
    private readonly CameraManager _rig;
    private readonly Transform _destination;

    public CameraManagerTests()
    {
        var root = new SceneObject("rig");
        root.SetActive(false);
        _rig = root.AddComponent<CameraManager>();
        var parent = new SceneObject("camParent").Transform;
        var child = new SceneObject("camChild").Transform;
        child.SetParent(parent, false);
        _rig.camParent = parent;
        _rig.camChild = child;
        _rig.cameraBaseFollower = new SceneObject("base").AddComponent<GenericFollower>();
        _rig.cameraLookFollower = new SceneObject("look").AddComponent<GenericFollower>();
        _rig.updateType = FollowerUpdateTypes.Normal;
        root.SetActive(true);
        new SceneObject("timer").AddComponent<UtilityRoutines>();
        _destination = new SceneObject("destination").Transform;
        _destination.Position = new Vector3(10, 0, 0);
        _destination.Rotation = Rotations.Euler(0, 90, 0);
        Frames(1);
    }

    [Fact]
    public void ZeroDurationMoveLandsAtOnceAndTheRigResumesNextFrame()
    {
        int done = 0;
        _rig.GoToTransformInDuration(_destination, 0f, () => done++);
        Assert.Equal(1, done);
        Assert.Equal(_destination.Position, _rig.camParent!.Position);
        Assert.False(_rig.canUpdateCam);
        Frames(1);
        Assert.True(_rig.canUpdateCam);
    }

    [Fact]
    public void TimedMoveTravelsInScaledTimeAndAReplacedMoveNeverCallsBack()
    {
        int first = 0, second = 0;
        var landed = Vector3.Zero;
        _rig.GoToTransformInDuration(_destination, 1f, () => first++);
        Frames(31);
        float x = _rig.camParent!.Position.X;
        Assert.InRange(x, 4.9f, 5.1f);

        var other = new SceneObject("other").Transform;
        other.Position = new Vector3(x, 0, 10);
        _rig.GoToTransformInDuration(other, 0.5f, () =>
        {
            second++;
            landed = _rig.camParent.Position;
        });
        Frames(1);
        Assert.Equal(x, _rig.camParent.Position.X, 3);
        Frames(40);
        Assert.Equal(0, first);
        Assert.Equal(1, second);
        Assert.True(Vector3.Distance(other.Position, landed) < 0.5f, landed.ToString());
        Assert.True(_rig.canUpdateCam);
    }

    // Each move's callback starts the next one, to a destination of its own: the moves run in kept steps,
    // and a callback runs inside its own move's step, so a chain must hand each move a step not under
    // way (or a new one when none is free). Every move calls back once, in order, and the last one owns
    // the camera: it lands on its destination and gives the rig back.
    [Theory]
    [InlineData(1, 0f)]
    [InlineData(2, 0f)]
    [InlineData(4, 0f)] // more moves inside one step than there are kept steps
    [InlineData(3, 0.2f)]
    public void AMoveStartedFromAMovesCallbackOwnsTheCamera(int moves, float duration)
    {
        var called = new List<int>();
        var targets = new Transform[moves];
        for (int i = 0; i < moves; i++)
        {
            targets[i] = new SceneObject("stop " + i).Transform;
            targets[i].Position = new Vector3(i + 1, 2 * i, 0);
        }

        void Start(int i) => _rig.GoToTransformInDuration(targets[i], duration, () =>
        {
            called.Add(i);
            if (i + 1 < moves)
            {
                Start(i + 1);
            }
        });

        Start(0);
        for (int f = 0; f < 200 && !_rig.canUpdateCam; f++)
        {
            Frames(1);
        }

        // Given back at the end of the frame it lands in, the camera still on the destination.
        Assert.True(_rig.canUpdateCam);
        Assert.Equal(Enumerable.Range(0, moves), called);
        Assert.Equal(targets[^1].Position, _rig.camParent!.Position);

        // And the rig's later moves still go where they are sent.
        _rig.GoToTransformInDuration(_destination, 0.1f, null);
        Frames(6);
        Assert.False(_rig.canUpdateCam);
        Assert.Equal(_destination.Position, _rig.camParent.Position);
    }

    [Fact]
    public void AMoveAfterTheFirstMakesNothing()
    {
        CustomDelegate landed = () => { };
        var other = new SceneObject("other").Transform;
        for (int i = 0; i < 2; i++)
        {
            _rig.GoToTransformInDuration(i == 0 ? _destination : other, 0.1f, landed);
            Frames(10);
        }

        Assert.Equal(0, Allocations.During(() => _rig.GoToTransformInDuration(other, 0.1f, landed)));
    }

    [Fact]
    public void LockPinsTheCameraToTheLastDestination()
    {
        _rig.Lock = true;
        _rig.GoToTransformInDuration(_destination, 2f, null);
        Frames(1);
        _rig.UpdateCamera(Dt);
        Assert.Equal(_destination.Position, _rig.camParent!.Position);

        _rig.Lock = false;
        _rig.KillAll();
        Assert.True(_rig.canUpdateCam);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 20f)]
    [InlineData(1.5f, 20f)]
    [InlineData(0.25f, 5f)]
    public void ZoomPlacesTheCameraBetweenBaseAndLookPoint(float zoom, float expectedZ)
    {
        _rig.zoomValue = zoom;
        _rig.cameraLookFollower!.Transform.Position = new Vector3(0, 0, 20);
        _rig.cameraLookFollower.SetFollowTarget(_rig.cameraLookFollower.Transform.Parent ?? new SceneObject("lookTarget").Transform, false);
        _rig.cameraLookFollower.followTarget!.Position = new Vector3(0, 0, 20);
        _rig.UpdateCamera(Dt);
        Assert.Equal(expectedZ, _rig.camParent!.Position.Z, 4);
    }

    [Fact]
    public void WithoutALookTargetTheLookPointSitsAheadOfTheBase()
    {
        _rig.zoomValue = 1f;
        _rig.UpdateCamera(Dt);
        Assert.Equal(new Vector3(0, 0, 40), _rig.cameraLookFollower!.Transform.Position);
        Assert.Equal(new Vector3(0, 0, 40), _rig.camParent!.Position);
    }

    [Theory]
    [InlineData(0f, 10f)]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, 5f)]
    public void LookAtShareBlendsTheYawTheShortWay(float share, float expectedYaw)
    {
        // The base faces yaw 10; the look point is straight ahead on +z (yaw 0): a difference of 350 taken as -10.
        _rig.cameraBaseFollower!.Transform.Rotation = Rotations.Euler(0, 10, 0);
        var lookTarget = new SceneObject("lookTarget").Transform;
        lookTarget.Position = new Vector3(0, 0, 30);
        _rig.cameraLookFollower!.SetFollowTarget(lookTarget, true);
        _rig.lookAtValueY = share;
        _rig.UpdateCamera(Dt);
        float yaw = _rig.camParent!.EulerAngles.Y;
        Assert.True(MathF.Abs(MathEx.DeltaAngle(yaw, expectedYaw)) < 0.05f, $"yaw {yaw}");
    }

    [Fact]
    public void SmoothedMoveCoversATenthPerFrameAtSpeedSix()
    {
        _rig.smoothFollow = true;
        _rig.zoomValue = 0f;
        _rig.cameraBaseFollower!.Transform.Position = new Vector3(0, 0, 10);
        _rig.UpdateCamera(Dt);
        Assert.Equal(1f, _rig.camParent!.Position.Z, 4);
        _rig.UpdateCamera(1f / 6f);
        Assert.Equal(10f, _rig.camParent.Position.Z, 4);
    }

    [Fact]
    public void SpeedChangesStartFromTheSpeedOfTheMomentTheyAreCalled()
    {
        _rig.ToMoveSpeed();
        Assert.Equal(4f, _rig.moveSpeed);
        Frames(18);
        float reached = _rig.moveSpeed;
        Assert.InRange(reached, 5f, 5.2f);

        // A second exit mid-climb takes over and heads for the value reached so far.
        _rig.ToMoveSpeed();
        Assert.Equal(4f, _rig.moveSpeed);
        Frames(40);
        Assert.Equal(reached, _rig.moveSpeed, 4);

        // Each timed change restores what it found: the later restore leaves the first change's speed.
        _rig.moveSpeed = 6f;
        _rig.ChangeMoveSpeedForADuration(2f, 0.5f);
        Frames(6);
        _rig.ChangeMoveSpeedForADuration(3f, 0.5f);
        Assert.Equal(3f, _rig.moveSpeed);
        Frames(27);
        Assert.Equal(6f, _rig.moveSpeed);
        Frames(10);
        Assert.Equal(2f, _rig.moveSpeed);
    }

    [Fact]
    public void BaseFollowerSpeedChangeEasesBackOverPhysicsTime()
    {
        _rig.SetBaseFollowerLerpSpeedInstant(1f, 0.1f);
        Assert.Equal(1f, _rig.cameraBaseFollower!.moveLerpSpeed);
        Rt.Frame(0.02f);
        Rt.Frame(0.02f);
        Assert.InRange(_rig.cameraBaseFollower.moveLerpSpeed, 1f, 6f);
        float reached = _rig.cameraBaseFollower.moveLerpSpeed;
        _rig.SetBaseFollowerLerpSpeedInstant(2f, 0.1f);
        Frames(10, 0.02f);

        // The second change restores the speed it found, not the one before the first change.
        Assert.Equal(reached, _rig.cameraBaseFollower.moveLerpSpeed, 4);
    }

    [Fact]
    public void TypedTargetsUseTheirRegisteredHolders()
    {
        // Holders register when created, as a loaded scene creates them: with their fields already set.
        var holders = new SceneObject("holders");
        holders.SetActive(false);
        var baseHolder = holders.AddComponent<CameraBaseTargetHolder>();
        baseHolder.type = CameraBaseTargetType.Win;
        baseHolder.baseTarget = _destination;
        var lookHolder = holders.AddComponent<CameraLookTargetHolder>();
        lookHolder.type = CameraLookTargetType.Win;
        lookHolder.lookTarget = _destination;
        holders.SetActive(true);
        Assert.Same(baseHolder, _rig.cameraBaseTargetTypeToHolders[CameraBaseTargetType.Win]);

        _rig.SetBaseTarget(CameraBaseTargetType.Win, true);
        _rig.SetLookTarget(CameraLookTargetType.Win, true);
        Assert.Same(_destination, _rig.cameraBaseFollower!.GetFollowTarget());
        Assert.Same(_destination, _rig.cameraLookFollower!.GetFollowTarget());
        Assert.True(baseHolder.isActive);

        // A type nobody registered changes nothing.
        _rig.SetBaseTarget(CameraBaseTargetType.InGame, true);
        Assert.Same(_destination, _rig.cameraBaseFollower.GetFollowTarget());
    }
}
