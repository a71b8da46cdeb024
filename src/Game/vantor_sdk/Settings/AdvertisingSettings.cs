/*
 * Keeps three switches for ad sources and the set of ad types in use, all loaded from content.
 * Setting a switch goes through CoreSettings.Change, which gets the field and the matching static
 * event; the set of types is stored plainly, with no event.
 */
using Fletchline.Engine;
using VantorSDK.Module.Core;

namespace VantorSDK;

/// <summary>The mediation service switches and the ad types the game uses.</summary>
public sealed class AdvertisingSettings
{
    /// <summary>
    /// The events are static, shared by all instances: a handler receives only a bool, not the
    /// settings object it came from.
    /// </summary>
    private static readonly RuntimeEvent<Action<bool>> EditorChanged = new();
    private static readonly RuntimeEvent<Action<bool>> IronSourceChanged = new();
    private static readonly RuntimeEvent<Action<bool>> AppLovinChanged = new();

    [ContentField]
    private bool _isEditorAdsEnabled;

    [ContentField]
    private bool _isIronSourceEnabled;

    [ContentField]
    private bool _isAppLovinEnabled;

    /// <summary>
    /// All three kinds by default: 1 | 2 | 4 = 7. With 5 stored, IsAdTypeEnabled(Interstitial)
    /// computes 5 &amp; 2 = 0, which is not 2, so it is false.
    /// </summary>
    [ContentField]
    private AdType _supportedAdModules = AdType.RewardedVideo | AdType.Interstitial | AdType.Banner;

    public static event Action<bool>? OnEditorAdsAvailabilityStatusChanged
    {
        add => EditorChanged.Add(value);
        remove => EditorChanged.Remove(value);
    }

    public static event Action<bool>? OnIronSourceAdsAvailabilityStatusChanged
    {
        add => IronSourceChanged.Add(value);
        remove => IronSourceChanged.Remove(value);
    }

    public static event Action<bool>? OnAppLovinAdsAvailabilityStatusChanged
    {
        add => AppLovinChanged.Add(value);
        remove => AppLovinChanged.Remove(value);
    }

    public bool IsEditorAdsEnabled
    {
        get => _isEditorAdsEnabled;
        // The field goes by reference so that the shared helper can write it.
        set => CoreSettings.Change(ref _isEditorAdsEnabled, value, EditorChanged);
    }

    public bool IsIronSourceEnabled
    {
        get => _isIronSourceEnabled;
        set => CoreSettings.Change(ref _isIronSourceEnabled, value, IronSourceChanged);
    }

    public bool IsAppLovinEnabled
    {
        get => _isAppLovinEnabled;
        set => CoreSettings.Change(ref _isAppLovinEnabled, value, AppLovinChanged);
    }

    public AdType SupportedAdModules
    {
        get => _supportedAdModules;
        set => _supportedAdModules = value;
    }

    /// <summary>
    /// Looks at the switches only, so it can be true even while the supported types are None.
    /// </summary>
    public bool IsAnyAdsEnabled => _isEditorAdsEnabled || _isIronSourceEnabled || _isAppLovinEnabled;

    /// <summary>Every bit of <paramref name="type"/> is a supported type (so None always is).</summary>
    public bool IsAdTypeEnabled(AdType type) => (_supportedAdModules & type) == type;
}
