using Fletchline.Platform.Analytics;

namespace VantorSDK.Module.Analytics;

/// <summary>The GameAnalytics client as the content's "GameAnalytics" template carries it.</summary>
public sealed class GameAnalytics : GameAnalyticsClient
{
}
