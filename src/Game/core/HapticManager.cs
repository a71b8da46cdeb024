using Fletchline.Engine;
using Fletchline.Platform;

/// <summary>
/// Plays preset vibrations through the device's haptics service unless the player switched them
/// off ("isHapticEnabled" 0).
/// </summary>
public sealed class HapticManager : Singleton<HapticManager>
{
    public const string HapticEnabledKey = "isHapticEnabled";

    public bool isHapticEnabled = true;

    protected override void OnCreate() => I = this;

    // Only 1 counts as on here (the settings toggle counts anything but 0); the value is written back.
    protected override void OnStart() => SetHaptic(Prefs.GetInt(HapticEnabledKey, 1) == 1);

    /// <summary>Stops whatever vibrates and plays the preset; nothing while vibrations are off.</summary>
    public void PlayHaptic(HapticPreset kind)
    {
        if (!isHapticEnabled)
        {
            return;
        }

        Haptics.StopAll();
        Haptics.PlayPreset(kind);
    }

    public void SetHaptic(bool toActive)
    {
        isHapticEnabled = toActive;
        Prefs.SetInt(HapticEnabledKey, toActive ? 1 : 0);
    }

    public void ToggleHaptic() => SetHaptic(!isHapticEnabled);
}
