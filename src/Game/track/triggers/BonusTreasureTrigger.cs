using System.Collections;
using Fletchline.Engine;

/// <summary>
/// Stops the runner at a bonus chest, which throws its pickups; a second later the level ends in a
/// small win.
/// </summary>
public class BonusTreasureTrigger : Component
{
    private const float WinDelay = 1f;

    public bool IsActive = true;
    public bool used;
    public ChestHolder? treasure;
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
        treasure.ExternalTrigger();
        if (switchTreasureCamera)
        {
            TrackTriggers.MoveCameraToChest();
        }

        StartRoutine(WinLater());
    }

    private static IEnumerator WinLater()
    {
        yield return new WaitSeconds(WinDelay);
        Singleton<GameStatesController>.I?.SmallWin(true);
    }
}
