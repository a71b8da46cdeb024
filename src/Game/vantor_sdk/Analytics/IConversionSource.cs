namespace VantorSDK.Module.Analytics;

/// <summary>Where attribution data comes from.</summary>
public interface IConversionSource
{
    event Action<IConversionSource, IDictionary<string, object?>>? OnConversionDataReceived;

    string ServiceName { get; }

    /// <summary>Told when the data it raised reached at least one conversion adapter, so it can remember it as sent.</summary>
    void OnConversionDelivered(IDictionary<string, object?> data);
}
