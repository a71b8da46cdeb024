/*
 * Turns the engine's particles, trails, lines, sprites and world texts into raylib draw calls each
 * frame, in two steps. Draw3D has to run inside the 3D pass after the opaque meshes: it converts
 * the camera axes and position to raylib space, sends each kind of effect through Ribbon, Quad or
 * a triangle fan, then restores the render state. DrawOverlay runs after that pass and works in
 * screen coordinates, with world canvases first and texts on top. The outline builder, the sort
 * buffer and the soft texture are kept between calls, so one instance must not be used by two
 * draws at once.
 */
using System.Numerics;
using Fletchline.Desktop.Drawing;
using Fletchline.Desktop.Ui;
using Fletchline.Engine;
using Raylib_cs;
using EColor = Fletchline.Engine.Color;

namespace Fletchline.Desktop.Effects;

/// <summary>
/// Draws the world effects: in the 3D pass particles (soft camera-facing quads, spheres or cubes),
/// trails and lines (camera-facing ribbons) and sprite renderers; over the 3D pass world-space
/// canvases and world texts, projected to the screen and drawn far to near with the game font.
/// Effects are see-through, so they test depth but do not write it.
/// </summary>
internal sealed class EffectsDrawer
{
    private readonly DrawContext _ctx;
    /// <summary>
    /// Rebuilt for each sprite; its ring and centre are read before the next Build.
    /// </summary>
    private readonly ShapeOutline _outline = new();
    private Texture2D _soft;
    private bool _softLoaded;
    /// <summary>
    /// Sort buffer reused from frame to frame. Only the first n entries of a call are meaningful;
    /// the rest are left over from earlier calls.
    /// </summary>
    private (float Depth, int Index)[] _order = new (float, int)[64];

    public EffectsDrawer(DrawContext ctx)
    {
        _ctx = ctx;
    }

    /// <summary>Inside the 3D pass, after opaque meshes.</summary>
    public void Draw3D(EngineRuntime runtime, Camera camera)
    {
        if (runtime.Systems.Get<EffectsWorld>() is not { } world)
        {
            return;
        }

        // Positions and directions must all pass through the same conversion, or the quads would
        // not face the camera.
        var right = Handedness.ToRaylib(camera.Transform.Right);
        var up = Handedness.ToRaylib(camera.Transform.Up);
        var eye = Handedness.ToRaylib(camera.Transform.Position);
        // Ribbons and flipped sprites can wind either way round, so with culling on some would
        // vanish.
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        try
        {
            DrawParticles(world, right, up);
            DrawTrails(world, eye);
            DrawLines(world, eye);
            DrawSprites(world, right, up);
        }
        catch (Exception ex)
        {
            // A failure drops the remaining effects of this frame but not the frame itself, and
            // the key keeps it from filling the log.
            Log.Once("effects:draw3d", LogLevel.Error, $"World effects could not be drawn: {ex.Message}");
        }
        finally
        {
            // Rlgl collects vertices and draws them later with the state of that moment. The flush
            // must come before the two calls below, or the last effects would write depth and be
            // culled.
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
        }
    }

    /// <summary>After the 3D pass, inside the game area: world canvases, then texts placed in the world.</summary>
    public void DrawOverlay(EngineRuntime rt, Camera camera)
    {
        var renderer = UiRenderer.For(_ctx);
        if (rt.Systems.Get<UiSystem>() is { } ui)
        {
            var canvases = ui.Canvases;
            for (int i = 0; i < canvases.Count; i++)
            {
                var c = canvases[i];
                // Nested canvases are passed over, as DrawTree starts from a root. Canvases are
                // drawn in list order; the sorting by depth applies to the texts.
                if (c.WorldSpace && c.IsActiveAndEnabled && c.IsRootCanvas && UiLayout.TryGetWorldRoot(c, camera, out var frame))
                {
                    renderer.DrawTree(c.Transform, frame);
                }
            }
        }

        if (rt.Systems.Get<EffectsWorld>() is { } world)
        {
            DrawWorldTexts(world, camera, renderer, rt.Screen.Height);
        }
    }

