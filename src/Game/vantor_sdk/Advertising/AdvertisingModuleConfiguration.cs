/*
 * Adds the advertising installer to the shared locator once the first scene exists.
 */
using Fletchline.Engine.Hosting;

namespace VantorSDK.Module.Advertising;

public static class AdvertisingModuleConfiguration
{
    [StartHook(StartHookPhase.AfterFirstSceneCreated)]
    public static void Configure() => Vantor.ServiceLocator.AddInstaller(new AdvertisingModuleInstaller());
}
