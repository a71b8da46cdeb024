namespace VantorSDK.Module.Core;

/// <summary>The application coming to the foreground or going to the background.</summary>
public interface IAppStateListener
{
    event Action? OnAppForeground;

    event Action? OnAppBackground;
}
