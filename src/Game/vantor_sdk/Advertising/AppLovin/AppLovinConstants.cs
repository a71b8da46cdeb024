/*
 * Holds the service name that AdvertisingManager logs and reports, and the keys under which
 * AppLovinAdActionParams stores impression values; whoever reads that map must use the same keys.
 */
namespace VantorSDK.Module.AppLovin;

public static class AppLovinConstants
{
    public const string ServiceName = "AppLovin";

    /// <summary>The keys of an ad's impression parameters.</summary>
    public static class ImpressionParameters
    {
        public const string AdUnitId = "adUnitId";
        public const string AdFormat = "adFormat";
        public const string NetworkName = "networkName";
        public const string Placement = "placement";
        public const string Revenue = "revenue";
        public const string CountryCode = "countryCode";
        public const string NetworkPlacement = "networkPlacement";
    }
}