    /// <summary>
    /// Works in two passes: collect the visible texts with their depth, then sort and draw. It runs
    /// after the canvases, so a text covers a world canvas even when it is farther away.
    /// </summary>
    private void DrawWorldTexts(EffectsWorld world, Camera camera, UiRenderer renderer, int screenHeight)
    {
        var texts = world.WorldTexts;
        if (_order.Length < texts.Count)
        {
            // Growing to twice the need avoids a new array each time a text is added. The old
            // contents are not copied because the buffer is refilled below.
            _order = new (float, int)[texts.Count * 2];
        }

        int n = 0;
        for (int i = 0; i < texts.Count; i++)
        {
            var t = texts[i];
            if (!t.IsActiveAndEnabled || !t.Visible || string.IsNullOrEmpty(t.Text))
            {
                continue;
            }

            var p = camera.WorldToScreenPoint(t.Transform.Position);
            // Drops texts behind the camera or nearer than the near plane, and with a positive
            // near clip keeps the later division by p.Z away from zero.
            if (p.Z > camera.NearClip && !float.IsNaN(p.X))
            {
                _order[n++] = (p.Z, i);
            }
        }

        if (n == 0)
        {
            return;
        }

        var span = _order.AsSpan(0, n);
        // Comparing b with a sorts in falling order, so depths 10, 30, 20 become 30, 20, 10 and
        // near texts cover far ones. The sort is not stable, so texts at equal depth may come in
        // either order.
        span.Sort(static (a, b) => b.Depth.CompareTo(a.Depth));
        // Dividing by 360 and not 180 gives half the field of view in radians: 60 degrees gives
        // tan 30 degrees, about 0.577.
        float tan = MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        Rlgl.DisableBackfaceCulling();
        try
        {
            for (int k = 0; k < n; k++)
            {
                var t = texts[span[k].Index];
                var tr = t.Transform;
                // Projected again because the buffer holds just the depth and the index.
                var p = camera.WorldToScreenPoint(tr.Position);
                var origin = new Vector2(p.X, p.Y);
                Vector2 ax;
                Vector2 ay;
                if (t.FaceCamera)
                {
                    float scale = tr.LossyScale.Y;
                    // Pixels per world unit at this depth. With a height of 1920, depth 10 and a
                    // 60 degree view, 1920 / (2 * 10 * 0.577) is about 166. A scale of zero counts
                    // as 1, and a negative one loses its sign so the text is not mirrored.
                    float s = screenHeight / (2f * p.Z * tan) * (scale == 0f ? 1f : MathF.Abs(scale));
                    ax = new Vector2(s, 0f);
                    ay = new Vector2(0f, s);
                }
                else
                {
                    // Projects the ends of the object's own X and Y axes, so rotation and scale
                    // show in the text. The two screen vectors hold for the whole text, so it
                    // slants but does not shrink along its length as true perspective would.
                    var px = camera.WorldToScreenPoint(tr.TransformPoint(Vector3.UnitX));
                    var py = camera.WorldToScreenPoint(tr.TransformPoint(Vector3.UnitY));
                    ax = new Vector2(px.X, px.Y) - origin;
                    ay = new Vector2(py.X, py.Y) - origin;
                }

                var frame = new UiFrame(origin, ax, ay, Vector2.Zero, 1f, true, true);
                renderer.Text.Draw(t.Parsed, t.FontSize, t.Color, t.Bold, t.Alignment, frame, Vector2.Zero, Vector2.Zero, t.Outline, t.OutlineColor);
            }
        }
        catch (Exception ex)
        {
            Log.Once("effects:worldtext", LogLevel.Error, $"World texts could not be drawn: {ex.Message}");
        }
        finally
        {
            // Flushes the batched glyphs while culling is still off, since tilted texts may be
            // seen from behind.
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
        }
    }

    private void DrawParticles(EffectsWorld world, Vector3 right, Vector3 up)
    {
        var systems = world.ParticleSystems;
        for (int i = 0; i < systems.Count; i++)
        {
            var ps = systems[i];
            if (!ps.IsActiveAndEnabled || ps.ParticleCount == 0)
            {
                continue;
            }

            if (ps.Additive)
            {
                Raylib.BeginBlendMode(BlendMode.Additive);
            }

            var particles = ps.Particles;
            if (ps.RenderMode == ParticleRenderMode.Billboard)
            {
                // Six vertices per particle is an upper limit, as faded and zero-sized ones are
                // skipped below.
                Rl.BeginTriangles(SoftTexture().Id, particles.Length * 6);
                for (int k = 0; k < particles.Length; k++)
                {
                    ref readonly var p = ref particles[k];
                    var c = ps.ColorOf(p);
                    float half = ps.SizeOf(p) * 0.5f;
                    // An alpha of 0.001 is about a quarter of one step in 8-bit colour, so nothing
                    // visible is lost.
                    if (c.A <= 0.001f || half <= 0f)
                    {
                        continue;
                    }

                    var centre = Handedness.ToRaylib(ps.WorldPositionOf(p));
                    var r = right * half;
                    var u = up * half;
                    Quad(centre - r - u, centre + r - u, centre + r + u, centre - r + u, c, c);
                }

                Rl.EndTriangles();
            }
            else
            {
                for (int k = 0; k < particles.Length; k++)
                {
                    ref readonly var p = ref particles[k];
                    var c = Rl.ToRaylib(ps.ColorOf(p));
                    float size = ps.SizeOf(p);
                    var centre = Handedness.ToRaylib(ps.WorldPositionOf(p));
                    if (ps.RenderMode == ParticleRenderMode.Sphere)
                    {
                        // Few rings and slices keep the vertex count low when there are many
                        // particles.
                        Raylib.DrawSphereEx(centre, size * 0.5f, 5, 6, c);
                    }
                    else
                    {
                        Raylib.DrawCube(centre, size, size, size, c);
                    }
                }
            }

            if (ps.Additive)
            {
                Raylib.EndBlendMode();
            }
        }
    }

