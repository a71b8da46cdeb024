namespace VantorSDK.Module.Analytics;

/// <summary>The last ad-needed event sent for one mediation and placement; the time is real seconds on the engine's unscaled clock.</summary>
public readonly record struct AdNeededEventLog(double TimeStamp, string? Mediation, string? Placement, bool IsAdCached);
