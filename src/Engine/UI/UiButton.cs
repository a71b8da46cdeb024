namespace Fletchline.Engine;

/// <summary>
/// A clickable interface element; its graphic is <see cref="TargetGraphic"/> or else the graphic on
/// the same object, tinted darker while pressed and greyed while not interactable.
/// </summary>
public sealed class UiButton : Component
{
    private UiGraphic? _tinted;

    public bool Interactable { get; set; } = true;

    /// <summary>The graphic that shows the button's looks; null means the graphic on this object.</summary>
    public UiGraphic? TargetGraphic { get; set; }

    public Color NormalColor { get; set; } = Color.White;

    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f, 1f);

    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>Raised on a click (pointer pressed and released over the button) or <see cref="Click"/>.</summary>
    public event Action? Clicked;

    /// <summary>True while the pointer is pressed on this button.</summary>
    [NonContent]
    public bool IsPressed { get; internal set; }

    /// <summary>Interactable here and under every canvas group above it.</summary>
    public bool IsInteractableInHierarchy => Interactable && UiLayout.GroupsAllowInteraction(Transform);

    /// <summary>The tint the target graphic takes now.</summary>
    public Color CurrentTint => !IsInteractableInHierarchy ? DisabledColor : IsPressed ? PressedColor : NormalColor;

    /// <summary>Clicks the button from code, as a player would; nothing happens when it is not interactable.</summary>
    public void Click()
    {
        if (!Interactable || !IsActiveAndEnabled)
        {
            return;
        }

        var handlers = Clicked;
        if (handlers is null)
        {
            return;
        }

        foreach (var d in handlers.GetInvocationList())
        {
            try
            {
                ((Action)d)();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"click handler of button '{Name}'");
            }
        }
    }

    public void RemoveAllListeners() => Clicked = null;

    protected internal override void OnEnable()
    {
        _tinted = TargetGraphic ?? SceneObject.GetComponent<UiGraphic>();
        if (_tinted is not null)
        {
            _tinted.TintingButton = this;
        }
    }

    protected internal override void OnDisable()
    {
        IsPressed = false;
        if (_tinted is not null && ReferenceEquals(_tinted.TintingButton, this))
        {
            _tinted.TintingButton = null;
        }

        _tinted = null;
    }
}
