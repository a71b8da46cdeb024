using System.Numerics;

/// <summary>One keyed sound played by the sound effect module.</summary>
public sealed class PlaySoundModulePreset
{
    public SoundManager.Sounds soundType;
    public bool playIn3DSpace;
    public Fletchline.Engine.Transform? playPositionTarget;

    /// <summary>Plays the sound; -1 lets the sound's pool pick the variation.</summary>
    public void Play() => Singleton<SoundManager>.I?.PlaySound(soundType, -1);

    /// <summary>In 3D space: at the position target when set, else at <paramref name="position"/>.</summary>
    public void Play(Vector3 position)
    {
        if (!playIn3DSpace)
        {
            Play();
            return;
        }

        var at = playPositionTarget != null ? playPositionTarget.Position : position;
        Singleton<SoundManager>.I?.PlaySound(soundType, at, -1);
    }
}
