/*
 * Fills an outline in two steps: the caller builds the shape in Outline, then calls Fill. Fill
 * stores the frame, colour, gradient and texture box in fields, walks the ring as triangles from
 * the centre, and sends each through Emit, which clips it against the first entries of _planes.
 * Vertex then derives colour and texture coordinates from the local position and maps it to the
 * window. Because the fields and planes are shared, one Fill must finish before the next starts.
 */
using System.Numerics;
using Fletchline.Desktop.Drawing;
using Fletchline.Engine;
using EColor = Fletchline.Engine.Color;

namespace Fletchline.Desktop.Ui;

/// <summary>
/// Fills shapes of interface elements: a fan of triangles through the element's frame (so scale
/// and rotation apply), cut to the image's fill amount, with a per-vertex colour that carries the
/// two-colour gradient, optionally textured.
/// </summary>
internal sealed class UiPainter
{
    private readonly DrawContext _ctx;
    private readonly ShapeOutline _outline = new();
    /// <summary>
    /// Clip half-planes, each keeping points with dot(N, p) &gt;= D. A straight cut uses the first,
    /// a radial wedge both.
    /// </summary>
    private readonly (Vector2 N, float D)[] _planes = new (Vector2, float)[2];

    private UiFrame _frame;
    private EColor _color;
    private UiGradient? _gradient;
    private Vector4 _uv;
    private Vector2 _size;

    public UiPainter(DrawContext ctx)
    {
        _ctx = ctx;
    }

    public ShapeOutline Outline => _outline;

    /// <summary>A game-area pixel (origin bottom-left) in window pixels, scaled if the screen size differs from the viewport.</summary>
    public Vector2 ToWindow(Vector2 game)
    {
        var vp = _ctx.Viewport;
        var screen = _ctx.Runtime?.Screen;
        float kx = screen is not null ? vp.Width / screen.Width : 1f;
        float ky = screen is not null ? vp.Height / screen.Height : 1f;
        // Game y grows upwards and window y downwards, hence the subtraction: with a viewport at y
        // 0, height 720 and scale 1, game y 20 becomes 700.
        return new Vector2(vp.X + (game.X * kx), vp.Y + vp.Height - (game.Y * ky));
    }

    /// <summary>
    /// Fills the outline built in <see cref="Outline"/> over the frame's rectangle. <paramref name="uv"/>
    /// is the texture's source box (u0, v0, u1, v1), top-left origin.
    /// </summary>
    public void Fill(in UiFrame frame, EColor color, UiGradient? gradient, uint texture, Vector4 uv, bool filled, UiFillMethod method, int origin, float amount)
    {
        if (color.A <= 0.001f || _outline.Count < 3)
        {
            return;
        }

        _frame = frame;
        _color = color;
        _gradient = gradient;
        _uv = uv;
        _size = frame.Size;
        // Cuts and texture coordinates are measured against the frame's size, so the outline must
        // have been built with the same width and height.
        float w = _size.X;
        float h = _size.Y;
        if (filled && amount <= 0f)
        {
            return;
        }

        var ring = _outline.Ring;
        var c = _outline.Center;
        Rl.BeginTriangles(texture, ring.Length * 3 * 5);
        if (!filled || amount >= 1f)
        {
            for (int i = 0; i < ring.Length; i++)
            {
                Emit(c, ring[i], ring[(i + 1) % ring.Length], 0);
            }
        }
        else if (method == UiFillMethod.Radial360)
        {
            FillRadial(ring, c, origin, amount, w, h);
        }
        else
        {
            if (method == UiFillMethod.Vertical)
            {
                // Origin 0 keeps the bottom, any other value the top: with h = 40 and amount 0.25
                // that is y <= 10 or y >= 30. The first normal points down, which is why its
                // distance is negative.
                _planes[0] = origin == 0 ? (new Vector2(0f, -1f), -amount * h) : (new Vector2(0f, 1f), (1f - amount) * h);
            }
            else
            {
                // The same cut along x: with w = 200 and amount 0.25, origin 0 keeps x <= 50 and
                // any other value x >= 150.
                _planes[0] = origin == 0 ? (new Vector2(-1f, 0f), -amount * w) : (new Vector2(1f, 0f), (1f - amount) * w);
            }

            for (int i = 0; i < ring.Length; i++)
            {
                Emit(c, ring[i], ring[(i + 1) % ring.Length], 1);
            }
        }

        Rl.EndTriangles();
    }

