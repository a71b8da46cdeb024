using Fletchline.Engine;

/// <summary>
/// A speed zone on the track: while the runner is inside, its speed is multiplied by
/// <see cref="speedMlp"/>. Only the data the runner reads lives here; the track's zone behaviour
/// (entry and exit contacts, the net-speed variant) belongs with the track's triggers.
/// </summary>
public class TriggerSpeedChanger : Component
{
    /// <summary>Factor on the runner's speed; must be non-zero, since leaving the zone divides by it.</summary>
    public float speedMlp = 1f;

    /// <summary>Multiply the runner's current speed at once on entry instead of easing toward the new target.</summary>
    public bool changeImmediately;

    public bool useCustomAccelerationPeriod;

    /// <summary>Smoothing time of the runner's speed while inside, with <see cref="useCustomAccelerationPeriod"/>.</summary>
    public float accelerationPeriod = 0.1f;

    /// <summary>Switch the camera rig to its speed-zone follow speed while inside.</summary>
    public bool affectCamera;
}
