namespace VantorSDK.Module.Core;

/// <summary>An installer that remembers the locator it was installed into and binds its services in <see cref="Install()"/>.</summary>
public abstract class AbstractServiceInstaller : IServiceInstaller
{
    public IServiceLocator? ServiceLocator { get; private set; }

    public abstract InstallerPriority Priority { get; }

    public virtual void Install(IServiceLocator serviceLocator)
    {
        ServiceLocator = serviceLocator;
        Install();
    }

    protected abstract void Install();
}
