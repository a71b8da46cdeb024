/*
 * Holds one shake's settings and passes them to the current shaker at each call, so changed values
 * apply from the next shake.
 */
using System.Numerics;
using Fletchline.Engine;

/// <summary>One camera shake, played through the scene's camera shaker.</summary>
public sealed class CameraShakePreset
{
    public CameraShakeType cameraShakeType;
    public float magnitude = 15f;
    public float roughness = 1f;
    public float fadeIn = 0.6f;
    public float fadeOut = 0.6f;
    public bool showInfluenceSettings;
    public Vector3 posInfluence = Vector3.Zero;
    public Vector3 rotInfluence = Vector3.Zero;

    public void ShakeOnce()
    {
        var shaker = CameraShaker.Instance;
        // Without a shaker the request is dropped, not kept for later.
        if (shaker == null)
        {
            return;
        }

        // When unset, both influence vectors are ignored, whatever they hold.
        if (showInfluenceSettings)
        {
            shaker.ShakeOnce(magnitude, roughness, fadeIn, fadeOut, posInfluence, rotInfluence);
        }
        else
        {
            shaker.ShakeOnce(magnitude, roughness, fadeIn, fadeOut);
        }
    }
}
