using Fletchline.Platform.Java;

namespace VantorSDK.Module.Core;

/// <summary>
/// The platform's application-state plugin through the Java bridge: this object implements its callback
/// interface, and the plugin's listener class is made with no arguments and handed it through the
/// static "setCallback". The plugin then calls <see cref="onForeground"/> and <see cref="onBackground"/>
/// on whatever thread it likes; they are passed on at once.
/// </summary>
public sealed class AppStateListenerAndroid : JavaProxy, IAppStateListener
{
    public const string PluginNamespace = "com.ridovudav.apputility";
    public const string PluginClassName = PluginNamespace + ".AppStateListener";
    public const string CallbackInterfaceName = PluginNamespace + ".AppStateCallback";

    public AppStateListenerAndroid()
        : base(CallbackInterfaceName)
    {
        try
        {
            using var listener = new JavaObject(PluginClassName);
            listener.CallStatic("setCallback", this);
        }
        catch (JavaException ex)
        {
            Vantor.Logger.LogError("AppStateListenerAndroid: the plugin could not be reached (" + ex.Message + "); no foreground or background reports", null);
        }
    }

    public event Action? OnAppForeground;

    public event Action? OnAppBackground;

    public void onForeground()
    {
        Vantor.Logger.LogInfo("AppStateListenerAndroid: App state: Foreground", null);
        OnAppForeground?.Invoke();
    }

    public void onBackground()
    {
        Vantor.Logger.LogInfo("AppStateListenerAndroid: App state: Background", null);
        OnAppBackground?.Invoke();
    }
}
