/*
 * Fills one debug page from the advertising section of the settings asset. Initialize reads the
 * section and passes each flag to Show, which skips a marker that isn't assigned. Nothing is
 * re-read afterwards, so the page reflects the settings as they were at that call.
 */
using Fletchline.Engine;

namespace VantorSDK.Module.Debug;

/// <summary>The three mediation switches and, when any is on, whether each ad type is enabled.</summary>
public sealed class AdvertisingSettingsDebug : AbstractDebugSettingsPanel
{
    [ContentField]
    private BoolData? _editorAdsEnabled = null;

    [ContentField]
    private BoolData? _ironSourceEnabled = null;

    [ContentField]
    private BoolData? _appLovinEnabled = null;

    [ContentField]
    private SceneObject? _adTypesBlock = null;

    [ContentField]
    private BoolData? _rewardedVideoEnabled = null;

    [ContentField]
    private BoolData? _interstitialEnabled = null;

    [ContentField]
    private BoolData? _bannerEnabled = null;

    public override void Initialize()
    {
        if (Vantor.Settings is not { } settings)
        {
            return;
        }

        var a = settings.AdvertisingSettings;
        Show(_editorAdsEnabled, a.IsEditorAdsEnabled);
        Show(_ironSourceEnabled, a.IsIronSourceEnabled);
        Show(_appLovinEnabled, a.IsAppLovinEnabled);
        // Only the block's visibility depends on this flag; the three ad type markers below are
        // written even while the block is hidden.
        if (_adTypesBlock != null)
        {
            _adTypesBlock.SetActive(a.IsAnyAdsEnabled);
        }

        Show(_rewardedVideoEnabled, a.IsAdTypeEnabled(AdType.RewardedVideo));
        Show(_interstitialEnabled, a.IsAdTypeEnabled(AdType.Interstitial));
        Show(_bannerEnabled, a.IsAdTypeEnabled(AdType.Banner));
    }
}
