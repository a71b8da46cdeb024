/*
 * Ties the consent service into the SDK's module start: a check whether the module is wanted, the
 * binding of the service, then a routine that waits for the player's answer. InstallModule has to
 * run before Initialize, which resolves the service bound there.
 */
using System.Collections;
using VantorSDK.Module.Core;

namespace VantorSDK.Module.PrivacyPolicy;

/// <summary>The consent module: the first to start, and it holds the others back until the player has accepted.</summary>
public sealed class PrivacyPolicyModuleInstaller : AbstractModuleInstaller
{
    private PrivacyPolicySettings? _privacyPolicySettings;
    private IPrivacyPolicyService? _privacyPolicyService;

    public override ModuleType Module => ModuleType.PrivacyPolicy;

    /// <summary>
    /// Resolved on first use and then kept; a null result is not kept, so the next read asks the
    /// locator again.
    /// </summary>
    private PrivacyPolicySettings? PrivacyPolicySettings => _privacyPolicySettings ??= ServiceLocator?.Resolve<PrivacyPolicySettings>();

    private IPrivacyPolicyService? PrivacyPolicyService => _privacyPolicyService ??= ServiceLocator?.Resolve<IPrivacyPolicyService>();

    /// <summary>
    /// Missing core settings count as switched off, and the module's own settings must resolve too.
    /// </summary>
    public override bool IsModuleNeedToBeInstalled() => CoreSettings is { IsPrivacyPolicyEnabled: true } && PrivacyPolicySettings is not null;

    public override void InstallModule() => ServiceLocator!.Bind<IPrivacyPolicyService>().AsSingleton<PrivacyPolicyService>(true);

    public override IEnumerator Initialize()
    {
        var service = PrivacyPolicyService;
        if (service is null)
        {
            yield return null;
            yield break;
        }

        // Yields the service's routine as a nested one; it ends at once if acceptance is already
        // stored.
        yield return service.InitializeGDPR();
    }
}
