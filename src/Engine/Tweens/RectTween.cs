/*
 * Supplies the rectangle arithmetic for ValueTween<Rect>, treating X, Y, Width and Height as four
 * independent numbers.
 */
namespace Fletchline.Engine;

/// <summary>A tween of a rectangle, corner and size together.</summary>
public sealed class RectTween : ValueTween<Rect>
{
    internal RectTween(Func<Rect> getter, Action<Rect> setter, Rect endValue, float duration)
        : base(getter, setter, endValue, duration)
    {
    }

    protected override Rect Add(Rect a, Rect b) => new(a.X + b.X, a.Y + b.Y, a.Width + b.Width, a.Height + b.Height);

    protected override Rect Subtract(Rect a, Rect b) => new(a.X - b.X, a.Y - b.Y, a.Width - b.Width, a.Height - b.Height);

    protected override Rect Scale(Rect a, float k) => new(a.X * k, a.Y * k, a.Width * k, a.Height * k);

    protected override Rect Interpolate(Rect a, Rect b, float k) => Rect.Lerp(a, b, k);

    /// <summary>
    /// Takes the largest change among the four numbers, not their sum: from (0, 0, 10, 10) to (3,
    /// -8, 10, 14) the changes are 3, 8, 0 and 4, giving 8.
    /// </summary>
    protected override float Distance(Rect a, Rect b) =>
        MathF.Max(MathF.Max(MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y)), MathF.Max(MathF.Abs(b.Width - a.Width), MathF.Abs(b.Height - a.Height)));

    /// <summary>
    /// MathF.Round sends halves to the even neighbour, so 2.5 becomes 2 and 3.5 becomes 4.
    /// </summary>
    protected override Rect Snap(Rect value) => new(MathF.Round(value.X), MathF.Round(value.Y), MathF.Round(value.Width), MathF.Round(value.Height));
}
