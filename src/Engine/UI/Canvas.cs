namespace Fletchline.Engine;

/// <summary>
/// The root of an interface drawn over the scene at a reference size (1080 x 1920) scaled to the
/// window. Canvases draw in ascending <see cref="SortOrder"/>; elements in sibling order. A
/// world-space canvas instead lies in the world on its own transform (its rectangle is its
/// RectTransform's size delta, in local units) and is drawn over the scene where it projects.
/// </summary>
public sealed class Canvas : Component
{
    public const float ReferenceWidth = 1080f;
    public const float ReferenceHeight = 1920f;

    public int SortOrder { get; set; }

    /// <summary>Placed in the world instead of over the screen; it takes no pointer presses.</summary>
    public bool WorldSpace { get; set; }

    /// <summary>True when no canvas above it in the tree draws it already.</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
            {
                if (t.SceneObject.GetComponent<Canvas>() is { } c && c.Enabled)
                {
                    return false;
                }
            }

            return true;
        }
    }

    protected internal override void OnEnable() => UiSystem.Of(this).Add(this);

    protected internal override void OnDisable() => UiSystem.Of(this).Remove(this);
}
