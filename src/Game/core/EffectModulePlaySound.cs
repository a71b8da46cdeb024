/// <summary>Plays keyed sounds, in list order.</summary>
public sealed class EffectModulePlaySound : EffectModule
{
    public List<PlaySoundModulePreset> soundPresets = new();

    public override void ActivateModule()
    {
        if (soundPresets is null)
        {
            return;
        }

        // Null entries are skipped, and the loop itself puts no wait between one preset and the
        // next.
        for (int k = 0; k < soundPresets.Count; k++)
        {
            soundPresets[k]?.Play();
        }
    }
}
