/*
 * Publishes the SDK's configuration to the service locator, so other services can ask for just
 * their own section. The root settings and the core switches are bound unconditionally; the other
 * sections depend on their module's switch and, for a back end, on its own switch too. The
 * switches are read once, during Install, so flipping one later neither adds nor removes a binding
 * here.
 */
using VantorSDK.Module.Core;

namespace VantorSDK;

/// <summary>Binds the settings asset and the sections whose switches are on, as instances; Instant.</summary>
public sealed class SettingsInstaller : AbstractServiceInstaller
{
    private readonly Settings _settings;

    /// <summary>
    /// The settings must not be null, as Install reads their sections straight away.
    /// </summary>
    public SettingsInstaller(Settings settings)
    {
        _settings = settings;
    }

    public override InstallerPriority Priority => InstallerPriority.Instant;

    protected override void Install()
    {
        // The locator has to be assigned before Install runs; the operator only quiets the
        // compiler and checks nothing.
        var locator = ServiceLocator!;
        var core = _settings.CoreSettings;
        locator.Bind<Settings>().FromInstance(_settings);
        locator.Bind<CoreSettings>().FromInstance(core);
        if (core.IsPrivacyPolicyEnabled)
        {
            locator.Bind<PrivacyPolicySettings>().FromInstance(_settings.PrivacyPolicySettings);
        }

        var analytics = _settings.AnalyticsSettings;
        // Both levels must be on: with analytics off in the core switches, an enabled Facebook
        // switch still binds nothing, and with no back end on, AnalyticsSettings itself stays
        // unbound.
        if (core.IsAnalyticsEnabled && analytics.IsAnyAnalyticsEnabled)
        {
            locator.Bind<AnalyticsSettings>().FromInstance(analytics);
            if (analytics.IsPelmarAnalyticsEnabled)
            {
                locator.Bind<PelmarAnalyticsSettings>().FromInstance(_settings.PelmarAnalyticsSettings);
            }

            if (analytics.IsFacebookEnabled)
            {
                locator.Bind<FacebookSDKSettings>().FromInstance(_settings.FacebookSDKSettings);
            }

            if (analytics.IsGameAnalyticsEnabled)
            {
                locator.Bind<GameAnalyticsSettings>().FromInstance(_settings.GameAnalyticsSettings);
            }

            if (analytics.IsFirebaseEnabled)
            {
                locator.Bind<FirebaseSettings>().FromInstance(_settings.FirebaseSettings);
            }

            if (analytics.IsAppsFlyerEnabled)
            {
                locator.Bind<AppsFlyerSettings>().FromInstance(_settings.AppsFlyerSettings);
            }

            if (analytics.IsAppMetricaEnabled)
            {
                locator.Bind<AppMetricaSettings>().FromInstance(_settings.AppMetricaSettings);
            }
        }

        var advertising = _settings.AdvertisingSettings;
        // Same two-level rule as analytics, so a service that resolves a section must allow for
        // its absence.
        if (core.IsAdvertisingEnabled && advertising.IsAnyAdsEnabled)
        {
            locator.Bind<AdvertisingSettings>().FromInstance(advertising);
            if (advertising.IsAppLovinEnabled)
            {
                locator.Bind<AppLovinSdkSettings>().FromInstance(_settings.AppLovinSdkSettings);
            }

            if (advertising.IsIronSourceEnabled)
            {
                locator.Bind<IronSourceSettings>().FromInstance(_settings.IronSourceSettings);
            }
        }
    }
}
