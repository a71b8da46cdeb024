using Fletchline.Engine;

namespace VantorSDK.Module.Analytics;

/// <summary>The attribution client's receiver. Conversion data is not handled yet: the listener only marks where it will arrive.</summary>
public sealed class AppsFlyerListener : Component
{
    public const string ConversionHashPrefsKey = "VantorSDK.AppsFlyer.ConversionHash";

    public string ServiceName => AppsFlyerConstants.ServiceName;
}
