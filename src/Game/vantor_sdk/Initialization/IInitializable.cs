namespace VantorSDK.Module.Core;

/// <summary>A service that starts and reports how it went, exactly once, with a status other than None.</summary>
public interface IInitializable
{
    event Action<IInitializable>? OnServiceInitializationStart;

    event Action<IInitializable, InitializationStatus>? OnServiceInitialized;

    /// <summary>Lower starts first.</summary>
    int Priority { get; }

    void Initialize(bool isTrackingEnabled);
}
