using Fletchline.Engine;

/// <summary>A typed look point of the camera rig that effect modules switch to.</summary>
public sealed class CameraLookTargetHolder : Component
{
    public CameraLookTargetType type;
    public Transform? lookTarget;

    private bool registered;

    protected override void OnCreate() => Register();

    // The rig may sit later in the scene than this holder and not be found while the scene is created.
    protected override void OnStart() => Register();

    private void Register()
    {
        if (registered)
        {
            return;
        }

        var rig = Singleton<CameraManager>.I;
        if (rig != null)
        {
            rig.AddLookTargetHolder(this);
            registered = true;
        }
    }
}
