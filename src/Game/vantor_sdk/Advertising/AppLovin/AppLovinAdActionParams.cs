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

    // The last impression's parameters of each ad type, shared by the records of the same ad info and
    // country: a banner pays for every refresh with one info, so its records need not each make the
    // same map (and an interstitial paid in between does not take the banner's place).
    private static readonly Shared?[] LastShared = new Shared?[(int)AdType.Banner + 1];

    public void SetImpressionParameters(MediationAdInfo? info, string? countryCode)
    {
        if (info is null)
        {
            return;
        }

        if (!HasNoImpressionParameters)
        {
            Add(ImpressionParameters, info, countryCode);
            return;
        }

        int slot = (uint)AdType < (uint)LastShared.Length ? (int)AdType : 0;
        var shared = LastShared[slot];
        if (shared is null || !ReferenceEquals(shared.Info, info) || !string.Equals(shared.CountryCode, countryCode, StringComparison.Ordinal))
        {
            // Room for all seven at once, instead of growing twice on the way.
            var parameters = new Dictionary<string, object?>(7, StringComparer.Ordinal);
            Add(parameters, info, countryCode);
            shared = new Shared(info, countryCode, parameters);
            LastShared[slot] = shared;
        }

        ShareImpressionParameters(shared.Parameters);
    }

    private static void Add(Dictionary<string, object?> parameters, MediationAdInfo info, string? countryCode)
    {
        parameters.EnsureCapacity(parameters.Count + 7);
        parameters[AppLovinConstants.ImpressionParameters.AdUnitId] = info.AdUnitIdentifier;
        parameters[AppLovinConstants.ImpressionParameters.AdFormat] = info.AdFormat;
        parameters[AppLovinConstants.ImpressionParameters.NetworkName] = info.NetworkName;
        parameters[AppLovinConstants.ImpressionParameters.Placement] = info.Placement;
        parameters[AppLovinConstants.ImpressionParameters.Revenue] = info.Revenue > 0 ? info.Revenue : 0.0;
        parameters[AppLovinConstants.ImpressionParameters.CountryCode] = countryCode;
        parameters[AppLovinConstants.ImpressionParameters.NetworkPlacement] = info.NetworkPlacement;
    }

    private sealed record Shared(MediationAdInfo Info, string? CountryCode, Dictionary<string, object?> Parameters);
}
