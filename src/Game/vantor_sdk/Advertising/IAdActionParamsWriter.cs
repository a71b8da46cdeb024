namespace VantorSDK.Module.Advertising;

/// <summary>One ad action as the layer that reports it fills it in.</summary>
public interface IAdActionParamsWriter : IAdActionParams
{
    void SetMediationName(string? name);

    void SetAdType(AdType adType);

    void SetActionResultType(AdActionResultType result);

    void SetError(int code, string? message);

    void SetAdNetworkName(string? name);

    void SetAdFormatName(string? name);

    void SetCountryCode(string? code);

    void SetRevenue(double revenue);

    void SetPlacement(string? placement);

    void SetImpressionParameter(string key, object? value);
}
