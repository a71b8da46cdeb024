namespace Fletchline.Engine;

/// <summary>What kind of build the game runs as: what players get, a developer's build, or an editor session.</summary>
public enum BuildKind
{
    Release = 0,
    Debug = 1,
    Editor = 2,
}
