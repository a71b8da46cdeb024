namespace VantorSDK.Module.Core;

/// <summary>Times the SDK's start-up, its modules and its services, in real seconds, and writes the timings to the SDK log.</summary>
public interface IInitObserver
{
    event Action<IVantorInitInfo>? OnInitDataReady;

    float TimeSinceInitStart { get; }

    float InitStarted();

    float InitCompleted();

    float SetServiceInitTime(string serviceName, float startTime);

    float SetGdprAcceptTime(float startTime);

    float SetAttAcceptTime(float startTime);

    void SubscribeToInitializer<T>(T? initializable, string serviceName)
        where T : IInitializable;
}
