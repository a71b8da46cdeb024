using Fletchline.Engine;

/// <summary>
/// Tutorial stop in front of a rotating pole: the runner stands until the pole has been filled with
/// arrows, then rides on at the speed it had.
/// </summary>
public class PoleTutorialSpeedTrigger : Component
{
    public LayerMask targetLayerMask;
    public bool didActivate;
    public StickableRotatingPole? pole;

    /// <summary>The runner's target speed before the stop.</summary>
    public float beforeSpeed;

    private readonly Action _onFull;
    private StickableRotatingPole? _subscribed;

    public PoleTutorialSpeedTrigger()
    {
        _onFull = OnFull;
    }

    protected override void OnTriggerEnter(Collider other) => TriggerEnter(other);

    protected override void OnDestroyed()
    {
        if (_subscribed != null)
        {
            _subscribed.onFinish -= _onFull;
            _subscribed = null;
        }
    }

    public void TriggerEnter(Collider other)
    {
        if (didActivate || !TrackTriggers.Passes(targetLayerMask, other))
        {
            return;
        }

        didActivate = true;
        if (pole == null)
        {
            Log.Once("poletutorial-none:" + InstanceId, LogLevel.Warning, $"pole tutorial trigger '{Name}' has no pole");
            return;
        }

        var runner = Singleton<PlayerMovementController>.I;
        if (pole.didFinish || runner == null)
        {
            return;
        }

        beforeSpeed = runner.targetSpeed;
        runner.targetSpeed = 0f;
        pole.onFinish += _onFull;
        _subscribed = pole;
    }

    /// <summary>The pole is full: the runner takes its earlier speed again.</summary>
    public void OnFull()
    {
        var runner = Singleton<PlayerMovementController>.I;
        if (runner != null)
        {
            runner.targetSpeed = beforeSpeed;
        }
    }
}
