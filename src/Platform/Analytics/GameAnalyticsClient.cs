using Fletchline.Engine;

namespace Fletchline.Platform.Analytics;

/// <summary>The GameAnalytics client: a component on its own object; it reads its own keys, so only its start is recorded.</summary>
public class GameAnalyticsClient : Component
{
    public const string ServiceName = "GameAnalytics";

    public bool BuildInfoLog { get; set; }

    public bool IsInitialized { get; private set; }

    public void Initialize()
    {
        IsInitialized = true;
        AnalyticsRecord.Write(ServiceName, "initialize", arguments: new KeyValuePair<string, object?>[] { new("infoLog", BuildInfoLog) });
    }
}
