using System.Numerics;
using Fletchline.Engine;

/// <summary>A typed base point of the camera rig that effect modules switch to.</summary>
public sealed class CameraBaseTargetHolder : Component
{
    public CameraBaseTargetType type;
    public Transform? baseTarget;
    public bool saveOffsetAtActivation;
    public Transform? targetT;

    [NonContent]
    public bool isActive;

    public Vector3 offset;

    private bool registered;

    protected override void OnCreate() => Register();

    // The rig may sit later in the scene than this holder and not be found while the scene is created.
    protected override void OnStart() => Register();

    public void Activate()
    {
        if (saveOffsetAtActivation && baseTarget != null && targetT != null)
        {
            offset = baseTarget.Position - targetT.Position;
        }

        isActive = true;
        SceneObject.SetActive(false);
        SceneObject.SetActive(true);
    }

    protected override void OnPhysicsStep()
    {
        if (isActive && saveOffsetAtActivation && baseTarget != null && targetT != null)
        {
            baseTarget.Position = targetT.Position + offset;
        }
    }

    private void Register()
    {
        if (registered)
        {
            return;
        }

        var rig = Singleton<CameraManager>.I;
        if (rig != null)
        {
            rig.AddBaseTargetHolder(this);
            registered = true;
        }
    }
}
