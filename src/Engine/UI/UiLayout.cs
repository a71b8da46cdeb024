using System.Numerics;

namespace Fletchline.Engine;

/// <summary>
/// Places interface elements: the 1080 x 1920 reference canvas is scaled uniformly by
/// Screen.Height / 1920 and centred horizontally; each RectTransform sits in its parent's
/// rectangle by anchors, pivot, anchored position and size delta, then is scaled and rotated about
/// its pivot by its local scale and rotation (which its children inherit). Canvas group alphas
/// multiply down the tree; their input gates combine with "and".
/// </summary>
public static class UiLayout
{
    public static Vector2 ReferenceSize => new(Canvas.ReferenceWidth, Canvas.ReferenceHeight);

    /// <summary>Pixels per reference unit of the overlay canvas.</summary>
    public static float CanvasScale => Screen.Height / Canvas.ReferenceHeight;

    /// <summary>The overlay canvas rectangle: full height, centred horizontally.</summary>
    public static UiFrame OverlayRoot
    {
        get
        {
            float s = CanvasScale;
            float x = (Screen.Width - (Canvas.ReferenceWidth * s)) * 0.5f;
            return new UiFrame(new Vector2(x, 0f), new Vector2(s, 0f), new Vector2(0f, s), ReferenceSize, 1f, true, true);
        }
    }

    /// <summary>
    /// The frame of a world-space canvas seen by a camera: its rectangle (size delta, centred on its
    /// pivot) in its transform's local plane, projected to the screen around its pivot. False when it
    /// is behind the camera.
    /// </summary>
    public static bool TryGetWorldRoot(Canvas canvas, Camera camera, out UiFrame frame)
    {
        var t = canvas.Transform;
        var size = t is RectTransform rt ? rt.SizeDelta : Vector2.One;
        var pivot = t is RectTransform rp ? rp.Pivot : new Vector2(0.5f, 0.5f);
        var centre = camera.WorldToScreenPoint(t.Position);
        if (!(centre.Z > camera.NearClip) || float.IsNaN(centre.X))
        {
            frame = default;
            return false;
        }

        var ex = camera.WorldToScreenPoint(t.TransformPoint(Vector3.UnitX));
        var ey = camera.WorldToScreenPoint(t.TransformPoint(Vector3.UnitY));
        var c2 = new Vector2(centre.X, centre.Y);
        var ax = new Vector2(ex.X, ex.Y) - c2;
        var ay = new Vector2(ey.X, ey.Y) - c2;
        var origin = c2 - (ax * (size.X * pivot.X)) - (ay * (size.Y * pivot.Y));
        frame = ApplyGroup(new UiFrame(origin, ax, ay, size, 1f, true, true), canvas.SceneObject);
        return true;
    }

    /// <summary>The frame of a child given its parent's frame.</summary>
    public static UiFrame ChildFrame(in UiFrame parent, Transform child)
    {
        Vector2 size;
        Vector2 pivotPos;
        Vector2 pivot;
        if (child is RectTransform rt)
        {
            var (min, s) = rt.ComputeRect(parent.Size);
            size = s;
            pivot = rt.Pivot;
            pivotPos = min + (s * pivot);
        }
        else
        {
            // A plain transform inside an interface acts as a point at its local position with the parent's size.
            size = parent.Size;
            pivot = new Vector2(0.5f, 0.5f);
            pivotPos = (parent.Size * 0.5f) + new Vector2(child.LocalPosition.X, child.LocalPosition.Y);
        }

        var scale = child.LocalScale;
        var q = child.LocalRotation;
        Vector2 ax;
        Vector2 ay;
        if (q == Quaternion.Identity)
        {
            ax = new Vector2(scale.X, 0f);
            ay = new Vector2(0f, scale.Y);
        }
        else
        {
            var rx = Vector3.Transform(Vector3.UnitX, q);
            var ry = Vector3.Transform(Vector3.UnitY, q);
            ax = new Vector2(rx.X, rx.Y) * scale.X;
            ay = new Vector2(ry.X, ry.Y) * scale.Y;
        }

        var localOrigin = pivotPos - (ax * (size.X * pivot.X)) - (ay * (size.Y * pivot.Y));
        var origin = parent.Map(localOrigin);
        var axisX = (parent.AxisX * ax.X) + (parent.AxisY * ax.Y);
        var axisY = (parent.AxisX * ay.X) + (parent.AxisY * ay.Y);
        var frame = new UiFrame(origin, axisX, axisY, size, parent.Alpha, parent.Interactable, parent.BlocksRaycasts);
        return ApplyGroup(frame, child.SceneObject);
    }

    /// <summary>
    /// The frame of an element under an overlay canvas (or a world canvas seen by the main camera).
    /// False when it is under no enabled canvas.
    /// </summary>
    public static bool TryGetFrame(Transform element, out UiFrame frame)
    {
        if (element.SceneObject.GetComponent<Canvas>() is { Enabled: true } canvas && canvas.IsRootCanvas)
        {
            if (canvas.WorldSpace)
            {
                if (Camera.Main is { } cam)
                {
                    return TryGetWorldRoot(canvas, cam, out frame);
                }

                frame = default;
                return false;
            }

            frame = ApplyGroup(OverlayRoot, canvas.SceneObject);
            return true;
        }

        if (element.Parent is null || !TryGetFrame(element.Parent, out var parent))
        {
            frame = default;
            return false;
        }

        frame = ChildFrame(parent, element);
        return true;
    }

    /// <summary>The element's axis-aligned box in game-area pixels (origin bottom-left); zero when it is under no canvas.</summary>
    public static (Vector2 Min, Vector2 Size) GetScreenRect(Transform element) =>
        TryGetFrame(element, out var f) ? f.Bounds : (Vector2.Zero, Vector2.Zero);

    /// <summary>False when a canvas group at or above the element turns interaction off.</summary>
    public static bool GroupsAllowInteraction(Transform element)
    {
        for (var t = element; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<CanvasGroup>() is { Enabled: true, Interactable: false })
            {
                return false;
            }
        }

        return true;
    }

    private static UiFrame ApplyGroup(in UiFrame frame, SceneObject obj)
    {
        if (obj.GetComponent<CanvasGroup>() is not { Enabled: true } g)
        {
            return frame;
        }

        float a = frame.Alpha * System.Math.Clamp(g.Alpha, 0f, 1f);
        return new UiFrame(frame.Origin, frame.AxisX, frame.AxisY, frame.Size, a, frame.Interactable && g.Interactable, frame.BlocksRaycasts && g.BlocksRaycasts);
    }
}
