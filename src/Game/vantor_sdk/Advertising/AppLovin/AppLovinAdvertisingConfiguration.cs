/*
 * Adds the AppLovin installer to the shared locator once the first scene exists.
 */
using Fletchline.Engine.Hosting;

namespace VantorSDK.Module.AppLovin;

public static class AppLovinAdvertisingConfiguration
{
    [StartHook(StartHookPhase.AfterFirstSceneCreated)]
    public static void Configure() => Vantor.ServiceLocator.AddInstaller(new AppLovinInstaller());
}
