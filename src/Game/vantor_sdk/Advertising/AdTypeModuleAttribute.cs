namespace VantorSDK.Module.Advertising;

/// <summary>Marks a field with the ad type it serves (read by nothing at run time).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class AdTypeModuleAttribute : Attribute
{
    public AdTypeModuleAttribute(AdType adModuleType)
    {
        AdModuleType = adModuleType;
    }

    public AdType AdModuleType { get; }
}
