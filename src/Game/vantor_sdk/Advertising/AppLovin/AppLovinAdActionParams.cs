using Fletchline.Platform.Ads;
using VantorSDK.Module.Advertising;

namespace VantorSDK.Module.AppLovin;

/// <summary>The record of every AppLovin ad action, filled from the mediation's ad info.</summary>
public sealed class AppLovinAdActionParams : AbstractAdActionParams
{
    public void SetBaseParameters(MediationAdInfo? info, string? countryCode)
    {
        if (info is null)
        {
            return;
        }

        SetPlacement(info.Placement);
        SetAdNetworkName(info.NetworkName);
        SetAdFormatName(info.AdFormat);
        SetCountryCode(countryCode);
        SetRevenue(info.Revenue);
    }

    public void SetImpressionParameters(MediationAdInfo? info, string? countryCode)
    {
        if (info is null)
        {
            return;
        }

        // Room for all seven at once, instead of growing twice on the way.
        ImpressionParameters.EnsureCapacity(ImpressionParameters.Count + 7);
        SetImpressionParameter(AppLovinConstants.ImpressionParameters.AdUnitId, info.AdUnitIdentifier);
        SetImpressionParameter(AppLovinConstants.ImpressionParameters.AdFormat, info.AdFormat);
        SetImpressionParameter(AppLovinConstants.ImpressionParameters.NetworkName, info.NetworkName);
        SetImpressionParameter(AppLovinConstants.ImpressionParameters.Placement, info.Placement);
        SetImpressionParameter(AppLovinConstants.ImpressionParameters.Revenue, info.Revenue > 0 ? info.Revenue : 0.0);
        SetImpressionParameter(AppLovinConstants.ImpressionParameters.CountryCode, countryCode);
        SetImpressionParameter(AppLovinConstants.ImpressionParameters.NetworkPlacement, info.NetworkPlacement);
    }
}
