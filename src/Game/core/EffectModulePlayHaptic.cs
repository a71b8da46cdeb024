using Fletchline.Platform;

/// <summary>Plays a preset vibration (nothing while vibrations are switched off).</summary>
public sealed class EffectModulePlayHaptic : EffectModule
{
    public HapticPreset hapticType;

    public override void ActivateModule() => Singleton<HapticManager>.I?.PlayHaptic(hapticType);
}
