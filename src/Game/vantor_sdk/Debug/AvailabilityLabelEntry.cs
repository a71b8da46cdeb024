using Fletchline.Engine;

namespace VantorSDK.Module.Debug;

/// <summary>A label of the debug panel and the ad type it reports on.</summary>
public sealed class AvailabilityLabelEntry
{
    [ContentField]
    private AdType _adType;

    [ContentField]
    private AvailabilityLabel? _label = null;

    public AdType AdType
    {
        get => _adType;
        set => _adType = value;
    }

    public AvailabilityLabel? Label
    {
        get => _label;
        set => _label = value;
    }
}