    private void FillRadial(ReadOnlySpan<Vector2> ring, Vector2 c, int origin, float amount, float w, float h)
    {
        // The sweep turns about the rectangle's middle, which differs from the fan centre c for a
        // triangle or an arrow.
        var centre = new Vector2(w * 0.5f, h * 0.5f);
        float total = amount * 360f;
        // Two half-planes can only bound a convex wedge, so the sweep is cut into steps of at most
        // 90 degrees: amount 0.6 is 216 degrees, drawn as 0–90, 90–180 and 180–216.
        for (float a0 = 0f; a0 < total; a0 += 90f)
        {
            float a1 = MathF.Min(total, a0 + 90f);
            var d0 = Dir(a0, origin);
            var d1 = Dir(a1, origin);
            // Keep the points swept from d0 to d1 (clockwise for origin 0, counter-clockwise for 1).
            var n0 = origin == 0 ? new Vector2(d0.Y, -d0.X) : new Vector2(-d0.Y, d0.X);
            var n1 = origin == 0 ? new Vector2(-d1.Y, d1.X) : new Vector2(d1.Y, -d1.X);
            // Taking the distance from the centre itself makes both planes pass through it.
            _planes[0] = (n0, Vector2.Dot(n0, centre));
            _planes[1] = (n1, Vector2.Dot(n1, centre));
            for (int i = 0; i < ring.Length; i++)
            {
                Emit(c, ring[i], ring[(i + 1) % ring.Length], 2);
            }
        }
    }

    /// <summary>
    /// Angle 0 points up; 90 degrees points right for origin 0 and left otherwise.
    /// </summary>
    private static Vector2 Dir(float deg, int origin)
    {
        float a = deg * MathF.PI / 180f;
        return new Vector2(origin == 0 ? MathF.Sin(a) : -MathF.Sin(a), MathF.Cos(a));
    }

    private void Emit(Vector2 a, Vector2 b, Vector2 c, int planes)
    {
        if (planes == 0)
        {
            Vertex(a);
            Vertex(b);
            Vertex(c);
            return;
        }

        // Each clip of a convex polygon adds at most one corner, so a triangle cut by two planes
        // has at most five and fits in eight slots.
        Span<Vector2> poly = stackalloc Vector2[8];
        Span<Vector2> tmp = stackalloc Vector2[8];
        poly[0] = a;
        poly[1] = b;
        poly[2] = c;
        int n = 3;
        for (int k = 0; k < planes && n > 0; k++)
        {
            n = Clip(poly[..n], tmp, _planes[k].N, _planes[k].D);
            tmp[..n].CopyTo(poly);
        }

        // The clipped polygon stays convex, so a fan from its first corner fills it; five corners
        // give three triangles, and fewer than three give none.
        for (int i = 1; i + 1 < n; i++)
        {
            Vertex(poly[0]);
            Vertex(poly[i]);
            Vertex(poly[i + 1]);
        }
    }

    // Keeps the part of a convex polygon where dot(n, p) >= d.
    private static int Clip(ReadOnlySpan<Vector2> input, Span<Vector2> output, Vector2 n, float d)
    {
        int count = 0;
        for (int i = 0; i < input.Length; i++)
        {
            var p = input[i];
            var q = input[(i + 1) % input.Length];
            float dp = Vector2.Dot(n, p) - d;
            float dq = Vector2.Dot(n, q) - d;
            if (dp >= 0f)
            {
                output[count++] = p;
            }

            if ((dp >= 0f) != (dq >= 0f) && count < output.Length)
            {
                // The signs differ here, so the divisor is not zero. Distances 3 and -1 give t =
                // 0.75, three quarters of the way from p to q.
                float t = dp / (dp - dq);
                output[count++] = p + ((q - p) * t);
            }
        }

        return count;
    }

    private void Vertex(Vector2 local)
    {
        // Computed from the position for clipped corners too, so a partial fill reveals the image
        // and gradient without squeezing them. A zero size gives 0 instead of dividing by zero.
        float u = _size.X != 0f ? local.X / _size.X : 0f;
        float v = _size.Y != 0f ? local.Y / _size.Y : 0f;
        var color = _gradient is null ? _color : _color * _gradient.Evaluate(u, v);
        // Local v grows upwards but the texture box starts at the top, so v = 1 maps to the box's
        // first row.
        var uv = new Vector2(_uv.X + (u * (_uv.Z - _uv.X)), _uv.Y + ((1f - v) * (_uv.W - _uv.Y)));
        Rl.Vertex(ToWindow(_frame.Map(local)), color, uv);
    }
}
