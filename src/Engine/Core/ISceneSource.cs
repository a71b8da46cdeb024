namespace Fletchline.Engine;

/// <summary>Builds scenes by index into the runtime's current scene; the content loader implements it.</summary>
public interface ISceneSource
{
    int SceneCount { get; }

    string SceneName(int index);

    /// <summary>
    /// Reads and checks the scene's data. Returns a builder that creates the scene's objects when
    /// invoked (so an asynchronous load can hold activation after reading), or throws with a clear message.
    /// </summary>
    Action Prepare(int index);
}
