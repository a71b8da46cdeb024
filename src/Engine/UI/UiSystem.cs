using System.Numerics;

namespace Fletchline.Engine;

/// <summary>
/// Pointer input for the interface. A press goes first to the topmost raycast-target graphic under
/// it (canvases by sort order, then later siblings over earlier ones and children over parents); if
/// there is one, the press is claimed and never becomes a finger on the game. The nearest button or
/// slider at or above that graphic takes the press: a button clicks when the pointer is released
/// over it again, a slider follows the pointer while held. Canvas groups that do not block raycasts
/// let presses through; groups that are not interactable, non-interactable buttons and a counted
/// input block make the interface ignore the press it still covers.
/// </summary>
public sealed class UiSystem : EngineSystem
{
    private readonly List<Canvas> _canvases = new();
    private Func<Vector2, bool>? _claim;
    private UiButton? _pressedButton;
    private UiSlider? _draggedSlider;
    private int _blockCount;

    /// <summary>Before other systems, so clicks land before the frame's game work.</summary>
    public override int Order => -1000;

    /// <summary>Enabled canvases, in drawing order (ascending sort order, then enabling order).</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    public int BlockCount => _blockCount;

    /// <summary>The button the pointer is pressed on, if any.</summary>
    public UiButton? PressedButton => _pressedButton;

    /// <summary>True while at least one <see cref="BlockInput"/> has not been matched by an unblock.</summary>
    public static bool IsInputBlocked => Current is { } s && s._blockCount > 0;

    private static UiSystem? Current => EngineRuntime.Current is { } rt ? Attach(rt.Systems.GetOrAdd<UiSystem>()) : null;

    /// <summary>
    /// Makes buttons and sliders ignore the pointer until a matching <see cref="UnblockInput"/>.
    /// Counted, so two overlapping blocks end only when both have ended. A scene load clears all blocks.
    /// </summary>
    public static void BlockInput()
    {
        if (Current is { } s)
        {
            s._blockCount++;
            s.CancelPointer();
        }
    }

    public static void UnblockInput()
    {
        if (Current is not { } s)
        {
            return;
        }

        if (s._blockCount == 0)
        {
            Log.Once("ui:unblock-unmatched", LogLevel.Warning, "Interface input unblocked more often than blocked; the extra unblock is ignored");
            return;
        }

        s._blockCount--;
    }

    internal static UiSystem Of(Component c) => Attach(c.SceneObject.Runtime.Systems.GetOrAdd<UiSystem>());

    private static UiSystem Attach(UiSystem s)
    {
        if (s._claim is null || !ReferenceEquals(s.Runtime.Input.PressClaimedByInterface, s._claim))
        {
            s._claim ??= s.OnPress;
            s.Runtime.Input.PressClaimedByInterface = s._claim;
        }

        return s;
    }

    internal void Add(Canvas c)
    {
        if (!_canvases.Contains(c))
        {
            _canvases.Add(c);
            SortCanvases();
        }
    }

    internal void Remove(Canvas c) => _canvases.Remove(c);

    /// <summary>Keeps <see cref="Canvases"/> in sort order after sort orders changed (stable, no allocation).</summary>
    public void SortCanvases()
    {
        for (int i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            int j = i - 1;
            while (j >= 0 && _canvases[j].SortOrder > c.SortOrder)
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }

            _canvases[j + 1] = c;
        }
    }

    /// <summary>The topmost graphic under a pixel that takes presses, or null.</summary>
    public UiGraphic? Raycast(Vector2 screen)
    {
        SortCanvases();
        for (int i = _canvases.Count - 1; i >= 0; i--)
        {
            var canvas = _canvases[i];
            if (canvas.WorldSpace || !canvas.IsActiveAndEnabled || !canvas.IsRootCanvas)
            {
                continue;
            }

            if (!UiLayout.TryGetFrame(canvas.Transform, out var root))
            {
                continue;
            }

            var hit = HitTest(canvas.Transform, root, screen);
            if (hit is not null)
            {
                return hit;
            }
        }

        return null;
    }

    private static UiGraphic? HitTest(Transform t, in UiFrame frame, Vector2 screen)
    {
        if (!frame.BlocksRaycasts)
        {
            return null;
        }

        var children = t.ChildList;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var child = children[i];
            if (!child.SceneObject.ActiveInHierarchy)
            {
                continue;
            }

            var hit = HitTest(child, UiLayout.ChildFrame(frame, child), screen);
            if (hit is not null)
            {
                return hit;
            }
        }

        var g = t.SceneObject.GetComponent<UiGraphic>();
        return g is not null && g.RaycastTarget && g.IsActiveAndEnabled && frame.Contains(screen) ? g : null;
    }

    private bool OnPress(Vector2 screen)
    {
        CancelPointer();
        var hit = Raycast(screen);
        if (hit is null)
        {
            return false;
        }

        if (_blockCount > 0 || !UiLayout.GroupsAllowInteraction(hit.Transform))
        {
            return true;
        }

        for (var t = hit.Transform; t is not null; t = t.Parent)
        {
            var obj = t.SceneObject;
            if (obj.GetComponent<UiButton>() is { } button && button.IsActiveAndEnabled)
            {
                if (button.IsInteractableInHierarchy)
                {
                    _pressedButton = button;
                    button.IsPressed = true;
                }

                break;
            }

            if (obj.GetComponent<UiSlider>() is { } slider && slider.IsActiveAndEnabled)
            {
                if (slider.Interactable)
                {
                    _draggedSlider = slider;
                    slider.IsDragged = true;
                    slider.DragTo(screen);
                }

                break;
            }

            if (obj.GetComponent<Canvas>() is { } c && c.IsRootCanvas)
            {
                break;
            }
        }

        return true;
    }

    private void CancelPointer()
    {
        if (_pressedButton is not null)
        {
            _pressedButton.IsPressed = false;
            _pressedButton = null;
        }

        if (_draggedSlider is not null)
        {
            _draggedSlider.IsDragged = false;
            _draggedSlider = null;
        }
    }

    protected internal override void BeginFrame()
    {
        Attach(this);
        var input = Runtime.Input;
        if (_pressedButton is { } button)
        {
            bool usable = button.IsActiveAndEnabled && button.IsInteractableInHierarchy && _blockCount == 0;
            if (!usable)
            {
                CancelPointer();
            }
            else if (!input.PointerHeld)
            {
                bool over = IsOver(button.Transform, input.PointerPosition);
                CancelPointer();
                if (over)
                {
                    button.Click();
                }
            }
        }

        if (_draggedSlider is { } slider)
        {
            if (!input.PointerHeld || !slider.IsActiveAndEnabled || !slider.Interactable || _blockCount > 0)
            {
                CancelPointer();
            }
            else
            {
                slider.DragTo(input.PointerPosition);
            }
        }
    }

    private bool IsOver(Transform target, Vector2 screen)
    {
        var hit = Raycast(screen);
        for (var t = hit?.Transform; t is not null; t = t.Parent)
        {
            if (ReferenceEquals(t, target))
            {
                return true;
            }
        }

        return false;
    }

    protected internal override void SceneUnloading(Scene scene)
    {
        CancelPointer();
        _blockCount = 0;
    }

    protected internal override void Shutdown()
    {
        CancelPointer();
        if (_claim is not null && ReferenceEquals(Runtime.Input.PressClaimedByInterface, _claim))
        {
            Runtime.Input.PressClaimedByInterface = null;
        }
    }
}
