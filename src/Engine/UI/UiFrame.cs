using System.Numerics;

namespace Fletchline.Engine;

/// <summary>
/// Where an interface element lies on the screen: an affine map from the element's own rectangle
/// (reference units, origin at its bottom-left corner, y up) to game-area pixels (origin bottom-left),
/// with the alpha and input gates of the canvas groups above it.
/// </summary>
public readonly struct UiFrame
{
    public UiFrame(Vector2 origin, Vector2 axisX, Vector2 axisY, Vector2 size, float alpha, bool interactable, bool blocksRaycasts)
    {
        Origin = origin;
        AxisX = axisX;
        AxisY = axisY;
        Size = size;
        Alpha = alpha;
        Interactable = interactable;
        BlocksRaycasts = blocksRaycasts;
    }

    /// <summary>The pixel of the rectangle's bottom-left corner.</summary>
    public Vector2 Origin { get; }

    /// <summary>Pixels per reference unit along the element's x axis (scale and rotation included).</summary>
    public Vector2 AxisX { get; }

    public Vector2 AxisY { get; }

    /// <summary>Rectangle size in the element's reference units (before scale).</summary>
    public Vector2 Size { get; }

    /// <summary>Product of the canvas group alphas above and on the element.</summary>
    public float Alpha { get; }

    public bool Interactable { get; }

    public bool BlocksRaycasts { get; }

    /// <summary>Pixels per reference unit vertically: the factor that turns a font size into pixels.</summary>
    public float PixelsPerUnit => AxisY.Length();

    public Vector2 Center => Map(Size * 0.5f);

    /// <summary>A point of the element's rectangle (reference units from its bottom-left) in pixels.</summary>
    public Vector2 Map(Vector2 local) => Origin + (AxisX * local.X) + (AxisY * local.Y);

    public Vector2 Map(float x, float y) => Origin + (AxisX * x) + (AxisY * y);

    /// <summary>A pixel in the element's own units; false when the element is squashed flat.</summary>
    public bool TryToLocal(Vector2 pixel, out Vector2 local)
    {
        float det = (AxisX.X * AxisY.Y) - (AxisY.X * AxisX.Y);
        if (MathF.Abs(det) < 1e-12f)
        {
            local = default;
            return false;
        }

        var d = pixel - Origin;
        local = new Vector2(((d.X * AxisY.Y) - (d.Y * AxisY.X)) / det, ((AxisX.X * d.Y) - (AxisX.Y * d.X)) / det);
        return true;
    }

    public bool Contains(Vector2 pixel)
    {
        if (!TryToLocal(pixel, out var p))
        {
            return false;
        }

        float x0 = MathF.Min(0f, Size.X);
        float x1 = MathF.Max(0f, Size.X);
        float y0 = MathF.Min(0f, Size.Y);
        float y1 = MathF.Max(0f, Size.Y);
        return p.X >= x0 && p.X <= x1 && p.Y >= y0 && p.Y <= y1;
    }

    /// <summary>The axis-aligned pixel box around the element: bottom-left corner and size.</summary>
    public (Vector2 Min, Vector2 Size) Bounds
    {
        get
        {
            var a = Map(0f, 0f);
            var b = Map(Size.X, 0f);
            var c = Map(0f, Size.Y);
            var d = Map(Size.X, Size.Y);
            var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
            var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
            return (min, max - min);
        }
    }

    public UiFrame WithAlpha(float alpha) => new(Origin, AxisX, AxisY, Size, alpha, Interactable, BlocksRaycasts);
}
