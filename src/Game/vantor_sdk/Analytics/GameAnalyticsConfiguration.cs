/*
 * Adds the GameAnalytics installer to the service locator before the first scene.
 */
using Fletchline.Engine.Hosting;

namespace VantorSDK.Module.Analytics;

public static class GameAnalyticsConfiguration
{
    [StartHook(StartHookPhase.BeforeFirstScene)]
    public static void Configure() => Vantor.ServiceLocator.AddInstaller(new GameAnalyticsInstaller());
}
