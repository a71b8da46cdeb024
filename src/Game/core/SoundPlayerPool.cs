using Fletchline.Engine;

/// <summary>
/// A pool of sound players: a dedicated pool plays its own key in its own variation mode and keeps
/// one last variation for all its players; the shared pool (key _Custom) plays whatever key it is asked for.
/// </summary>
public sealed class SoundPlayerPool : Pool
{
    public SoundManager.Sounds poolSound;
    public SoundPlayer.variationMode mode;

    /// <summary>The last variation any player of this pool played (-1: none yet).</summary>
    public int lastPlayedID = -1;

    public SoundPlayerPool(SoundManager.Sounds poolSound, SoundPlayer.variationMode mode, int poolAmount, poolType type, emptyPoolBehavior emptyBehavior)
        : base(Singleton<SoundManager>.I?.soundPlayerTemplate, poolAmount, type, emptyBehavior)
    {
        this.poolSound = poolSound;
        this.mode = mode;
    }

    public SoundPlayerPool(SoundPlayerPoolTicket ticket)
        : base(ticket)
    {
        poolSound = ticket.sound;
        mode = ticket.mode;
    }

    public override void InitializeInstance(SceneObject clone)
    {
        var player = clone.GetComponent<SoundPlayer>();
        if (player != null)
        {
            player.Initialize(this, poolSound);
            player.defaultVariationMode = mode;
        }
        else
        {
            clone.GetComponent<Poolable>()?.Initialize(this);
        }

        instances.Add(clone);
    }

    /// <summary>Takes a player (where it is) and readies it for one play of <paramref name="soundToApply"/>.</summary>
    public SceneObject? InitiateCustomPlayer(SoundManager.Sounds soundToApply, int ID, SoundPlayer.variationMode mode)
    {
        var clone = GetInstance();
        var player = clone != null ? clone.GetComponent<SoundPlayer>() : null;
        player?.InitOneTimeCall(soundToApply, ID, ID < 0 ? SoundPlayer.variationMode.random : mode);
        return clone;
    }

    /// <summary>One play of <paramref name="soundToApply"/>; a negative <paramref name="ID"/> picks a variation at random.</summary>
    public SoundPlayer? SpawnFromCustomPool(SoundManager.Sounds soundToApply, int ID)
    {
        var clone = InitiateCustomPlayer(soundToApply, ID, SoundPlayer.variationMode.none);
        var player = clone != null ? clone.GetComponent<SoundPlayer>() : null;
        player?.OnSpawn();
        return player;
    }

    public void LogLastPlayedID(int id) => lastPlayedID = id;
}
