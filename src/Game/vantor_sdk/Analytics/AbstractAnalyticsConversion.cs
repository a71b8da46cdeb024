namespace VantorSDK.Module.Analytics;

/// <summary>Sends attribution data as "conversion_info", led by "_service" with the source's name.</summary>
public abstract class AbstractAnalyticsConversion : IAnalyticsConversion
{
    public const string ConversionEventName = UserAnalyticsEventConstants.ConversionEventName;
    public const string ServiceParameter = UserAnalyticsEventConstants.ServiceParameter;

    protected readonly IAnalytics analytics;

    protected AbstractAnalyticsConversion(IAnalytics analytics)
    {
        this.analytics = analytics;
    }

    // The source's name is what the event is about: a data key of the same name does not replace it.
    public virtual void SendConversion(string serviceName, IDictionary<string, object?> data)
    {
        var properties = new Dictionary<string, object?> { [ServiceParameter] = serviceName };
        foreach (var (key, value) in data)
        {
            if (!properties.TryAdd(key, value))
            {
                Vantor.Logger.LogWarning("Conversion data of " + serviceName + " holds its own \"" + ServiceParameter + "\"; the source's name is kept", null);
            }
        }

        analytics.SendEvent(ConversionEventName, properties);
    }
}
