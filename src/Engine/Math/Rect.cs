/*
 * Stores a corner and a size and computes the far edges from them on each read.
 */
using System.Numerics;

namespace Fletchline.Engine;

/// <summary>An axis-aligned rectangle: its lower-left corner and its size.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public static Rect Unit { get; } = new(0f, 0f, 1f, 1f);

    public Vector2 Position => new(X, Y);

    public Vector2 Size => new(Width, Height);

    public float XMax => X + Width;

    public float YMax => Y + Height;

    /// <summary>
    /// Half-open: XMax and YMax are outside, so zero or negative sizes contain nothing.
    /// </summary>
    public bool Contains(Vector2 point) => point.X >= X && point.X < XMax && point.Y >= Y && point.Y < YMax;

    /// <summary>
    /// k is not clamped: widths 4 and 2 at k = 3 give −2.
    /// </summary>
    public static Rect Lerp(Rect a, Rect b, float k) =>
        new(a.X + ((b.X - a.X) * k), a.Y + ((b.Y - a.Y) * k), a.Width + ((b.Width - a.Width) * k), a.Height + ((b.Height - a.Height) * k));
}
