using Fletchline.Engine;

namespace Fletchline.Platform.Ads;

/// <summary>
/// The desktop's stand-in for the ad network SDK the mediation starts with: it serves nothing and
/// records what it was told (a start, the data-processing options), per runtime.
/// </summary>
public sealed class AudienceNetworkStandIn
{
    private static readonly RuntimeLocal<AudienceNetworkStandIn> Instance = new();
    private readonly List<string> _calls = new();

    /// <summary>The current runtime's stand-in.</summary>
    public static AudienceNetworkStandIn Current => Instance.GetOrCreate(EngineRuntime.Require(), static () => new AudienceNetworkStandIn());

    /// <summary>Every call so far, in order, as "Initialize" or "SetDataProcessingOptions(LDU,0,0)".</summary>
    public IReadOnlyList<string> Calls => _calls;

    public int InitializeCount { get; private set; }

    public void Initialize()
    {
        InitializeCount++;
        _calls.Add("Initialize");
    }

    public void SetDataProcessingOptions(IReadOnlyList<string> options, int country, int state)
    {
        ArgumentNullException.ThrowIfNull(options);
        _calls.Add($"SetDataProcessingOptions({string.Join(",", options)},{country},{state})");
    }
}
