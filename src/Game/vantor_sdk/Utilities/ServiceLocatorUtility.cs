/*
 * Resolves the modules initializer from the given locator; the result may be null.
 */
namespace VantorSDK.Module.Core;

public static class ServiceLocatorUtility
{
    public static IModulesInitializer? ModulesInitializer(IServiceLocator serviceLocator) => serviceLocator.Resolve<IModulesInitializer>();
}
