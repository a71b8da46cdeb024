using Fletchline.Engine.Hosting;

namespace VantorSDK.Module.Analytics;

public static class AnalyticsModuleConfiguration
{
    /// <summary>
    /// Runs before the first scene. The currency registry is bound whatever the settings say, so the
    /// game's current-value functions always have somewhere to go.
    /// </summary>
    [StartHook(StartHookPhase.BeforeFirstScene)]
    public static void Configure()
    {
        var locator = Vantor.ServiceLocator;
        locator.Bind<IUserAnalyticsInfo>().AsSingleton<UserAnalyticsInfo>(false);
        locator.Bind<HeartbeatCurrentValues>().AsSingleton<HeartbeatCurrentValues>(true);
        locator.AddInstaller(new AnalyticsModuleInstaller());
    }
}
