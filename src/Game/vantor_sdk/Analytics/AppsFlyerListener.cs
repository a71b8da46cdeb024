using System.Globalization;
using System.Text;
using Fletchline.Engine;
using VantorSDK.Module.Core;

namespace VantorSDK.Module.Analytics;

/// <summary>
/// The attribution client's receiver. Conversion data (JSON text) loses its advertising ids, is
/// ordered by key, and is raised only when it differs from the data last delivered, "is_first_launch"
/// aside. The data's hash is stored once the data reached an adapter, so data that found none is
/// raised again next time.
/// </summary>
public sealed class AppsFlyerListener : Component, IConversionSource
{
    public const string ConversionHashPrefsKey = "VantorSDK.AppsFlyer.ConversionHash";

    private Action<IConversionSource, IDictionary<string, object?>>? _onConversionDataReceived;

    public event Action<IConversionSource, IDictionary<string, object?>>? OnConversionDataReceived
    {
        add => _onConversionDataReceived += value;
        remove => _onConversionDataReceived -= value;
    }

    public string ServiceName => AppsFlyerConstants.ServiceName;

    /// <summary>The hash of the data last delivered; null when none is stored (or the stored one is not a number).</summary>
    public static int? LastReceivedConversionHash
    {
        get
        {
            if (!Prefs.HasKey(ConversionHashPrefsKey))
            {
                return null;
            }

            int stored = Prefs.GetInt(ConversionHashPrefsKey, int.MinValue);
            if (stored == int.MinValue && Prefs.GetInt(ConversionHashPrefsKey, int.MaxValue) == int.MaxValue)
            {
                Vantor.Logger.LogWarning("Stored " + ConversionHashPrefsKey + " is not a number; taken as none", null);
                return null;
            }

            return stored;
        }
    }

    /// <summary>FNV-1a over the UTF-8 bytes: the same text gives the same hash in every run.</summary>
    public static int Hash(string text)
    {
        uint hash = 2166136261;
        foreach (byte b in Encoding.UTF8.GetBytes(text))
        {
            hash = unchecked((hash ^ b) * 16777619);
        }

        return unchecked((int)hash);
    }

    public static int HashOf(IDictionary<string, object?> data)
    {
        var joined = new StringBuilder();
        foreach (var (key, value) in data)
        {
            if (!string.Equals(key, "is_first_launch", StringComparison.OrdinalIgnoreCase))
            {
                joined.Append('[').Append(key).Append(", ").Append(Convert.ToString(value, CultureInfo.InvariantCulture)).Append(']');
            }
        }

        return Hash(joined.ToString());
    }

    public void onConversionDataSuccess(string conversionData)
    {
        if (string.IsNullOrWhiteSpace(conversionData))
        {
            return;
        }

        try
        {
            if (JsonUtility.Deserialize(conversionData) is not IDictionary<string, object?> parsed)
            {
                Vantor.Logger.LogError("Error while parsing AppsFlyer conversion! The data is not a JSON object", null);
                return;
            }

            // Keys equal but for case keep the first.
            var data = new SortedDictionary<string, object?>(StringComparer.OrdinalIgnoreCase);
            foreach (var (key, value) in parsed)
            {
                if (!string.Equals(key, "idfa", StringComparison.OrdinalIgnoreCase) && !string.Equals(key, "advertising_id", StringComparison.OrdinalIgnoreCase))
                {
                    data.TryAdd(key, value);
                }
            }

            if (data.Count > 0 && LastReceivedConversionHash != HashOf(data))
            {
                _onConversionDataReceived?.Invoke(this, data);
            }
        }
        catch (Exception ex) when (ex is InvalidCastException or FormatException or ArgumentException)
        {
            // The data identifies the install: the error names only what went wrong.
            Vantor.Logger.LogError("Error while parsing AppsFlyer conversion! Exception: " + ex.GetType().Name, null);
        }
    }

    public void onConversionDataFail(string error)
    {
    }

    public void onAppOpenAttribution(string attributionData)
    {
    }

    public void onAppOpenAttributionFailure(string error)
    {
    }

    public void OnConversionDelivered(IDictionary<string, object?> data)
    {
        Prefs.SetInt(ConversionHashPrefsKey, HashOf(data));
        Prefs.Save();
    }

    protected override void OnDestroyed() => _onConversionDataReceived = null;
}
