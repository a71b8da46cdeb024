/*
 * Registers the consent module's installer with the service locator once the first scene has been
 * created.
 */
using Fletchline.Engine.Hosting;

namespace VantorSDK.Module.PrivacyPolicy;

public static class PrivacyPolicyModuleConfiguration
{
    [StartHook(StartHookPhase.AfterFirstSceneCreated)]
    public static void Configure() => Vantor.ServiceLocator.AddInstaller(new PrivacyPolicyModuleInstaller());
}
