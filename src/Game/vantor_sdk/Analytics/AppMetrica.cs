using Fletchline.Platform.Analytics;

namespace VantorSDK.Module.Analytics;

/// <summary>The AppMetrica client as the content's "AppMetrica" template carries it.</summary>
public sealed class AppMetrica : AppMetricaClient
{
}
