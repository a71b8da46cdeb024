using System.Globalization;
using Fletchline.Engine;

namespace Fletchline.Platform;

/// <summary>
/// The device's vibration service. A desktop has no vibration motor, so every request becomes one
/// debug log line; <see cref="Played"/> lets tests and tools watch the requests.
/// </summary>
public static class Haptics
{
    private static int _playCount;

    /// <summary>Raised after every preset request, with the preset asked for.</summary>
    public static event Action<HapticPreset>? Played;

    /// <summary>How many presets were requested since the process started (or <see cref="ResetCount"/>).</summary>
    public static int PlayCount => _playCount;

    /// <summary>The last preset requested, or <see cref="HapticPreset.None"/>.</summary>
    public static HapticPreset LastPreset { get; private set; } = HapticPreset.None;

    /// <summary>Stops every running vibration (nothing runs on a desktop).</summary>
    public static void StopAll()
    {
    }

    /// <summary>Plays one preset vibration.</summary>
    public static void PlayPreset(HapticPreset preset)
    {
        _playCount++;
        LastPreset = preset;
        if (Log.Level <= LogLevel.Debug)
        {
            Log.Debug("Haptics: " + Describe(preset));
        }

        var handlers = Played;
        if (handlers is null)
        {
            return;
        }

        foreach (var handler in Delegate.EnumerateInvocationList(handlers))
        {
            try
            {
                handler(preset);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, "haptics listener");
            }
        }
    }

    public static void ResetCount()
    {
        _playCount = 0;
        LastPreset = HapticPreset.None;
    }

    // Enum names are cached by the runtime; an unknown number is written as a number.
    private static string Describe(HapticPreset preset) =>
        Enum.IsDefined(preset) ? preset.ToString() : ((int)preset).ToString(CultureInfo.InvariantCulture);
}
