using System.Numerics;
using Fletchline.Engine;

/// <summary>A test rig: a press of the pointer shoots a test arrow from the camera along the pointer.</summary>
public class CamArrowShooter : Component
{
    public SceneObject? arrowTemplate;
    public float arrowVel = 10f;

    protected override void OnUpdate()
    {
        var cam = Camera.Main;
        if (!Fletchline.Engine.Input.PointerDown || cam == null || arrowTemplate == null)
        {
            return;
        }

        var ray = cam.ScreenPointToRay(Fletchline.Engine.Input.PointerPosition);
        var look = Rotations.LookRotation(ray.Direction, Vector3.UnitY);
        var copy = Instantiate(arrowTemplate, cam.Transform.Position, look);
        copy.GetComponent<CamArrow>()?.Initialize(ray.Direction * arrowVel);
    }
}
