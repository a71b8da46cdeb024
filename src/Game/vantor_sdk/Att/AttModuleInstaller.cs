using System.Collections;
using VantorSDK.Module.Core;

namespace VantorSDK.Module.Att;

/// <summary>The tracking-permission module; it declines to be installed, so no tracking-permission service ever exists.</summary>
public sealed class AttModuleInstaller : AbstractModuleInstaller
{
    private IAttService? _attService;

    public override ModuleType Module => ModuleType.Att;

    private IAttService? AttService => _attService ??= ServiceLocator?.Resolve<IAttService>();

    public override bool IsModuleNeedToBeInstalled() => false;

    public override void InstallModule() => ServiceLocator!.Bind<IAttService>().AsSingleton<AttService>(true);

    public override IEnumerator? Initialize() => AttService?.RequestAttAuthorization();
}
