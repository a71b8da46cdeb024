using Fletchline.Engine;

/// <summary>The volume at the start of the track: the runner's first contact starts the run.</summary>
public class InGameTrigger : Component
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
        Singleton<GameStatesController>.I?.CollectToInGameStart();
    }
}
