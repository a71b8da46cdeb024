using Fletchline.Engine;

namespace Fletchline.Platform.Java;

/// <summary>
/// "com.ridovudav.apputility.AppStateListener" on the desktop: its static "setCallback" takes the
/// callback proxy, which then hears "onForeground" when the window gains focus and "onBackground"
/// when it loses it, on the main thread during the frame that noticed. A later "setCallback"
/// replaces the callback; null removes it.
/// </summary>
internal sealed class AppStateListenerStandIn : JavaClassStandIn
{
    public const string Name = "com.ridovudav.apputility.AppStateListener";

    private JavaProxy? _callback;
    private EngineRuntime? _listening;

    public AppStateListenerStandIn()
        : base(Name)
    {
    }

    public override JavaObjectStandIn New(object?[] args) =>
        args.Length == 0 ? new Instance() : throw JavaException.NoMethod(ClassName, "<init> with " + args.Length + " argument(s)");

    public override object? CallStatic(string method, object?[] args)
    {
        if (method != "setCallback" || args.Length != 1)
        {
            return base.CallStatic(method, args);
        }

        _callback = args[0] as JavaProxy;
        if (_listening is null)
        {
            _listening = EngineRuntime.Require();
            _listening.FocusChanged += OnFocus;
        }

        return null;
    }

    private void OnFocus(bool hasFocus) => _callback?.Invoke(hasFocus ? "onForeground" : "onBackground");

    private sealed class Instance : JavaObjectStandIn
    {
        public Instance()
            : base(Name)
        {
        }
    }
}
