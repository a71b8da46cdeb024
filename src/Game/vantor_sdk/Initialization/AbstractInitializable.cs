namespace VantorSDK.Module.Core;

/// <summary>Base of every service that starts and reports: the base <see cref="Initialize"/> announces the start; the service reports through <see cref="InvokeOnServiceInitialized"/>.</summary>
public abstract class AbstractInitializable : IInitializable
{
    public event Action<IInitializable>? OnServiceInitializationStart;

    public event Action<IInitializable, InitializationStatus>? OnServiceInitialized;

    public abstract int Priority { get; }

    public virtual void Initialize(bool isTrackingEnabled) => OnServiceInitializationStart?.Invoke(this);

    protected void InvokeOnServiceInitialized(InitializationStatus status) => OnServiceInitialized?.Invoke(this, status);
}
