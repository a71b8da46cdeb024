using System.Text.Json;
using Fletchline.Engine;

namespace Fletchline.Platform;

/// <summary>
/// What the desktop stands in for a phone's services with, read from platform.json in the data
/// directory. A missing file gives the defaults; a file that cannot be read gives the defaults with one
/// error line; a bad value keeps that setting's default with one error line naming it. The desktop's
/// --offline flag overrides the reachability.
/// </summary>
/// <example>{"reachability": "NotReachable", "adLoadFails": true, "adLoadErrorCode": 204, "adLoadErrorMessage": "No Fill", "facebook": "silent"}</example>
public sealed class PlatformSettings
{
    public const string FileName = "platform.json";

    private static readonly RuntimeLocal<System.Runtime.CompilerServices.StrongBox<Analytics.FacebookMode>> FacebookSetting = new();

    /// <summary>How the device reaches the network; reachable over the local network by default.</summary>
    public NetworkReachability Reachability { get; set; } = Platform.Reachability.Default;

    /// <summary>The mediation's start answers that it failed.</summary>
    public bool AdStartFails { get; set; }

    /// <summary>Every ad load fails, with <see cref="AdLoadErrorCode"/> and <see cref="AdLoadErrorMessage"/>.</summary>
    public bool AdLoadFails { get; set; }

    public int AdLoadErrorCode { get; set; } = Ads.MediationFailures.DefaultLoadErrorCode;

    public string AdLoadErrorMessage { get; set; } = Ads.MediationFailures.DefaultLoadErrorMessage;

    /// <summary>Every full-screen ad fails to display.</summary>
    public bool AdDisplayFails { get; set; }

    /// <summary>Full-screen ads close themselves at the end of their countdown.</summary>
    public bool AdAutoClose { get; set; }

    /// <summary>How the Facebook client answers its start ("normal", "failing" or "silent"); normal by default.</summary>
    public Analytics.FacebookMode Facebook { get; set; }

    /// <summary>The current runtime's Facebook answer; normal until settings are applied (and with no runtime running).</summary>
    public static Analytics.FacebookMode CurrentFacebook
    {
        get => FacebookSetting.Value?.Value ?? Analytics.FacebookMode.Normal;
        set => FacebookSetting.GetOrCreate(EngineRuntime.Require(), static () => new System.Runtime.CompilerServices.StrongBox<Analytics.FacebookMode>()).Value = value;
    }

    /// <summary>Reads the data directory's platform.json; defaults without a directory or a file.</summary>
    public static PlatformSettings Load(string? dataDirectory)
    {
        var settings = new PlatformSettings();
        if (dataDirectory is null)
        {
            return settings;
        }

        var path = Path.Combine(dataDirectory, FileName);
        string text;
        try
        {
            if (!File.Exists(path))
            {
                return settings;
            }

            text = File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{path}: could not be read ({ex.Message}); the platform defaults are used");
            return settings;
        }

        return Parse(text, path);
    }

    /// <summary>Reads settings from JSON text; <paramref name="source"/> names it in error lines.</summary>
    public static PlatformSettings Parse(string text, string source)
    {
        var settings = new PlatformSettings();
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException ex)
        {
            Log.Error($"{source}: not valid JSON ({ex.Message}); the platform defaults are used");
            return settings;
        }

        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Error($"{source}: expected an object such as {{\"reachability\": \"NotReachable\"}}; the platform defaults are used");
                return settings;
            }

            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (string.Equals(p.Name, "reachability", StringComparison.OrdinalIgnoreCase))
                {
                    if (TryReadReachability(p.Value, out var value))
                    {
                        settings.Reachability = value;
                    }
                    else
                    {
                        Log.Error($"{source}: field 'reachability': expected NotReachable, ReachableViaCarrierDataNetwork or ReachableViaLocalAreaNetwork (or 0, 1, 2), got {p.Value.GetRawText()}; it stays {settings.Reachability}");
                    }
                }
                else if (string.Equals(p.Name, "facebook", StringComparison.OrdinalIgnoreCase))
                {
                    if (p.Value.ValueKind == JsonValueKind.String && Enum.TryParse(p.Value.GetString(), ignoreCase: true, out Analytics.FacebookMode mode)
                        && Enum.IsDefined(mode) && !int.TryParse(p.Value.GetString(), out _))
                    {
                        settings.Facebook = mode;
                    }
                    else
                    {
                        Log.Error($"{source}: field 'facebook': expected normal, failing or silent, got {p.Value.GetRawText()}; it stays {settings.Facebook}");
                    }
                }
                else if (ReadAdField(settings, p, source))
                {
                }
                else
                {
                    Log.Warning($"{source}: unknown field '{p.Name}' is ignored");
                }
            }
        }

        return settings;
    }

    /// <summary>Makes these settings the current runtime's.</summary>
    public void Apply()
    {
        Platform.Reachability.Current = Reachability;
        CurrentFacebook = Facebook;
        var failures = Ads.MediationClient.Current.Failures;
        failures.StartFails = AdStartFails;
        failures.LoadFails = AdLoadFails;
        failures.LoadErrorCode = AdLoadErrorCode;
        failures.LoadErrorMessage = AdLoadErrorMessage;
        failures.DisplayFails = AdDisplayFails;
        failures.AutoClose = AdAutoClose;
    }

    // The mediation's forced failures; false when the field is not one of them.
    private static bool ReadAdField(PlatformSettings settings, JsonProperty p, string source)
    {
        switch (p.Name)
        {
            case "adStartFails":
                settings.AdStartFails = ReadBool(p, source, settings.AdStartFails);
                return true;
            case "adLoadFails":
                settings.AdLoadFails = ReadBool(p, source, settings.AdLoadFails);
                return true;
            case "adDisplayFails":
                settings.AdDisplayFails = ReadBool(p, source, settings.AdDisplayFails);
                return true;
            case "adAutoClose":
                settings.AdAutoClose = ReadBool(p, source, settings.AdAutoClose);
                return true;
            case "adLoadErrorCode":
                if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out int code))
                {
                    settings.AdLoadErrorCode = code;
                }
                else
                {
                    Log.Error($"{source}: field 'adLoadErrorCode': expected a whole number, got {p.Value.GetRawText()}; it stays {settings.AdLoadErrorCode}");
                }

                return true;
            case "adLoadErrorMessage":
                if (p.Value.ValueKind == JsonValueKind.String)
                {
                    settings.AdLoadErrorMessage = p.Value.GetString() ?? "";
                }
                else
                {
                    Log.Error($"{source}: field 'adLoadErrorMessage': expected a text, got {p.Value.GetRawText()}; it stays \"{settings.AdLoadErrorMessage}\"");
                }

                return true;
            default:
                return false;
        }
    }

    private static bool ReadBool(JsonProperty p, string source, bool current)
    {
        if (p.Value.ValueKind is JsonValueKind.True or JsonValueKind.False)
        {
            return p.Value.GetBoolean();
        }

        Log.Error($"{source}: field '{p.Name}': expected true or false, got {p.Value.GetRawText()}; it stays {(current ? "true" : "false")}");
        return current;
    }

    private static bool TryReadReachability(JsonElement e, out NetworkReachability value)
    {
        value = default;
        if (e.ValueKind == JsonValueKind.String)
        {
            return Enum.TryParse(e.GetString(), ignoreCase: true, out value) && Enum.IsDefined(value) && !int.TryParse(e.GetString(), out _);
        }

        if (e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out int n) && Enum.IsDefined((NetworkReachability)n))
        {
            value = (NetworkReachability)n;
            return true;
        }

        return false;
    }
}
