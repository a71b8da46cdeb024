/*
 * Holds the start-up values that AnalyticsModuleInstaller builds and binds once, for services such
 * as AnalyticsManager and AnalyticsGameService to resolve. It has no setters, so a changed choice
 * needs a new instance.
 */
using Fletchline.Engine;

namespace VantorSDK.Module.Analytics;

public sealed class AnalyticsManagerSettings : IAnalyticsManagerSettings
{
    public AnalyticsManagerSettings(bool isTrackingEnabled, bool useLegacyEventSystem, float heartbeatsInterval, SceneObject? parentObject)
    {
        IsTrackingEnabled = isTrackingEnabled;
        UseLegacyEventSystem = useLegacyEventSystem;
        HeartbeatsInterval = heartbeatsInterval;
        ParentObject = parentObject;
    }

    public bool IsTrackingEnabled { get; }

    public bool UseLegacyEventSystem { get; }

    public float HeartbeatsInterval { get; }

    public SceneObject? ParentObject { get; }
}
