/*
 * Shows and hides the panel by switching its object active, from handlers attached to the two
 * buttons at start and detached on destruction; a panel or button left unset is skipped.
 */
using Fletchline.Engine;

/// <summary>Opens and closes the settings panel from its buttons.</summary>
public sealed class SettingPanelController : Component
{
    public SceneObject? settingPanel;
    public UiButton? openButton;
    public UiButton? closeButton;

    protected override void OnStart()
    {
        if (openButton != null)
        {
            openButton.Clicked += OpenSettings;
        }

        if (closeButton != null)
        {
            closeButton.Clicked += CloseSettings;
        }
    }

    /// <summary>
    /// Takes back the handlers OnStart added, so a button that outlives this component no longer
    /// calls into it.
    /// </summary>
    protected override void OnDestroyed()
    {
        if (openButton != null)
        {
            openButton.Clicked -= OpenSettings;
        }

        if (closeButton != null)
        {
            closeButton.Clicked -= CloseSettings;
        }
    }

    public void OpenSettings()
    {
        if (settingPanel != null)
        {
            settingPanel.SetActive(true);
        }
    }

    public void CloseSettings()
    {
        if (settingPanel != null)
        {
            settingPanel.SetActive(false);
        }
    }
}
