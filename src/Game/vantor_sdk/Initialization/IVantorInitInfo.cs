namespace VantorSDK.Module.Core;

/// <summary>What the SDK's start-up took, handed to those who listen when it has finished.</summary>
public interface IVantorInitInfo
{
    float TimeSinceStartup { get; }

    float InitTime { get; }

    float? AcceptGdprTime { get; }

    float? AcceptAttTime { get; }

    IReadOnlyDictionary<string, float> ServicesInitTimes { get; }
}
