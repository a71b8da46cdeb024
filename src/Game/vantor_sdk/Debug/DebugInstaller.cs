using VantorSDK.Module.Core;

namespace VantorSDK.Module.Debug;

/// <summary>Binds the log collector, made at once, in a debug build only; Instant.</summary>
public sealed class DebugInstaller : AbstractServiceInstaller
{
    public override InstallerPriority Priority => InstallerPriority.Instant;

    protected override void Install()
    {
        if (VantorDebug.IsDebug)
        {
            ServiceLocator!.Bind<VantorDebug>().AsSingleton<VantorDebug>(false);
        }
    }
}
