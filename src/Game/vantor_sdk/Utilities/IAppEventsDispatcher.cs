namespace VantorSDK.Module.Core;

/// <summary>The application gaining or losing focus, being paused or resumed, and the dispatcher going away.</summary>
public interface IAppEventsDispatcher
{
    event Action<bool>? OnFocus;

    event Action<bool>? OnPause;

    event Action? OnDispatcherDestroy;
}
