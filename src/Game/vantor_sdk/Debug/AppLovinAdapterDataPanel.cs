using Fletchline.Engine;

namespace VantorSDK.Module.Debug;

/// <summary>One mediation adapter's row on the mediation page: its name and version.</summary>
public sealed class AppLovinAdapterDataPanel : Component
{
    [ContentField]
    private UiText? _nameText = null;

    [ContentField]
    private UiText? _versionText = null;

    public void Set(string name, string version)
    {
        if (_nameText != null)
        {
            _nameText.Text = name;
        }

        if (_versionText != null)
        {
            _versionText.Text = version;
        }
    }
}