    private void DrawTrails(EffectsWorld world, Vector3 eye)
    {
        var trails = world.Trails;
        for (int i = 0; i < trails.Count; i++)
        {
            var trail = trails[i];
            int n = trail.PointCount;
            if (!trail.IsActiveAndEnabled || n == 0)
            {
                continue;
            }

            bool head = trail.Emitting;
            // While emitting, the transform's current position counts as one extra point. With 3
            // recorded points that makes 4 in total and 3 ribbons; a single point draws just when
            // the trail is emitting.
            int total = n + (head ? 1 : 0);
            if (total < 2)
            {
                continue;
            }

            Rl.BeginTriangles(0, total * 6);
            var prev = Handedness.ToRaylib(trail.GetPoint(0, out float prevAge));
            for (int k = 1; k < total; k++)
            {
                // Past the recorded points comes the live head at the transform.
                float age = 0f;
                // For the live head GetPoint is not called, so age stays 0 and the ribbon ends
                // with the width and colour of a new point.
                Vector3 cur = k < n ? Handedness.ToRaylib(trail.GetPoint(k, out age)) : Handedness.ToRaylib(trail.Transform.Position);

                Ribbon(prev, cur, trail.WidthAt(prevAge), trail.WidthAt(age), trail.ColorAt(prevAge), trail.ColorAt(age), eye);
                prev = cur;
                prevAge = age;
            }

            Rl.EndTriangles();
        }
    }

