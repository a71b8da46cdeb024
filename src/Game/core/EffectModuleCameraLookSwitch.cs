/// <summary>Points the camera rig's look at the holder of a target kind.</summary>
public sealed class EffectModuleCameraLookSwitch : EffectModule
{
    public CameraLookTargetType lookType;
    public bool fastSet;

    public override void ActivateModule() => Singleton<CameraManager>.I?.SetLookTarget(lookType, fastSet);
}
