namespace Fletchline.Engine;

/// <summary>A named, shared piece of content (mesh, material, sprite, sound clip...). Scenes refer to assets by name.</summary>
public abstract class Asset : EngineObject
{
    /// <summary>True for a stand-in made because the named asset was missing.</summary>
    public bool IsPlaceholder { get; init; }
}
