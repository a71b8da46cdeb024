/// <summary>A pool of sound players for one key, cloned from the sound manager's player template.</summary>
public sealed class SoundPlayerPoolTicket : PoolTicket
{
    public SoundManager.Sounds sound;
    public SoundPlayer.variationMode mode;

    public SoundPlayerPoolTicket(SoundManager.Sounds sound, SoundPlayer.variationMode mode, Pool.poolType type, int poolAmount, Pool.emptyPoolBehavior emptyBehavior)
        : base(type, poolAmount, emptyBehavior)
    {
        this.sound = sound;
        this.mode = mode;
        objectToPool = Singleton<SoundManager>.I?.soundPlayerTemplate;
    }
}
