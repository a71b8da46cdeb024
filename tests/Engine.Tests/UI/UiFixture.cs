using System.Numerics;

namespace Fletchline.Engine.Tests.UI;

/// <summary>A runtime with a scripted pointer and a recorded log; helpers to build interface trees.</summary>
public abstract class UiFixture : RuntimeFixture
{
    protected UiFixture()
        : base(o => (o.ScreenWidth, o.ScreenHeight) = (540, 960), new ScriptedInput())
    {
    }

    protected ScriptedInput Pointer => Script!;

    protected IReadOnlyList<LogLine> LogLines => Logs.Lines;

    protected static Canvas MakeCanvas(int sortOrder = 0)
    {
        var obj = new SceneObject("Canvas", rect: true);
        var canvas = obj.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>An element with anchors, pivot, anchored position and size (reference units).</summary>
    protected static RectTransform Rect(Component parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var obj = new SceneObject(name, rect: true);
        var rt = (RectTransform)obj.Transform;
        rt.SetParent(parent.Transform, false);
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = pivot;
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return rt;
    }

    /// <summary>A button with an image, centred at a canvas point (reference units from the bottom-left).</summary>
    protected static UiButton Button(Component parent, Vector2 centre, Vector2 size, List<string>? clicks = null, string name = "Button")
    {
        var rt = Rect(parent, name, Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), centre, size);
        rt.SceneObject.AddComponent<UiImage>();
        var button = rt.SceneObject.AddComponent<UiButton>();
        if (clicks is not null)
        {
            button.Clicked += () => clicks.Add(name);
        }

        return button;
    }

    /// <summary>A press and release at a pixel, one frame each.</summary>
    protected void Click(Vector2 pixel)
    {
        Pointer.PressFinger(pixel);
        Frames(1);
        Pointer.ReleaseFinger();
        Frames(1);
    }
}
