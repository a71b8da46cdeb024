/// <summary>Keys of the game's custom effect presets.</summary>
public enum EffectPresetType
{
    Test = 0,
}
