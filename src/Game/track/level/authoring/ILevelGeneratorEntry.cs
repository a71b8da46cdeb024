using Fletchline.Engine;

/// <summary>
/// One slot entry of a level-matrix authoring row: something that yields one piece template per
/// level. The entries live on the objects of the authoring document, so rows can share one entry
/// (and its place in a sequence) and name piece templates.
/// </summary>
public abstract class ILevelGeneratorEntry : Component
{
    /// <summary>The piece for the level numbered <paramref name="levelIndex"/>, or none.</summary>
    public virtual LevelPrefabContainer? GetPrefab(int levelIndex) => null;

    /// <summary>The colour the entry shows in the authoring grid.</summary>
    public virtual Color GetColor() => new(0f, 1f, 0f, 1f);

    /// <summary>Starts the entry's sequence again.</summary>
    public virtual void ClearIndex()
    {
    }
}
