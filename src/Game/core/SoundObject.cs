using Fletchline.Engine;

/// <summary>A keyed sound's variations (a data asset); its kind follows from how many it has.</summary>
public sealed class SoundObject : Asset
{
    public enum soundObjectType
    {
        single = 0,
        multiple = 1,
        empty = 2,
    }

    public List<SoundPreset> clip { get; set; } = new();

    public soundObjectType objectType => clip is null || clip.Count == 0 ? soundObjectType.empty : clip.Count == 1 ? soundObjectType.single : soundObjectType.multiple;

    /// <summary>The number of variations.</summary>
    public int VariationCount => clip?.Count ?? 0;
}
