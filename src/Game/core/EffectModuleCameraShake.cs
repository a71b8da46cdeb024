/// <summary>Shakes the camera: by the shake manager's preset for a type, or by its own preset.</summary>
public sealed class EffectModuleCameraShake : EffectModule
{
    public bool customProperties;
    public CameraShakeType shakeType;
    public CameraShakePreset shakePreset = new();

    public override void ActivateModule()
    {
        if (customProperties)
        {
            shakePreset?.ShakeOnce();
            return;
        }

        Singleton<CameraShakeManager>.I?.ShakeCamera(shakeType);
    }
}
