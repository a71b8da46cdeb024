/*
 * Forwards every property to the settings held by the current runtime's RenderWorld and keeps no
 * state of its own.
 */
namespace Fletchline.Engine;

/// <summary>Static view of the active scene's drawing settings.</summary>
public static class RenderSettings
{
    /// <summary>
    /// Looked up on each access because RenderWorld swaps in a new Settings object when a scene
    /// unloads; a cached reference would go on using the discarded one.
    /// </summary>
    private static SceneRenderSettings S => EngineRuntime.Require().Systems.GetOrAdd<RenderWorld>().Settings;

    public static Color AmbientColor
    {
        get => S.AmbientColor;
        set => S.AmbientColor = value;
    }

    public static bool Fog
    {
        get => S.Fog;
        set => S.Fog = value;
    }

    public static Color FogColor
    {
        get => S.FogColor;
        set => S.FogColor = value;
    }

    public static float FogStart
    {
        get => S.FogStart;
        set => S.FogStart = value;
    }

    public static float FogEnd
    {
        get => S.FogEnd;
        set => S.FogEnd = value;
    }

    public static float FogDensity
    {
        get => S.FogDensity;
        set => S.FogDensity = value;
    }

    public static Material? Skybox
    {
        get => S.Skybox;
        set => S.Skybox = value;
    }
}
