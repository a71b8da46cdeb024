namespace VantorSDK.Module.Advertising;

/// <summary>One ad action as its receivers read it, while they are called (a record may be used again later).</summary>
public interface IAdActionParams
{
    string? MediationName { get; }

    AdType AdType { get; }

    AdActionResultType ActionResultType { get; }

    int ErrorCode { get; }

    string? ErrorMessage { get; }

    string? AdNetworkName { get; }

    string? AdFormatName { get; }

    string? CountryCode { get; }

    double Revenue { get; }

    string? Placement { get; }

    string AdTypeName { get; }

    IReadOnlyDictionary<string, object?> GetImpressionParameters();
}
