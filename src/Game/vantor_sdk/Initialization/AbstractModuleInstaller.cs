using System.Collections;

namespace VantorSDK.Module.Core;

/// <summary>
/// A module's installer: when the module is wanted this run it binds the module's services and hands
/// itself to the module sequencer, which later runs <see cref="Initialize"/>. A module that is not
/// wanted binds nothing and never runs.
/// </summary>
public abstract class AbstractModuleInstaller : AbstractServiceInstaller, IModuleInitializer
{
    private CoreSettings? _coreSettings;

    /// <summary>The module switches, resolved on first use; null when the SDK has no settings.</summary>
    protected CoreSettings? CoreSettings => _coreSettings ??= ServiceLocator?.Resolve<CoreSettings>();

    public override InstallerPriority Priority => InstallerPriority.Module;

    public abstract ModuleType Module { get; }

    public abstract bool IsModuleNeedToBeInstalled();

    public abstract void InstallModule();

    public abstract IEnumerator? Initialize();

    protected override void Install()
    {
        if (!IsModuleNeedToBeInstalled())
        {
            return;
        }

        InstallModule();
        ServiceLocatorUtility.ModulesInitializer(ServiceLocator!)?.AddInitializer(this);
    }
}
