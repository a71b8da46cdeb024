using Fletchline.Engine;

/// <summary>
/// Switches the capture overlays: F1 shows the first alone, F2 to F5 show the second to the fifth
/// beside whatever is shown (function keys, so that the number keys keep their one aid each).
/// </summary>
public sealed class CTRCanvasController : Component
{
    public SceneObject? ActivateOne;
    public SceneObject? ActivateTwo;
    public SceneObject? ActivateThree;
    public SceneObject? ActivateFour;
    public SceneObject? ActivateFive;

    protected override void OnUpdate()
    {
        if (Input.GetKeyDown(Key.F1))
        {
            Set(ActivateOne, true);
            Set(ActivateTwo, false);
            Set(ActivateThree, false);
            Set(ActivateFour, false);
            Set(ActivateFive, false);
        }

        if (Input.GetKeyDown(Key.F2))
        {
            Set(ActivateTwo, true);
        }

        if (Input.GetKeyDown(Key.F3))
        {
            Set(ActivateThree, true);
        }

        if (Input.GetKeyDown(Key.F4))
        {
            Set(ActivateFour, true);
        }

        if (Input.GetKeyDown(Key.F5))
        {
            Set(ActivateFive, true);
        }
    }

    private static void Set(SceneObject? overlay, bool active)
    {
        if (overlay != null)
        {
            overlay.SetActive(active);
        }
    }
}
