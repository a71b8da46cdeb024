using Fletchline.Engine;

/// <summary>
/// Stand-in for the in-run rewarded booster until it is built: it only holds the parent of its
/// offer buttons and can take the shown button away.
/// </summary>
public class InGameRewardedPowerupManager : Component
{
    private static InGameRewardedPowerupManager? instance;
    private static EngineRuntime? instanceRuntime;

    /// <summary>Parent of the offer buttons, shown while a button is up.</summary>
    public SceneObject? buttonsParent;

    public static InGameRewardedPowerupManager? Instance =>
        instance != null && ReferenceEquals(instanceRuntime, EngineRuntime.Current) ? instance : null;

    protected override void OnCreate()
    {
        instance = this;
        instanceRuntime = EngineRuntime.Current;
    }

    public void CloseActiveButton()
    {
        if (buttonsParent != null)
        {
            buttonsParent.SetActive(false);
        }
    }
}
