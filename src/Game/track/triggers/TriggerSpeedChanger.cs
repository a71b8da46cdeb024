using Fletchline.Engine;

/// <summary>
/// A speed zone on the track. While the runner is inside, its speed is multiplied by
/// <see cref="speedMlp"/>; zones may overlap and their factors multiply. With
/// <see cref="netSpeedChanger"/> the zone instead sets a new base speed and drops every active zone.
/// Every entry and exit acts: the runner lists each zone at most once.
/// </summary>
public class TriggerSpeedChanger : Component
{
    public LayerMask targetLayerMask;

    /// <summary>Factor on the runner's speed; must be non-zero, since leaving the zone divides by it.</summary>
    public float speedMlp;

    public bool netSpeedChanger;
    public float newNetSpeed = 7f;

    /// <summary>Switch the camera rig to its speed-zone follow speed while inside.</summary>
    public bool affectCamera = true;

    /// <summary>Multiply the runner's current speed at once on entry instead of only its target.</summary>
    public bool changeImmediately = true;

    public bool useCustomAccelerationPeriod;

    /// <summary>Smoothing time of the runner's speed while inside, with <see cref="useCustomAccelerationPeriod"/>.</summary>
    public float accelerationPeriod = 0.1f;

    public bool removeOnExit = true;

    /// <summary>
    /// A multiplying zone without a usable factor could be entered but never left again, so it is
    /// reported and switched off before its first contact.
    /// </summary>
    protected override void OnStart()
    {
        if (!netSpeedChanger && (speedMlp == 0f || !float.IsFinite(speedMlp)))
        {
            Log.Error($"speed zone '{Name}' has an unusable speed factor ({speedMlp}); it is switched off");
            Enabled = false;
        }
    }

    protected override void OnTriggerEnter(Collider other) => TriggerEnter(other);

    protected override void OnTriggerExit(Collider other) => TriggerExit(other);

    public void TriggerEnter(Collider other)
    {
        if (!TrackTriggers.Passes(targetLayerMask, other))
        {
            return;
        }

        var runner = Singleton<PlayerMovementController>.I;
        if (runner == null)
        {
            return;
        }

        if (netSpeedChanger)
        {
            runner.ChangeNetSpeed(newNetSpeed);
        }
        else
        {
            runner.AddSpeedChanger(this);
        }
    }

    public void TriggerExit(Collider other)
    {
        if (!removeOnExit || !TrackTriggers.Passes(targetLayerMask, other))
        {
            return;
        }

        Singleton<PlayerMovementController>.I?.RemoveSpeedChanger(this);
    }
}
