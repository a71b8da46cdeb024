using Fletchline.Engine;

public class ProgressedPowerupDoorHolder : Component
{
    public static ProgressedPowerupDoorHolder? Instance => Singleton<ProgressedPowerupDoorHolder>.Registered;

    protected override void OnCreate() => Singleton<ProgressedPowerupDoorHolder>.Register(this);

    public static void ClearInstance() => Singleton<ProgressedPowerupDoorHolder>.Register(null);

    /// <summary>Raises the doors already in the level by the stored boost; no door stands on a track yet.</summary>
    public void UpgradeDoorsInLevel()
    {
    }
}
