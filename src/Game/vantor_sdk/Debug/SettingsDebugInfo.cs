/*
 * Builds the settings pages each time the object is enabled and destroys them when it is disabled,
 * so reopening reads the settings afresh. OnEnable records its copies in _pages for OnDisable to
 * remove; the templates themselves stay.
 */
using Fletchline.Engine;

namespace VantorSDK.Module.Debug;

/// <summary>While enabled, a copy of each settings page template, initialised; disabling takes them away.</summary>
public sealed class SettingsDebugInfo : Component
{
    [ContentField]
    private List<SceneObject> _pageTemplates = new();

    private readonly List<SceneObject> _pages = new();

    public List<SceneObject> PageTemplates => _pageTemplates;

    protected override void OnEnable()
    {
        foreach (var template in _pageTemplates)
        {
            if (template == null)
            {
                continue;
            }

            var page = Instantiate(template, Transform);
            _pages.Add(page);
            // A template without a panel component still appears, only unfilled.
            page.GetComponent<AbstractDebugSettingsPanel>()?.Initialize();
        }
    }

    protected override void OnDisable()
    {
        foreach (var page in _pages)
        {
            Destroy(page);
        }

        // Without this the next disable would destroy the same pages again.
        _pages.Clear();
    }
}
