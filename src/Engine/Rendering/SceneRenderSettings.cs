namespace Fletchline.Engine;

/// <summary>
/// Per-scene drawing settings: ambient light, linear fog and the sky material. Reset to these
/// defaults whenever a scene is loaded; scenes set their own.
/// </summary>
public sealed class SceneRenderSettings
{
    public Color AmbientColor { get; set; } = new(0.35f, 0.38f, 0.45f, 1f);

    public bool Fog { get; set; }

    public Color FogColor { get; set; } = new(0.5f, 0.5f, 0.5f, 1f);

    public float FogStart { get; set; } = 20f;

    public float FogEnd { get; set; } = 120f;

    public float FogDensity { get; set; } = 0.01f;

    /// <summary>The sky gradient material ("_Intensity", "_Exponent", "_DirX", "_DirY", "_UpVector" and its two colours); null draws the camera background.</summary>
    public Material? Skybox { get; set; }
}
