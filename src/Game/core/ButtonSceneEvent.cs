using Fletchline.Engine;

/// <summary>Runs a scene event when an interface button is clicked: how scene data binds a button to an operation.</summary>
public sealed class ButtonSceneEvent : Component
{
    public UiButton? button;
    public SceneEvent onClick = new();

    private Action? _click;

    protected override void OnCreate()
    {
        button ??= GetComponent<UiButton>();
        if (button != null)
        {
            button.Clicked += _click ??= Click;
        }
    }

    protected override void OnDestroyed()
    {
        if (button != null && _click is not null)
        {
            button.Clicked -= _click;
        }
    }

    public void Click() => onClick?.Invoke();
}
