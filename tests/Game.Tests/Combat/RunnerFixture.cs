using System.Numerics;
using Fletchline.Engine;

namespace Fletchline.Game.Tests.Combat;

/// <summary>
/// A headless runtime with a straight 400 m test track along +z, the game's state machine, the runner
/// on its follower, the shooter with the input relay, and the arrow pools with small arrow bodies.
/// Stepped at 60 frames per second.
/// </summary>
public sealed class RunnerFixture : RuntimeFixture
{
    public const float Dt = 1f / 60f;

    public RunnerFixture(float rideSpeed = 8f, int screenWidth = 1000, int screenHeight = 1778)
        : base(o => (o.ScreenWidth, o.ScreenHeight) = (screenWidth, screenHeight), new ScriptedInput())
    {

        States = new SceneObject("States").AddComponent<GameStatesController>();
        new SceneObject("Timers").AddComponent<UtilityRoutines>();
        Time = new SceneObject("Time").AddComponent<TimeController>();
        Input = new SceneObject("Input").AddComponent<InputController>();
        Changer = new SceneObject("Guns").AddComponent<GunChanger>();

        var track = new SceneObject("Track");
        Path = track.AddComponent<PathSpline>();
        Path.SetPoints(new[] { Vector3.Zero, new Vector3(0f, 0f, 200f), new Vector3(0f, 0f, 400f) });

        // Built inactive so the runner is created with its scene data in place, as from content.
        var player = new SceneObject("Player");
        player.SetActive(false);
        Follower = player.AddComponent<PathFollower>();
        Follower.Speed = rideSpeed;
        Runner = player.AddComponent<PlayerMovementController>();
        Runner.splineFollower = Follower;
        Shooter = player.AddComponent<PlayerShooter>();
        Shooter.swerveXOffsetRange = new Vector2(-2f, 2f);
        player.SetActive(true);
        Frame();
    }

    public EngineRuntime Rt => Runtime;

    public new ScriptedInput Script => base.Script!;

    public GameStatesController States { get; }

    public TimeController Time { get; }

    public InputController Input { get; }

    public GunChanger Changer { get; }

    public PathSpline Path { get; }

    public PathFollower Follower { get; }

    public PlayerMovementController Runner { get; }

    public PlayerShooter Shooter { get; }

    public GameStatesController.State State
    {
        get => States.CurrentState;
        set => States.CurrentState = value;
    }

    /// <summary>Binds the runner to the track and starts the ride, as the level builder and the run's start do.</summary>
    public void StartRide()
    {
        Runner.InitFollower(Path);
        State = GameStatesController.State.Runner;
        Runner.StartFollowLevelStart();
    }

    public void Frame(float dt = Dt) => Rt.Frame(dt);
}
