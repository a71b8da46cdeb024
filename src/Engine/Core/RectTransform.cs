using System.Numerics;

namespace Fletchline.Engine;

/// <summary>
/// The transform of an interface element: a rectangle placed by anchors (fractions of the parent
/// rectangle), a pivot, an anchored position and a size delta, in reference-canvas units (y up).
/// </summary>
public sealed class RectTransform : Transform
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchoredPosition
    {
        get => new(LocalPosition.X, LocalPosition.Y);
        set => LocalPosition = new Vector3(value.X, value.Y, LocalPosition.Z);
    }

    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>
    /// The rectangle in the parent's rectangle space given the parent's size; x, y is the
    /// bottom-left corner relative to the parent's bottom-left corner.
    /// </summary>
    public (Vector2 Min, Vector2 Size) ComputeRect(Vector2 parentSize)
    {
        var anchorMinPos = AnchorMin * parentSize;
        var anchorMaxPos = AnchorMax * parentSize;
        var size = anchorMaxPos - anchorMinPos + SizeDelta;
        var anchorRef = Vector2.Lerp(anchorMinPos, anchorMaxPos, Pivot);
        var pivotPos = anchorRef + AnchoredPosition;
        var min = pivotPos - (size * Pivot);
        return (min, size);
    }
}
