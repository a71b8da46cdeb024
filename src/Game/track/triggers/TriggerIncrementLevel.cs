using Fletchline.Engine;

/// <summary>
/// Raises the stored level number when the runner comes through. It counts outside any win, so a
/// level that also ends in a win would count twice: no shipped track carries it.
/// </summary>
public class TriggerIncrementLevel : Component
{
    public LayerMask targetLayerMask;
    public bool didActivate;

    protected override void OnTriggerEnter(Collider other) => TriggerEnter(other);

    public void TriggerEnter(Collider other)
    {
        if (didActivate || !TrackTriggers.Passes(targetLayerMask, other))
        {
            return;
        }

        didActivate = true;
        Singleton<LevelManager>.I?.IncreaseLevelCount();
    }
}
