using Fletchline.Engine;

/// <summary>
/// Pops short messages (toasts) up on the overlay canvas; each grows in, stays, shrinks away and
/// removes itself. Every call makes its own copy at the same place; toasts are neither limited nor
/// stacked. Reached as <see cref="instance"/>.
/// </summary>
public sealed class CanvasMessageText : Component
{
    public const float GrowDuration = 0.3f;
    public const float ShrinkDuration = 0.2f;
    public const float ShortShrinkDelay = 0.5f;
    public const string DeveloperToast = "You Are Amazing!";

    /// <summary>The message player created last.</summary>
    public static CanvasMessageText? instance
    {
        get => Singleton<CanvasMessageText>.Registered;
        set => Singleton<CanvasMessageText>.Register(value);
    }

    /// <summary>The template text; its parent object is what each toast copies.</summary>
    public UiText? messageText;

    protected override void OnCreate() => instance = this;

    protected override void OnUpdate()
    {
        // N, not M: M is the developer key for coins.
        if (Input.DeveloperMode && Input.GetKeyDown(Key.N))
        {
            CreateText(DeveloperToast);
        }
    }

    /// <summary>Shows <paramref name="text"/> from now until <paramref name="period"/> - 0.1 s.</summary>
    public SceneObject? CreateText(string text, float period) => Show(text, period - GrowDuration);

    /// <summary>Shows <paramref name="text"/> for 0.7 s.</summary>
    public SceneObject? CreateText(string text) => Show(text, ShortShrinkDelay);

    // A delay below zero (a period under 0.3 s) starts the shrink at once.
    private SceneObject? Show(string text, float shrinkDelay)
    {
        var template = messageText;
        var holder = template != null ? template.Transform.Parent : null;
        if (template == null || holder == null)
        {
            Log.Warning($"CanvasMessageText on '{SceneObject.Name}' has no message template; \"{text}\" is not shown");
            return null;
        }

        var clone = EngineObject.Instantiate(holder.SceneObject, template.Transform.Position, System.Numerics.Quaternion.Identity, Transform);
        clone.SetActive(true);
        var root = clone.Transform;
        var label = root.ChildCount > 0 ? root.GetChild(0).SceneObject.GetComponent<UiText>() : null;
        var restScale = root.LocalScale;
        if (label != null)
        {
            label.SceneObject.SetActive(true);
            label.Text = text ?? "";
            restScale = label.Transform.LocalScale;
        }

        root.LocalScale *= 0.1f;
        Tweens.Scale(root, restScale, GrowDuration);
        Tweens.Scale(root, 0.1f, ShrinkDuration)
            .SetDelay(MathF.Max(0f, shrinkDelay))
            .SetEase(Ease.InQuad)
            .OnComplete(() => EngineObject.Destroy(clone));
        return clone;
    }
}
