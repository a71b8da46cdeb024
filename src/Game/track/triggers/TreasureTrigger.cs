using Fletchline.Engine;

/// <summary>Stops the runner at the level-end chest and opens it, with the camera on the chest view.</summary>
public class TreasureTrigger : Component
{
    public bool IsActive = true;
    public bool used;
    public LevelEndTreasure? treasure;
    public bool switchTreasureCamera = true;

    protected override void OnTriggerEnter(Collider other) => TriggerEnter(other);

    public void TriggerEnter(Collider other)
    {
        if (!IsActive || used || !TrackTriggers.PassesPlayer(other))
        {
            return;
        }

        used = true;
        TriggerTreasure();
    }

    public void TriggerTreasure()
    {
        if (treasure == null)
        {
            return;
        }

        Singleton<PlayerMovementController>.I?.StopFollow();
        treasure.TriggerExternal();
        if (switchTreasureCamera)
        {
            TrackTriggers.MoveCameraToChest();
        }
    }
}
