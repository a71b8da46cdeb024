namespace Fletchline.Engine;

/// <summary>Scene loading by index: 0 is the loading scene, 1 the game scene.</summary>
public static class Scenes
{
    public static Scene Active => EngineRuntime.Require().ActiveScene;

    /// <summary>Replaces the current scene at the end of this frame; objects kept across loads survive.</summary>
    public static void Load(int index) => EngineRuntime.Require().RequestLoad(index);

    /// <summary>Starts reading the scene in the background; see <see cref="SceneLoad"/>.</summary>
    public static SceneLoad LoadAsync(int index) => EngineRuntime.Require().RequestLoadAsync(index);

    public static int Count => EngineRuntime.Require().SceneSource?.SceneCount ?? 0;
}
