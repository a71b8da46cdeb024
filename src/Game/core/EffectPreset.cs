/// <summary>One keyed effect preset: a container fired by its type.</summary>
public sealed class EffectPreset
{
    public EffectPresetType presetType;
    public EffectModulesContainer effects = new();
}
