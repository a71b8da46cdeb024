using System.Numerics;

namespace Fletchline.Engine;

/// <summary>
/// Conversions between the overlay canvas (reference units, origin bottom-left), the screen
/// (game-area pixels, origin bottom-left) and the world (through a camera).
/// </summary>
public static class UiCoordinates
{
    /// <summary>A screen pixel as a point of the 1080 x 1920 reference canvas.</summary>
    public static Vector2 ScreenToCanvas(Vector2 screen)
    {
        var root = UiLayout.OverlayRoot;
        return root.TryToLocal(screen, out var p) ? p : Vector2.Zero;
    }

    public static Vector2 CanvasToScreen(Vector2 canvasPoint) => UiLayout.OverlayRoot.Map(canvasPoint);

    /// <summary>The pixel of an element's pivot (where a game would say the element "is").</summary>
    public static Vector2 GetScreenPosition(Transform element)
    {
        if (!UiLayout.TryGetFrame(element, out var f))
        {
            return Vector2.Zero;
        }

        var pivot = element is RectTransform rt ? rt.Pivot : new Vector2(0.5f, 0.5f);
        return f.Map(f.Size * pivot);
    }

    /// <summary>The pixel of an element's centre.</summary>
    public static Vector2 GetScreenCenter(Transform element) => UiLayout.TryGetFrame(element, out var f) ? f.Center : Vector2.Zero;

    /// <summary>The anchored position that puts the element's pivot on a screen pixel.</summary>
    public static Vector2 ScreenToAnchoredPosition(RectTransform element, Vector2 screen)
    {
        if (element.Parent is null || !UiLayout.TryGetFrame(element.Parent, out var parent) || !parent.TryToLocal(screen, out var local))
        {
            return element.AnchoredPosition;
        }

        var anchorRef = Vector2.Lerp(element.AnchorMin * parent.Size, element.AnchorMax * parent.Size, element.Pivot);
        return local - anchorRef;
    }

    /// <summary>Moves an element so its pivot lies on a screen pixel.</summary>
    public static void SetScreenPosition(RectTransform element, Vector2 screen) =>
        element.AnchoredPosition = ScreenToAnchoredPosition(element, screen);

    /// <summary>A world point on the screen; false (and the point anyway) when it is behind the camera.</summary>
    public static bool WorldToScreen(Camera camera, Vector3 world, out Vector2 screen)
    {
        var p = camera.WorldToScreenPoint(world);
        screen = new Vector2(p.X, p.Y);
        return p.Z > 0f && !float.IsNaN(p.X);
    }

    /// <summary>Moves an element over a world point as the camera sees it.</summary>
    public static bool SetWorldPosition(RectTransform element, Camera camera, Vector3 world)
    {
        bool visible = WorldToScreen(camera, world, out var screen);
        SetScreenPosition(element, screen);
        return visible;
    }

    /// <summary>The world point under an element's pivot at a depth in front of the camera.</summary>
    public static Vector3 ElementToWorld(Transform element, Camera camera, float depth)
    {
        var s = GetScreenPosition(element);
        return camera.ScreenToWorldPoint(new Vector3(s.X, s.Y, depth));
    }
}
