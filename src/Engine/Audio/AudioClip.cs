namespace Fletchline.Engine;

/// <summary>A sound by name: its file and length. Backends load the samples themselves on first play, or ahead with <see cref="AudioSystem.Preload"/>.</summary>
public sealed class AudioClip : Asset
{
    /// <summary>The sound file (empty for a placeholder, which plays silence).</summary>
    public string FilePath { get; set; } = "";

    /// <summary>Seconds at pitch 1.</summary>
    public float Length { get; set; }

    public int Channels { get; set; } = 1;

    public int SampleRate { get; set; } = 22050;

    /// <summary>The clip is made to be played looping (seamless end to start).</summary>
    public bool LoopHint { get; set; }

    /// <summary>The backend this clip's handle belongs to, and the handle (-1: could not be loaded).</summary>
    internal IAudioBackend? HandleBackend { get; set; }

    internal int Handle { get; set; } = -1;
}
