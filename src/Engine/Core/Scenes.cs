namespace Fletchline.Engine;

/// <summary>Scene loading by index: 0 is the loading scene, 1 the game scene.</summary>
public static class Scenes
{
    public static Scene Active => EngineRuntime.Require().ActiveScene;

    /// <summary>Replaces the current scene at the end of this frame; objects kept across loads survive.</summary>
    public static void Load(int index) => EngineRuntime.Require().RequestLoad(index);

    /// <summary>Starts reading the scene in the background; see <see cref="SceneLoad"/>.</summary>
    public static SceneLoad LoadAsync(int index) => EngineRuntime.Require().RequestLoadAsync(index);

    /// <summary>
    /// Takes root objects kept across loads back into the active scene as if they were made now: they
    /// go with it at the next load (unless kept again), and their components run after everything
    /// made before them, as new clones' would. For pools that keep their objects between scenes.
    /// </summary>
    public static void Readmit(IReadOnlyList<SceneObject> roots) => EngineRuntime.Require().Readmit(roots);

    public static int Count => EngineRuntime.Require().SceneSource?.SceneCount ?? 0;
}
