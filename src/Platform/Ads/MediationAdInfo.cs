namespace Fletchline.Platform.Ads;

/// <summary>What the mediation tells about one ad: its unit, format, the network that filled it, where it showed and what it earned.</summary>
public sealed record MediationAdInfo(
    string AdUnitIdentifier,
    string AdFormat,
    string NetworkName,
    string NetworkPlacement,
    string Placement,
    double Revenue);
