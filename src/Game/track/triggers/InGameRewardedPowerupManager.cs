using Fletchline.Engine;

/// <summary>
/// Stand-in for the in-run rewarded booster until it is built: it only holds the parent of its
/// offer buttons and can take the shown button away.
/// </summary>
public class InGameRewardedPowerupManager : Component
{
    /// <summary>Parent of the offer buttons, shown while a button is up.</summary>
    public SceneObject? buttonsParent;

    public static InGameRewardedPowerupManager? Instance => Singleton<InGameRewardedPowerupManager>.Registered;

    protected override void OnCreate()
    {
        Singleton<InGameRewardedPowerupManager>.Register(this);
    }

    public void CloseActiveButton()
    {
        if (buttonsParent != null)
        {
            buttonsParent.SetActive(false);
        }
    }
}
