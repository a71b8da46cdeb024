/*
 * Fills the analytics debug page in one pass when Initialize is called. Each flag goes through
 * Show, which ignores an unassigned marker, and without a settings asset the markers keep the
 * state they already had.
 */
using Fletchline.Engine;

namespace VantorSDK.Module.Debug;

/// <summary>The analytics module switch and the six back-end switches.</summary>
public sealed class AnalyticsSettingsDebug : AbstractDebugSettingsPanel
{
    [ContentField]
    private BoolData? _analyticsEnabled = null;

    [ContentField]
    private BoolData? _pelmarAnalyticsEnabled = null;

    [ContentField]
    private BoolData? _facebookEnabled = null;

    [ContentField]
    private BoolData? _gameAnalyticsEnabled = null;

    [ContentField]
    private BoolData? _appMetricaEnabled = null;

    [ContentField]
    private BoolData? _appsFlyerEnabled = null;

    [ContentField]
    private BoolData? _firebaseEnabled = null;

    public override void Initialize()
    {
        if (Vantor.Settings is not { } settings)
        {
            return;
        }

        var a = settings.AnalyticsSettings;
        // This flag comes from the core section, the others from the analytics section; it does
        // not gate the lines below, which run whether it is on or off.
        Show(_analyticsEnabled, settings.CoreSettings.IsAnalyticsEnabled);
        Show(_pelmarAnalyticsEnabled, a.IsPelmarAnalyticsEnabled);
        Show(_facebookEnabled, a.IsFacebookEnabled);
        Show(_gameAnalyticsEnabled, a.IsGameAnalyticsEnabled);
        Show(_appMetricaEnabled, a.IsAppMetricaEnabled);
        Show(_appsFlyerEnabled, a.IsAppsFlyerEnabled);
        Show(_firebaseEnabled, a.IsFirebaseEnabled);
    }
}
