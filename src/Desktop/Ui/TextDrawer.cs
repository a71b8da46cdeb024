using System.Globalization;
using System.Numerics;
using Fletchline.Desktop.Drawing;
using Fletchline.Engine;
using Raylib_cs;
using EColor = Fletchline.Engine.Color;

namespace Fletchline.Desktop.Ui;

/// <summary>
/// Lays out and draws parsed rich text with the game font through an element's frame: lines split at
/// newlines, aligned left, centre or right in a box and centred vertically, runs in their own size
/// and colour, glyph quads mapped through the frame (so texts scale, rotate and fade with their
/// element). A character the font lacks is drawn as '?' and logged once.
/// </summary>
internal sealed unsafe class TextDrawer
{
    private const float LineSpacing = 1.15f;

    private readonly DrawContext _ctx;
    private readonly UiPainter _painter;
    private readonly Dictionary<int, int> _glyphs = new();
    private readonly List<float> _lineWidths = new();
    private readonly List<float> _lineHeights = new();
    private uint _glyphsOfTexture = uint.MaxValue;
    private int _fallbackGlyph;

    public TextDrawer(DrawContext ctx, UiPainter painter)
    {
        _ctx = ctx;
        _painter = painter;
    }

    // Directions of the outline's copies, unit length, clockwise from the right.
    private static readonly Vector2[] OutlineOffsets =
    [
        new(1f, 0f), new(0.7071f, -0.7071f), new(0f, -1f), new(-0.7071f, -0.7071f),
        new(-1f, 0f), new(-0.7071f, 0.7071f), new(0f, 1f), new(0.7071f, 0.7071f),
    ];

    /// <summary>
    /// Draws <paramref name="text"/> in the box (<paramref name="boxMin"/>, <paramref name="boxSize"/>)
    /// of the frame's units; sizes are in the same units. With an <paramref name="outline"/> (a share of
    /// each run's size) the glyphs are first drawn in <paramref name="outlineColor"/> around their place,
    /// so the text reads on any background.
    /// </summary>
    public void Draw(RichText text, float baseSize, EColor baseColor, bool bold, TextAlignment alignment, in UiFrame frame, Vector2 boxMin, Vector2 boxSize, float outline = 0f, EColor outlineColor = default)
    {
        string plain = text.Plain;
        var runs = text.Runs;
        if (plain.Length == 0 || runs.Count == 0 || !(baseSize > 0f))
        {
            return;
        }

        var font = _ctx.Font;
        if (font.GlyphCount <= 0 || font.Texture.Id == 0)
        {
            return;
        }

        EnsureGlyphs(font);
        Measure(plain, runs, baseSize, font);
        if (outline > 0f && outlineColor.A > 0.001f)
        {
            for (int k = 0; k < OutlineOffsets.Length; k++)
            {
                Emit(plain, runs, baseSize, baseColor, bold, alignment, frame, boxMin, boxSize, font, OutlineOffsets[k] * outline, outlineColor);
            }
        }

        Emit(plain, runs, baseSize, baseColor, bold, alignment, frame, boxMin, boxSize, font, Vector2.Zero, null);
    }

    // One pass over the glyphs: in their own colours, or all in one colour shifted by a share of their size (an outline copy).
    private void Emit(string plain, IReadOnlyList<RichTextRun> runs, float baseSize, EColor baseColor, bool bold, TextAlignment alignment, in UiFrame frame, Vector2 boxMin, Vector2 boxSize, Font font, Vector2 shift, EColor? only)
    {
        float total = 0f;
        for (int i = 0; i < _lineHeights.Count; i++)
        {
            total += _lineHeights[i] * LineSpacing;
        }

        float top = boxMin.Y + (boxSize.Y * 0.5f) + (total * 0.5f);
        int line = 0;
        float penX = LineStart(alignment, boxMin, boxSize, _lineWidths[0]);
        float lineTop = top;
        float texW = font.Texture.Width;
        float texH = font.Texture.Height;
        float pad = font.GlyphPadding;
        Rl.BeginTriangles(font.Texture.Id, 6 * plain.Length * (bold ? 2 : 1));
        for (int r = 0; r < runs.Count; r++)
        {
            var run = runs[r];
            float size = run.SizeOr(baseSize);
            float s = size / font.BaseSize;
            var color = only ?? run.ColorOr(baseColor);
            color.A *= frame.Alpha;
            if (only is not null)
            {
                // The outline fades with the text it rims.
                color.A *= run.ColorOr(baseColor).A;
            }

            bool runBold = bold || run.Bold;
            float dx = shift.X * size;
            float dy = shift.Y * size;
            int end = run.Start + run.Length;
            for (int i = run.Start; i < end; i++)
            {
                int cp = CodepointAt(plain, ref i);
                if (cp == '\r')
                {
                    continue;
                }

                if (cp == '\n')
                {
                    lineTop -= _lineHeights[line] * LineSpacing;
                    line++;
                    penX = LineStart(alignment, boxMin, boxSize, line < _lineWidths.Count ? _lineWidths[line] : 0f);
                    continue;
                }

                int gi = GlyphIndex(cp);
                var g = font.Glyphs[gi];
                var rec = font.Recs[gi];
                if (cp != ' ' && cp != '\t' && color.A > 0.001f)
                {
                    // raylib's glyph offsets are from the top of the line, in font pixels, y down.
                    float lineMax = _lineHeights[line];
                    float x0 = penX + ((g.OffsetX - pad) * s) + dx;
                    float y0 = lineTop - (lineMax - size) - ((g.OffsetY - pad) * s) + dy;
                    float w = (rec.Width + (2 * pad)) * s;
                    float h = (rec.Height + (2 * pad)) * s;
                    var uv = new Vector4((rec.X - pad) / texW, (rec.Y - pad) / texH, (rec.X + rec.Width + pad) / texW, (rec.Y + rec.Height + pad) / texH);
                    Quad(frame, x0, y0, w, h, uv, color);
                    if (runBold)
                    {
                        Quad(frame, x0 + (size * 0.04f), y0, w, h, uv, color);
                    }
                }

                penX += Advance(g, rec, s) + (runBold ? size * 0.04f : 0f);
            }
        }

        Rl.EndTriangles();
    }

