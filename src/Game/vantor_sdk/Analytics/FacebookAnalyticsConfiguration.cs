/*
 * Adds the Facebook installer to the service locator before the first scene.
 */
using Fletchline.Engine.Hosting;

namespace VantorSDK.Module.Analytics;

public static class FacebookAnalyticsConfiguration
{
    [StartHook(StartHookPhase.BeforeFirstScene)]
    public static void Configure() => Vantor.ServiceLocator.AddInstaller(new FacebookInstaller());
}
