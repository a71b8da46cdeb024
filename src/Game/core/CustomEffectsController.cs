using Fletchline.Engine;

/// <summary>The game's effect presets, fired by key.</summary>
public sealed class CustomEffectsController : Singleton<CustomEffectsController>
{
    public List<EffectPreset> effectPresets = new();

    [NonContent]
    public Dictionary<EffectPresetType, EffectPreset> effectPresetTypeToPreset = new();

    protected override void OnStart()
    {
        effectPresetTypeToPreset.Clear();
        for (int k = 0; k < effectPresets.Count; k++)
        {
            var preset = effectPresets[k];
            if (preset is not null)
            {
                effectPresetTypeToPreset[preset.presetType] = preset;
            }
        }
    }

    /// <summary>Fires the preset of that type; nothing for a type without one, or before the first frame.</summary>
    public void UseCustomEffect(EffectPresetType type)
    {
        if (effectPresetTypeToPreset.TryGetValue(type, out var preset) && preset.effects is not null)
        {
            preset.effects.Activate(false);
        }
    }
}
