/// <summary>Moves the camera rig's base to the holder of a target kind.</summary>
public sealed class EffectModuleCameraBaseSwitch : EffectModule
{
    public CameraBaseTargetType baseType;
    public bool fastSet;

    public override void ActivateModule() => Singleton<CameraManager>.I?.SetBaseTarget(baseType, fastSet);
}