    private void DrawLines(EffectsWorld world, Vector3 eye)
    {
        var lines = world.Lines;
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            int n = line.PositionCount;
            if (!line.IsActiveAndEnabled || n < 2)
            {
                continue;
            }

            // A loop has one more segment, which joins the last point to the first through the
            // modulo below. Four points give 4 segments when looped and 3 otherwise.
            int segments = line.Loop ? n : n - 1;
            Rl.BeginTriangles(0, segments * 6);
            for (int k = 0; k < segments; k++)
            {
                // Width and colour advance by segment number, not by length: with two segments the
                // middle point gets the halfway value however uneven their lengths are.
                float t0 = (float)k / segments;
                float t1 = (float)(k + 1) / segments;
                var a = Handedness.ToRaylib(line.WorldPosition(k));
                var b = Handedness.ToRaylib(line.WorldPosition((k + 1) % n));
                float w0 = line.StartWidth + ((line.EndWidth - line.StartWidth) * t0);
                float w1 = line.StartWidth + ((line.EndWidth - line.StartWidth) * t1);
                var c0 = line.StartColor + ((line.EndColor - line.StartColor) * t0);
                var c1 = line.StartColor + ((line.EndColor - line.StartColor) * t1);
                Ribbon(a, b, w0, w1, c0, c1, eye);
            }

            Rl.EndTriangles();
        }
    }

    private void DrawSprites(EffectsWorld world, Vector3 camRight, Vector3 camUp)
    {
        var sprites = world.Sprites;
        var textures = UiRenderer.For(_ctx).Sprites;
        for (int i = 0; i < sprites.Count; i++)
        {
            var sr = sprites[i];
            if (!sr.IsActiveAndEnabled || sr.Color.A <= 0.001f)
            {
                continue;
            }

            var t = sr.Transform;
            var scale = t.LossyScale;
            var size = sr.Size * new Vector2(scale.X, scale.Y);
            var centre = Handedness.ToRaylib(t.Position);
            // A flip negates the axis. The corner o is computed from the same axis, so the sprite
            // mirrors about its centre and does not move.
            var ax = (sr.Billboard ? camRight : Handedness.ToRaylib(t.Right)) * size.X * (sr.FlipX ? -1f : 1f);
            var ay = (sr.Billboard ? camUp : Handedness.ToRaylib(t.Up)) * size.Y * (sr.FlipY ? -1f : 1f);
            var sprite = sr.Sprite;
            var color = sr.Color;
            uint texture = 0;
            string shape = sprite?.Shape ?? "Box";
            if (sprite is not null && sprite.File.Length > 0)
            {
                if (textures.TryGet(sprite.File, out var tex))
                {
                    texture = tex.Id;
                    // A loaded picture replaces the sprite's own shape, so its corners are not cut
                    // by another outline.
                    shape = "Box";
                }
                else
                {
                    // A file that cannot be found shows as magenta, with the sprite's alpha kept
                    // so fades still work.
                    color = new EColor(1f, 0f, 1f, color.A);
                }
            }

            // The outline in a unit square; corner radius as a share of it.
            _outline.Build(shape, 1f, 1f, sprite is null ? 0f : 0.2f);
            var ring = _outline.Ring;
            var o = centre - (ax * 0.5f) - (ay * 0.5f);
            Rl.BeginTriangles(texture, ring.Length * 3);
            var cl = _outline.Center;
            for (int k = 0; k < ring.Length; k++)
            {
                var p = ring[k];
                // The modulo closes the fan, pairing the last ring point with the first. Texture v
                // is flipped because shape y grows upwards while image rows run down.
                var q = ring[(k + 1) % ring.Length];
                Rl.Vertex(o + (ax * cl.X) + (ay * cl.Y), color, new Vector2(cl.X, 1f - cl.Y));
                Rl.Vertex(o + (ax * p.X) + (ay * p.Y), color, new Vector2(p.X, 1f - p.Y));
                Rl.Vertex(o + (ax * q.X) + (ay * q.Y), color, new Vector2(q.X, 1f - q.Y));
            }

            Rl.EndTriangles();
        }
    }

    /// <summary>
    /// Draws one segment as a flat strip turned to the eye. Each segment finds its own sideways
    /// direction, so neighbours are not mitred at a bend.
    /// </summary>
    private static void Ribbon(Vector3 a, Vector3 b, float wa, float wb, EColor ca, EColor cb, Vector3 eye)
    {
        var along = b - a;
        if (along.LengthSquared() < 1e-12f)
        {
            return;
        }

        // The cross product is at right angles to both the segment and the line of sight. For a
        // segment from (0, 0, 0) to (1, 0, 0) and an eye at (0.5, 0, 5) it is (0, -5, 0), so a
        // width of 0.2 moves the edges 0.1 along Y.
        var side = Vector3.Cross(along, eye - ((a + b) * 0.5f));
        float len = side.Length();
        // The length nears zero when the eye looks straight along the segment; dividing by it
        // would give unusable corners.
        if (len < 1e-9f)
        {
            return;
        }

        side /= len;
        var sa = side * (wa * 0.5f);
        var sb = side * (wb * 0.5f);
        Quad(a - sa, b - sb, b + sb, a + sa, ca, cb);
    }

    // Corners in order around the quad; the first edge's ends take ca, the far edge's cb.
    private static void Quad(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, EColor ca, EColor cb)
    {
        // Two triangles split along p0 to p2, hence the six vertices per quad that callers
        // reserve.
        Rl.Vertex(p0, ca, new Vector2(0f, 1f));
        Rl.Vertex(p1, cb, new Vector2(1f, 1f));
        Rl.Vertex(p2, cb, new Vector2(1f, 0f));
        Rl.Vertex(p0, ca, new Vector2(0f, 1f));
        Rl.Vertex(p2, cb, new Vector2(1f, 0f));
        Rl.Vertex(p3, ca, new Vector2(0f, 0f));
    }

    private Texture2D SoftTexture()
    {
        if (!_softLoaded)
        {
            // Set before loading, so a load that throws is not tried again for each system and
            // frame.
            _softLoaded = true;
            var img = Raylib.GenImageGradientRadial(64, 64, 0.3f, Raylib_cs.Color.White, Raylib_cs.Color.Blank);
            _soft = Raylib.LoadTextureFromImage(img);
            // The pixels have been uploaded to the texture by now, so the copy in main memory can
            // go.
            Raylib.UnloadImage(img);
            Raylib.SetTextureFilter(_soft, TextureFilter.Bilinear);
        }

        return _soft;
    }
}
