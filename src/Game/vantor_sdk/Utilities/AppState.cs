using Fletchline.Engine;

namespace VantorSDK.Module.Core;

/// <summary>
/// The application's foreground and background signal, from the platform's application-state
/// listener made once per run by <see cref="Initialize"/>. Subscribers that came before the
/// listener are kept and hear it once it exists.
/// </summary>
public static class AppState
{
    private static readonly RuntimeLocal<State> Slot = new();

    public static event Action? OnForeground
    {
        add => Current().Foreground += value;
        remove => Current().Foreground -= value;
    }

    public static event Action? OnBackground
    {
        add => Current().Background += value;
        remove => Current().Background -= value;
    }

    /// <summary>The listener of this run, or null before <see cref="Initialize"/>.</summary>
    public static IAppStateListener? Listener => Slot.Value?.Listener;

    /// <summary>Makes the platform's listener; later calls do nothing.</summary>
    public static void Initialize(SceneObject root)
    {
        var state = Current();
        if (state.Listener is not null)
        {
            return;
        }

        var listener = new AppStateListenerAndroid();
        state.Listener = listener;
        listener.OnAppForeground += state.RaiseForeground;
        listener.OnAppBackground += state.RaiseBackground;
    }

    private static State Current() => Slot.GetOrCreate(EngineRuntime.Require(), static () => new State());

    private sealed class State
    {
        public IAppStateListener? Listener;
        public Action? Foreground;
        public Action? Background;

        public void RaiseForeground() => Foreground?.Invoke();

        public void RaiseBackground() => Background?.Invoke();
    }
}
