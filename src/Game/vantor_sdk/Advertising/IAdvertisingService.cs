using VantorSDK.Module.Core;

namespace VantorSDK.Module.Advertising;

/// <summary>A mediation service: a startable service with one module per ad type it serves.</summary>
public interface IAdvertisingService : IInitializable
{
    bool IsSupportedByCurrentPlatform { get; }

    string ServiceName { get; }

    string ServiceVersion { get; }

    List<IEventAds> SupportedAdsModules { get; }

    void ValidateIntegration();
}
