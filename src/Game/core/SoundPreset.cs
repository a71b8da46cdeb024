using Fletchline.Engine;

/// <summary>One variation of a keyed sound: its clip, volume and pitch.</summary>
public sealed class SoundPreset
{
    public string name = "";
    public AudioClip? clip;
    public float volume = 1f;
    public float pitch = 1f;
}
