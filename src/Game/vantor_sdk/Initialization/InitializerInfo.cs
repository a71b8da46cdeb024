namespace VantorSDK.Module.Core;

/// <summary>A service the init observer times: its name and when it started (real seconds from the observer's zero).</summary>
public sealed class InitializerInfo
{
    public string Name { get; set; } = "";

    public float InitStartTime { get; set; }
}
