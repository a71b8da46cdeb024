namespace VantorSDK.Module.Core;

/// <summary>A snapshot of the start-up times; the services' map is the observer's own, not a copy.</summary>
public sealed class VantorInitInfo : IVantorInitInfo
{
    public VantorInitInfo(float timeSinceStartup, float initTime, float? acceptGdprTime, float? acceptAttTime, IReadOnlyDictionary<string, float> servicesInitTimes)
    {
        TimeSinceStartup = timeSinceStartup;
        InitTime = initTime;
        AcceptGdprTime = acceptGdprTime;
        AcceptAttTime = acceptAttTime;
        ServicesInitTimes = servicesInitTimes;
    }

    public float TimeSinceStartup { get; }

    public float InitTime { get; }

    public float? AcceptGdprTime { get; }

    public float? AcceptAttTime { get; }

    public IReadOnlyDictionary<string, float> ServicesInitTimes { get; }
}
