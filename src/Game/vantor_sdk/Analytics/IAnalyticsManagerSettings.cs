using Fletchline.Engine;

namespace VantorSDK.Module.Analytics;

/// <summary>What the analytics manager and its services start with, fixed when the module starts.</summary>
public interface IAnalyticsManagerSettings
{
    bool IsTrackingEnabled { get; }

    bool UseLegacyEventSystem { get; }

    /// <summary>Seconds between heartbeats.</summary>
    float HeartbeatsInterval { get; }

    /// <summary>The "AnalyticsManager" object under the SDK root; the analytics support objects hang below it.</summary>
    SceneObject? ParentObject { get; }
}
