using Fletchline.Engine;

namespace VantorSDK.Module.Debug;

/// <summary>One ad type's row on the mediation page: the type and whether its unit identifier is set.</summary>
public sealed class AppLovinModuleSettingsDebug : Component
{
    [ContentField]
    private UiText? _adTypeText = null;

    [ContentField]
    private BoolData? _unitIdSet = null;

    public void Set(AdType type, AdModuleSettings? settings)
    {
        if (_adTypeText != null)
        {
            _adTypeText.Text = type.ToString();
        }

        if (_unitIdSet != null)
        {
            _unitIdSet.Value = !string.IsNullOrEmpty(settings?.AndroidModuleId);
        }
    }
}