    private void Quad(in UiFrame frame, float x, float yTop, float w, float h, Vector4 uv, EColor c)
    {
        var tl = _painter.ToWindow(frame.Map(x, yTop));
        var tr = _painter.ToWindow(frame.Map(x + w, yTop));
        var bl = _painter.ToWindow(frame.Map(x, yTop - h));
        var br = _painter.ToWindow(frame.Map(x + w, yTop - h));
        Rl.Vertex(tl, c, new Vector2(uv.X, uv.Y));
        Rl.Vertex(bl, c, new Vector2(uv.X, uv.W));
        Rl.Vertex(br, c, new Vector2(uv.Z, uv.W));
        Rl.Vertex(tl, c, new Vector2(uv.X, uv.Y));
        Rl.Vertex(br, c, new Vector2(uv.Z, uv.W));
        Rl.Vertex(tr, c, new Vector2(uv.Z, uv.Y));
    }

    private static float LineStart(TextAlignment alignment, Vector2 boxMin, Vector2 boxSize, float width) => alignment switch
    {
        TextAlignment.Left => boxMin.X,
        TextAlignment.Right => boxMin.X + boxSize.X - width,
        _ => boxMin.X + ((boxSize.X - width) * 0.5f),
    };

    private static float Advance(GlyphInfo g, Rectangle rec, float s) => (g.AdvanceX != 0 ? g.AdvanceX : rec.Width + g.OffsetX) * s;

    private void Measure(string plain, IReadOnlyList<RichTextRun> runs, float baseSize, Font font)
    {
        _lineWidths.Clear();
        _lineHeights.Clear();
        float width = 0f;
        float height = 0f;
        for (int r = 0; r < runs.Count; r++)
        {
            var run = runs[r];
            float size = run.SizeOr(baseSize);
            float s = size / font.BaseSize;
            int end = run.Start + run.Length;
            for (int i = run.Start; i < end; i++)
            {
                int cp = CodepointAt(plain, ref i);
                if (cp == '\r')
                {
                    continue;
                }

                if (cp == '\n')
                {
                    _lineWidths.Add(width);
                    _lineHeights.Add(height > 0f ? height : baseSize);
                    width = 0f;
                    height = 0f;
                    continue;
                }

                height = MathF.Max(height, size);
                int gi = GlyphIndex(cp);
                width += Advance(font.Glyphs[gi], font.Recs[gi], s) + (run.Bold ? size * 0.04f : 0f);
            }
        }

        _lineWidths.Add(width);
        _lineHeights.Add(height > 0f ? height : baseSize);
    }

    private static int CodepointAt(string s, ref int i)
    {
        char c = s[i];
        if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
        {
            i++;
            return char.ConvertToUtf32(c, s[i]);
        }

        return c;
    }

    private void EnsureGlyphs(Font font)
    {
        if (_glyphsOfTexture == font.Texture.Id)
        {
            return;
        }

        _glyphsOfTexture = font.Texture.Id;
        _glyphs.Clear();
        for (int i = 0; i < font.GlyphCount; i++)
        {
            _glyphs.TryAdd(font.Glyphs[i].Value, i);
        }

        _fallbackGlyph = _glyphs.TryGetValue('?', out int q) ? q : 0;
    }

    private int GlyphIndex(int cp)
    {
        if (_glyphs.TryGetValue(cp, out int i))
        {
            return i;
        }

        // Logged once per character; the '?' glyph then stands in without another lookup.
        Log.Warning(string.Create(CultureInfo.InvariantCulture, $"Font: no glyph for U+{cp:X4}; '?' is drawn instead"));
        _glyphs[cp] = _fallbackGlyph;
        return _fallbackGlyph;
    }
}
