/*
 * Lets ServiceLocator order installers by priority and run each one.
 */
namespace VantorSDK.Module.Core;

public interface IServiceInstaller
{
    InstallerPriority Priority { get; }

    void Install(IServiceLocator serviceLocator);
}
