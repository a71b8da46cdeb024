using Fletchline.Engine;

namespace VantorSDK.Module.Core;

/// <summary>The application state from the window's focus (a platform without the plugin); not made on this platform.</summary>
public sealed class AppStateListenerFocus : Component, IAppStateListener
{
    public event Action? OnAppForeground;

    public event Action? OnAppBackground;

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (hasFocus)
        {
            OnAppForeground?.Invoke();
        }
        else
        {
            OnAppBackground?.Invoke();
        }
    }

    protected override void OnDestroyed() => OnAppForeground = null;
}
