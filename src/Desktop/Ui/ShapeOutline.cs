/*
 * Turns a shape name and a rectangle size into points that a painter can fill as a fan. Build
 * clears the count, appends points in ring order through Add and sets the centre; Ring then
 * exposes the filled part of the one shared buffer. The last point is not a repeat of the first,
 * so the reader must wrap around to close the ring.
 */
using System.Numerics;

namespace Fletchline.Desktop.Ui;

/// <summary>
/// The outline of a drawn sprite shape as a centre and a closed ring of points, in a rectangle's
/// own units (0..width, 0..height, y up). Every shape is star-shaped around its centre, so a fan of
/// triangles from the centre fills it. Reused buffers: building allocates nothing.
/// </summary>
internal sealed class ShapeOutline
{
    private const int ArcSegments = 6;
    private const int CircleSegments = 48;

    /// <summary>
    /// The largest ring is the circle's 48 points; a rounded box needs 4 × 7 = 28. Add has no
    /// bounds check of its own, so a shape with more than 64 points needs a larger buffer.
    /// </summary>
    private readonly Vector2[] _ring = new Vector2[64];

    public Vector2 Center { get; private set; }

    public int Count { get; private set; }

    /// <summary>
    /// A view of the live buffer: the next Build overwrites the points under a span still held.
    /// </summary>
    public ReadOnlySpan<Vector2> Ring => new(_ring, 0, Count);

    public void Build(string? shape, float width, float height, float cornerRadius)
    {
        Count = 0;
        Center = new Vector2(width * 0.5f, height * 0.5f);
        switch (shape)
        {
            case "RoundedBox":
                RoundedBox(width, height, cornerRadius);
                break;
            case "Circle":
                Ellipse(width, height);
                break;
            case "Star":
                Star(width, height);
                break;
            case "Arrow":
                Arrow(width, height);
                break;
            case "Triangle":
                Add(0f, 0f);
                Add(width, 0f);
                Add(width * 0.5f, height);
                // The centroid: the corner heights 0, 0 and height average to a third.
                Center = new Vector2(width * 0.5f, height / 3f);
                break;
            default:
                Box(width, height);
                break;
        }
    }

    private void Add(float x, float y) => _ring[Count++] = new Vector2(x, y);

    private void Box(float w, float h)
    {
        Add(0f, 0f);
        Add(w, 0f);
        Add(w, h);
        Add(0f, h);
    }

    private void RoundedBox(float w, float h, float radius)
    {
        // Capped at half the shorter side so that opposite arcs cannot overlap: a 100 × 40 box
        // with radius 30 gets 20.
        float r = MathF.Min(MathF.Max(0f, radius), MathF.Min(MathF.Abs(w), MathF.Abs(h)) * 0.5f);
        if (r < 0.5f)
        {
            Box(w, h);
            return;
        }

        // The signs keep the arcs inside a box of negative size: width -100 with r = 20 puts the
        // far arc centre at -80.
        float sx = MathF.Sign(w) == 0 ? 1f : MathF.Sign(w);
        float sy = MathF.Sign(h) == 0 ? 1f : MathF.Sign(h);
        Corner(w - (r * sx), r * sy, r * sx, r * sy, -90f);
        Corner(w - (r * sx), h - (r * sy), r * sx, r * sy, 0f);
        Corner(r * sx, h - (r * sy), r * sx, r * sy, 90f);
        Corner(r * sx, r * sy, r * sx, r * sy, 180f);
    }

    private void Corner(float cx, float cy, float rx, float ry, float startDeg)
    {
        // Both ends are included, giving seven points, so straight sides form between the end of
        // one arc and the start of the next.
        for (int i = 0; i <= ArcSegments; i++)
        {
            float a = (startDeg + (90f * i / ArcSegments)) * MathF.PI / 180f;
            Add(cx + (MathF.Cos(a) * rx), cy + (MathF.Sin(a) * ry));
        }
    }

    private void Ellipse(float w, float h)
    {
        for (int i = 0; i < CircleSegments; i++)
        {
            float a = 2f * MathF.PI * i / CircleSegments;
            Add((w * 0.5f) + (MathF.Cos(a) * w * 0.5f), (h * 0.5f) + (MathF.Sin(a) * h * 0.5f));
        }
    }

    private void Star(float w, float h)
    {
        for (int i = 0; i < 10; i++)
        {
            float a = (90f + (36f * i)) * MathF.PI / 180f;
            // Even points are the tips, starting at the top; odd ones are the notches at 0.2 of
            // the size.
            float k = i % 2 == 0 ? 0.5f : 0.2f;
            Add((w * 0.5f) + (MathF.Cos(a) * w * k), (h * 0.5f) + (MathF.Sin(a) * h * k));
        }
    }

    // Points up; the fan centre sits in the head so the shaft corners stay visible from it.
    private void Arrow(float w, float h)
    {
        Add(w * 0.35f, 0f);
        Add(w * 0.65f, 0f);
        Add(w * 0.65f, h * 0.55f);
        Add(w, h * 0.55f);
        Add(w * 0.5f, h);
        Add(0f, h * 0.55f);
        Add(w * 0.35f, h * 0.55f);
        // At half height the centre would lie below the head's lower edge at 0.55, and the fan
        // would spill outside it.
        Center = new Vector2(w * 0.5f, h * 0.6f);
    }
}
