namespace Fletchline.Platform.Ads;

/// <summary>The mediation's answer to its start: whether it started, and the country it places the player in.</summary>
public sealed record MediationSdkConfiguration(bool IsSuccessfullyInitialized, string CountryCode);
