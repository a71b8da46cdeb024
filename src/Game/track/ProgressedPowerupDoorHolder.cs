using Fletchline.Engine;

public class ProgressedPowerupDoorHolder : Component
{
    private static ProgressedPowerupDoorHolder? instance;

    public static ProgressedPowerupDoorHolder? Instance => instance != null ? instance : null;

    protected override void OnCreate() => instance = this;

    public static void ClearInstance() => instance = null;
}
