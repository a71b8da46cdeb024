namespace VantorSDK.Module.Core;

/// <summary>Binds the module sequencer; installed by the start-up pass before any module.</summary>
public sealed class ModulesInitializerInstaller : AbstractServiceInstaller
{
    public override InstallerPriority Priority => InstallerPriority.ModulesInitializer;

    protected override void Install() => ServiceLocator!.Bind<IModulesInitializer>().AsSingleton<ModulesInitializer>(true);
}
