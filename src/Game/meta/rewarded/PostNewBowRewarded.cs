using Fletchline.Engine;

/// <summary>The panel after the bow offer: its close button hides it.</summary>
public class PostNewBowRewarded : Component
{
    public UiButton? closeButton;

    protected override void OnStart()
    {
        if (closeButton != null)
        {
            closeButton.Clicked += () => SceneObject.SetActive(false);
        }
    }
}
