namespace Fletchline.Engine;

/// <summary>
/// Resolves clips by name from a sounds folder (&lt;name&gt;.wav): <c>Assets.Get&lt;AudioClip&gt;(name)</c>
/// then works everywhere. A name with no file gets a silent placeholder and one log line.
/// </summary>
public static class AudioClips
{
    /// <summary>Uses <paramref name="contentRoot"/>/sounds for clips.</summary>
    public static void UseContentFolder(string contentRoot) => UseFolder(Path.Combine(contentRoot, "sounds"));

    public static void UseFolder(string soundsFolder) => UseFolder(EngineRuntime.Require().Assets, soundsFolder);

    /// <summary>Uses <paramref name="soundsFolder"/> for the clips of one runtime's registry.</summary>
    public static void UseFolder(AssetRegistry registry, string soundsFolder)
    {
        ArgumentNullException.ThrowIfNull(registry);
        registry.SetProvider<AudioClip>(name => FromFile(Path.Combine(soundsFolder, name + ".wav"), name));
        registry.SetFallback<AudioClip>(static name => new AudioClip { Name = name, IsPlaceholder = true });
    }

    /// <summary>Looks a clip up by name; a missing one is a silent placeholder (logged once).</summary>
    public static AudioClip Get(string name) => Assets.Get<AudioClip>(name) ?? new AudioClip { Name = name, IsPlaceholder = true };

    /// <summary>A clip read from a WAV file, or null when the file is missing or not a readable WAV.</summary>
    public static AudioClip? FromFile(string path, string? name = null)
    {
        if (!File.Exists(path))
        {
            return null;
        }

        name ??= Path.GetFileNameWithoutExtension(path);
        if (!WavHeader.TryRead(path, out int channels, out int rate, out float seconds, out string? cutShort))
        {
            Log.Once($"audio:bad-wav:{path}", LogLevel.Warning, cutShort is null
                ? $"Audio: '{path}' is not a readable WAV file; '{name}' plays silently"
                : $"Audio: '{path}' is cut short ({cutShort}); '{name}' plays silently");
            return null;
        }

        return new AudioClip
        {
            Name = name,
            FilePath = path,
            Length = seconds,
            Channels = channels,
            SampleRate = rate,
            LoopHint = name.EndsWith("Loop", StringComparison.OrdinalIgnoreCase) || name.EndsWith("Looped", StringComparison.OrdinalIgnoreCase),
        };
    }
}
