namespace VantorSDK.Module.Core;

/// <summary>An installer added to the locator and whether it has been installed (never twice).</summary>
public sealed class InstallerInfo
{
    public InstallerInfo(IServiceInstaller installer)
    {
        Installer = installer;
        Priority = installer.Priority;
    }

    public IServiceInstaller Installer { get; }

    public bool IsInstalled { get; private set; }

    public InstallerPriority Priority { get; }

    public void Install(IServiceLocator serviceLocator)
    {
        if (IsInstalled)
        {
            return;
        }

        Installer.Install(serviceLocator);
        IsInstalled = true;
    }
}
