using Fletchline.Engine;

namespace VantorSDK.Module.Core;

/// <summary>Passes the window's focus and pause changes on with their flag; when destroyed it says so and drops every listener.</summary>
public sealed class AppEventsDispatcher : Component, IAppEventsDispatcher
{
    public event Action<bool>? OnFocus;

    public event Action<bool>? OnPause;

    public event Action? OnDispatcherDestroy;

    protected override void OnApplicationFocus(bool hasFocus) => OnFocus?.Invoke(hasFocus);

    protected override void OnApplicationPause(bool paused) => OnPause?.Invoke(paused);

    protected override void OnDestroyed()
    {
        OnDispatcherDestroy?.Invoke();
        OnFocus = null;
        OnPause = null;
        OnDispatcherDestroy = null;
    }
}
