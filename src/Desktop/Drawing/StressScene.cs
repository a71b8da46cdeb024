/*
 * Fills the engine's scene with a fixed test layout by writing the global RenderSettings and
 * creating objects with components. Build works through it group by group: Mat makes the shared
 * materials, Add makes one renderer each and raises a running count passed by reference, and the
 * returned renderer lets the caller attach more materials, a property block or a spinner.
 * BuildInterface runs last and lays out a canvas whose elements come from Rect. Scatter and tile
 * hues come from a single seeded generator, so the layout repeats from run to run as long as the
 * order of the draws is kept.
 */
using System.Numerics;
using Fletchline.Engine;
using EngineColor = Fletchline.Engine.Color;

namespace Fletchline.Desktop.Drawing;

/// <summary>
/// A busy scene built in code for the draw benchmark, the screenshot test and look checks: a track
/// seen from behind the runner with about 300 mesh renderers of every built-in and generated shape,
/// shared and per-renderer materials, property-block colours and flashes, outlines, fog into a sky
/// gradient, 20 world texts, 200 particles and a full interface with Chinese text.
/// </summary>
internal static class StressScene
{
    public const int MeshRenderers = 300;

    /// <summary>
    /// RenderSettings is global, so the ambient, fog and sky values set here stay in force after
    /// the method returns. Objects already in the scene are left alone.
    /// </summary>
    public static void Build()
    {
        // The fixed seed gives the same number sequence on each run, which keeps pictures and
        // timings comparable. Tiles, trees and rocks draw from it in turn, so an extra draw in an
        // early loop moves everything scattered after it.
        var rng = new Random(12345);
        RenderSettings.AmbientColor = new EngineColor(0.46f, 0.48f, 0.58f);
        RenderSettings.Fog = true;
        RenderSettings.FogColor = new EngineColor(0.72f, 0.83f, 0.96f);
        // The camera stands at z = -9 and the last track section at z = 111, about 120 units away.
        // That is past the fog end of 95 but inside the far clip of 200, so the end of the track
        // is hidden by fog and not by clipping.
        RenderSettings.FogStart = 28f;
        RenderSettings.FogEnd = 95f;
        var sky = new Material { Name = "Sky", Shader = "Sky" };
        sky.SetColor("_Color1", new EngineColor(0.80f, 0.90f, 1.00f));
        sky.SetColor("_Color2", new EngineColor(0.30f, 0.55f, 0.95f));
        sky.SetFloat("_Intensity", 1f);
        sky.SetFloat("_Exponent", 2.2f);
        sky.SetVector("_UpVector", new Vector4(0f, 1f, 0f, 0f));
        RenderSettings.Skybox = sky;

        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.FarClip = 200f;
        cam.Transform.Position = new Vector3(0f, 7.5f, -9f);
        // Arguments are yaw, pitch, roll in radians. A pitch of 25 degrees turns +Z into about (0,
        // -0.42, 0.91), so from a height of 7.5 the centre of the view meets y = 0 some 16 units
        // ahead, near z = 7.
        cam.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0f, 25f * MathF.PI / 180f, 0f);

        var sun = new SceneObject("Directional Light");
        var light = sun.AddComponent<Light>();
        light.Intensity = 1.05f;
        light.Color = new EngineColor(1f, 0.96f, 0.88f);
        sun.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(-35f * MathF.PI / 180f, 50f * MathF.PI / 180f, 0f);

        // One instance per look is shared by all renderers of a group, so changing a material here
        // changes the whole group. Differences between single renderers go through property blocks
        // instead.
        var track = Mat("Track", new EngineColor(0.93f, 0.80f, 0.62f));
        var trackEdge = Mat("TrackEdge", new EngineColor(0.95f, 0.45f, 0.35f), outline: 0.03f);
        var ground = Mat("Ground", new EngineColor(0.45f, 0.78f, 0.42f));
        var tile = Mat("Tile", new EngineColor(0.38f, 0.70f, 0.90f), outline: 0.025f);
        var tree = Mat("Tree", new EngineColor(0.25f, 0.66f, 0.35f), outline: 0.03f);
        var trunk = Mat("Trunk", new EngineColor(0.55f, 0.36f, 0.22f));
        var gold = Mat("Gold", new EngineColor(1f, 0.78f, 0.15f), outline: 0.02f);
        // Coins and rings share this material, so both get the faint warm glow.
        gold.SetColor("_EmissionColor", new EngineColor(0.18f, 0.12f, 0f));
        var enemy = Mat("Enemy", new EngineColor(0.90f, 0.25f, 0.30f), outline: 0.035f);
        var runner = Mat("Runner", new EngineColor(0.25f, 0.55f, 1f), outline: 0.035f);
        var wood = Mat("Wood", new EngineColor(0.68f, 0.42f, 0.22f), outline: 0.02f);
        var metal = Mat("Metal", new EngineColor(0.95f, 0.82f, 0.35f));
        var rock = Mat("Rock", new EngineColor(0.62f, 0.60f, 0.70f), outline: 0.03f);
        var glass = Mat("Glass", new EngineColor(0.45f, 0.85f, 1f, 0.45f));
        // Mat does not derive transparency from the colour's alpha, so each see-through material
        // needs this flag set by hand as well as an alpha below 1.
        glass.Transparent = true;
        var gateGood = Mat("GateGood", new EngineColor(0.30f, 0.75f, 1f, 0.5f));
        gateGood.Transparent = true;
        var gateBad = Mat("GateBad", new EngineColor(1f, 0.35f, 0.35f, 0.5f));
        gateBad.Transparent = true;

        int count = 0;

        // Ground and the track: 1 + 40 + 40 edges.
        Add("Ground", "Plane", ground, new Vector3(0f, -0.05f, 60f), Quaternion.Identity, new Vector3(6f, 1f, 14f), ref count);
        for (int i = 0; i < 40; i++)
        {
            // Sections are 3 units apart but scaled to 2.9, which leaves a thin seam between
            // neighbours. Centres run from z = -6 to z = 111.
            Add("Track", "Box", track, new Vector3(0f, -0.25f, (i * 3f) - 6f), Quaternion.Identity, new Vector3(5f, 0.5f, 2.9f), ref count);
            // Even steps go left and odd steps right, so each side has an edge piece every 6
            // units.
            Add("Edge", "Box", trackEdge, new Vector3(i % 2 == 0 ? -2.7f : 2.7f, 0.05f, (i * 3f) - 6f), Quaternion.Identity, new Vector3(0.35f, 0.4f, 2.9f), ref count);
        }

        // Hexagonal stepping tiles with per-renderer colours through property blocks.
        var block = new MaterialPropertyBlock();
        for (int i = 0; i < 50; i++)
        {
            int row = i / 5;
            int col = i % 5;
            // Odd rows shift by 0.45, half the column step of 0.9, and the row step of 0.78 is
            // about 0.9 times 0.866, the spacing of a hexagon grid. For i = 7, row 1 and column 2
            // give x = -7 - 1.8 - 0.45 = -9.25, y = 0.15 and z = 4.78.
            var r = Add("Hex", "HexPrism", tile, new Vector3(-7f - (col * 0.9f) - ((row % 2) * 0.45f), 0.1f + (0.05f * (i % 3)), 4f + (row * 0.78f)), Quaternion.Identity, new Vector3(0.9f, 0.3f, 0.9f), ref count);
            // The block is reused for every tile and later for the enemies, so it is emptied first
            // to keep earlier values from carrying over.
            block.Clear();
            block.SetColor(Material.ColorProperty, Hsv((float)rng.NextDouble(), 0.55f, 0.95f));
            r.SetPropertyBlock(block);
        }

        // Trees and rocks beside the track.
        for (int i = 0; i < 30; i++)
        {
            float side = i % 2 == 0 ? -1f : 1f;
            // This draw comes before the one for x; swapping the two lines would change the
            // layout. Trunk and crown then use the same x and z, so they stay stacked.
            float z = (i * 4f) + (float)rng.NextDouble();
            // Gives a distance of 5.5 to 9.5 from the middle, clear of the edge pieces at 2.7.
            float x = side * (5.5f + (float)(rng.NextDouble() * 4.0));
            Add("Trunk", "Cylinder", trunk, new Vector3(x, 0.6f, z), Quaternion.Identity, new Vector3(0.35f, 0.6f, 0.35f), ref count);
            Add("Tree", i % 3 == 0 ? "Sphere" : "Cone", tree, new Vector3(x, 2f, z), Quaternion.Identity, new Vector3(1.6f, 1.9f, 1.6f), ref count);
        }

        for (int i = 0; i < 20; i++)
        {
            float side = i % 2 == 0 ? 1f : -1f;
            // Side and shape both depend on whether i is even, so the gems all stand on the right
            // and the spheres on the left. The arguments are evaluated left to right: the sideways
            // offset takes the first random number and the yaw the second.
            Add("Rock", i % 2 == 0 ? "Gem" : "Sphere", rock, new Vector3(side * (4f + (float)(rng.NextDouble() * 2.0)), 0.3f, 6f + (i * 5f)),
                Quaternion.CreateFromYawPitchRoll((float)rng.NextDouble() * 6f, 0.3f, 0.2f), new Vector3(0.9f, 0.6f, 0.8f), ref count);
        }

        // Coins in lines on the track, spinning.
        for (int i = 0; i < 36; i++)
        {
            // Three lanes at x = -1.4, 0 and 1.4, with a new row every third coin. The integer
            // division i / 3 gives rows 0 to 11, so the last row is at z = 30.2.
            var coin = Add("Coin", "Coin", gold, new Vector3(((i % 3) - 1) * 1.4f, 0.7f, 6f + ((i / 3) * 2.2f)), Quaternion.Identity, new Vector3(0.7f), ref count);
            // Degrees per second, from 120 up to 365, so the coins drift out of step and do not
            // all share one angle.
            coin.SceneObject.AddComponent<StressSpinner>().Speed = 120f + (i * 7f);
        }

        // Enemies: capsule bodies with sphere heads, some flashing white, some frozen blue.
        for (int i = 0; i < 16; i++)
        {
            // A grid of 4 by 4. Subtracting 1.5 centres the columns on the track: x runs from
            // -1.65 to 1.65, and z from 30 to 37.5.
            var pos = new Vector3(((i % 4) - 1.5f) * 1.1f, 1f, 30f + ((i / 4) * 2.5f));
            var body = Add("Enemy", "Capsule", enemy, pos, Quaternion.Identity, new Vector3(0.7f, 0.55f, 0.7f), ref count);
            Add("Head", "Sphere", enemy, pos + new Vector3(0f, 0.85f, 0f), Quaternion.Identity, new Vector3(0.55f), ref count);
            if (i % 5 == 0)
            {
                // Applies to bodies 0, 5, 10 and 15. The head is a separate renderer without a
                // block, so it keeps the plain enemy material.
                block.Clear();
                block.SetColor("_EmissionColor", new EngineColor(0.8f, 0.8f, 0.8f));
                body.SetPropertyBlock(block);
            }
            else if (i % 5 == 3)
            {
                // Applies to bodies 3, 8 and 13, and overrides both the emission and the base
                // colour. Without the clear, values from the last block would mix in.
                block.Clear();
                block.SetColor("_EmissionColor", new EngineColor(0.05f, 0.25f, 0.55f));
                block.SetColor(Material.ColorProperty, new EngineColor(0.55f, 0.8f, 1f));
                body.SetPropertyBlock(block);
            }
        }

        // The runner with its bow, and arrows in flight.
        var runnerBody = Add("Runner", "Capsule", runner, new Vector3(0f, 1f, 0f), Quaternion.Identity, new Vector3(0.8f, 0.6f, 0.8f), ref count);
        Add("RunnerHead", "Sphere", runner, new Vector3(0f, 1.9f, 0f), Quaternion.Identity, new Vector3(0.6f), ref count);
        var bow = Add("Bow", "Bow", wood, new Vector3(0.45f, 1.2f, 0.35f), Quaternion.Identity, new Vector3(1.3f), ref count);
        // Add assigns a single material, so meshes that use several get the others appended here,
        // in the order they are to be used.
        bow.SharedMaterials.Add(Mat("String", new EngineColor(0.95f, 0.95f, 0.9f)));
        _ = runnerBody;
        var arrowShaft = Mat("ArrowShaft", new EngineColor(0.85f, 0.65f, 0.4f));
        var arrowHead = Mat("ArrowHead", new EngineColor(0.75f, 0.78f, 0.85f));
        var fletch = Mat("Fletch", new EngineColor(1f, 0.3f, 0.5f));
        for (int i = 0; i < 12; i++)
        {
            // Columns come from i % 4 and height layers from i / 4 (1.4, 1.7 and 2.0), while z
            // grows with each arrow. The yaw cycles through -0.15, 0 and 0.15 radians, so the
            // arrows fan out slightly.
            var a = Add("Arrow", "Arrow", arrowShaft, new Vector3(((i % 4) - 1.5f) * 0.6f, 1.4f + ((i / 4) * 0.3f), 6f + (i * 1.8f)),
                Quaternion.CreateFromYawPitchRoll(((i % 3) - 1) * 0.15f, -0.05f, 0f), new Vector3(1.6f), ref count);
            a.SharedMaterials.Add(arrowHead);
            a.SharedMaterials.Add(fletch);
        }

        // Chests, rings, ramps, glass panels and gates.
        for (int i = 0; i < 6; i++)
        {
            var c = Add("Chest", "Chest", wood, new Vector3(i % 2 == 0 ? -1.6f : 1.6f, 0.5f, 50f + (i * 6f)), Quaternion.CreateFromYawPitchRoll(MathF.PI, 0f, 0f), new Vector3(1.1f), ref count);
            c.SharedMaterials.Add(metal);
        }

        for (int i = 0; i < 8; i++)
        {
            var ring = Add("Ring", "Ring", gold, new Vector3(0f, 1.6f, 20f + (i * 9f)), Quaternion.CreateFromYawPitchRoll(0f, MathF.PI / 2f, 0f), new Vector3(1.6f), ref count);
            // The spinner multiplies its turn in front of the current rotation, so the ring turns
            // about the world's vertical axis although it was pitched by 90 degrees.
            ring.SceneObject.AddComponent<StressSpinner>().Speed = 40f;
        }

        Add("Ramp", "Wedge", trackEdge, new Vector3(0f, 0.25f, 70f), Quaternion.Identity, new Vector3(4f, 0.5f, 3f), ref count);
        for (int i = 0; i < 4; i++)
        {
            // Integer division pairs the gates: i = 0 and 1 stand at z = 14, i = 2 and 3 at z =
            // 34, with the good one on the left. At 2.4 wide and centres 2.5 apart, a pair leaves
            // a gap of 0.1.
            Add("Gate", "Box", i % 2 == 0 ? gateGood : gateBad, new Vector3(i % 2 == 0 ? -1.25f : 1.25f, 1.2f, 14f + ((i / 2) * 20f)), Quaternion.Identity, new Vector3(2.4f, 2.4f, 0.15f), ref count);
            Add("Panel", "Quad", glass, new Vector3(i % 2 == 0 ? -3.8f : 3.8f, 1.5f, 18f + (i * 6f)), Quaternion.Identity, new Vector3(1.5f, 2f, 1f), ref count);
        }

        // Fill up to the target count with pillars down the sides.
        var pillar = Mat("Pillar", new EngineColor(0.98f, 0.92f, 0.85f), outline: 0.02f);
        int k = 0;
        while (count < MeshRenderers)
        {
            float side = k % 2 == 0 ? -1f : 1f;
            Add("Pillar", k % 3 == 0 ? "Cylinder" : "Box", pillar, new Vector3(side * 3.3f, 0.6f, (k / 2 * 2.4f) - 4f), Quaternion.Identity, new Vector3(0.4f, 0.6f, 0.4f), ref count);
            k++;
        }

        // A missing mesh and a missing material: visible magenta placeholders, logged once.
        var missing = new SceneObject("MissingMesh");
        // Set up by hand and not through Add, so this renderer is not part of the count.
        var mr = missing.AddComponent<MeshRenderer>();
        mr.Mesh = Assets.Get<Mesh>("NoSuchMesh");
        mr.SharedMaterial = Assets.Get<Material>("NoSuchMaterial");
        missing.Transform.Position = new Vector3(-2.2f, 0.5f, 10f);
        missing.Transform.LocalScale = new Vector3(0.6f);

        // World texts above gates and enemies.
        for (int i = 0; i < 20; i++)
        {
            var t = new SceneObject("WorldText");
            var wt = t.AddComponent<WorldText>();
            // The four labels repeat in order. As i is even on the left and odd on the right, the
            // left column shows the first and third label and the right column the second and
            // fourth.
            wt.Text = i % 4 == 0 ? "x2" : i % 4 == 1 ? "+10" : i % 4 == 2 ? "-5" : "÷2";
            wt.FontSize = 0.9f;
            wt.Color = i % 4 == 2 || i % 4 == 3 ? new EngineColor(1f, 0.9f, 0.9f) : EngineColor.White;
            // The x values match the gates at -1.25 and 1.25. Pairs follow every 6 units from z =
            // 14 to z = 68, so the first pair hangs over the first gates.
            t.Transform.Position = new Vector3(((i % 2) * 2.5f) - 1.25f, 2.9f, 14f + ((i / 2) * 6f));
        }

        // Particles: two emitters of 100 live particles each.
        for (int i = 0; i < 2; i++)
        {
            var p = new SceneObject("Sparkles");
            var ps = p.AddComponent<ParticleSystem>();
            ps.StartLifetime = 2f;
            // At 50 per second and a lifetime of 2 seconds the count settles at 100, the same as
            // MaxParticles. It takes about 2 seconds of running time to get there, so an earlier
            // measurement sees fewer. Change the rate, lifetime and cap together.
            ps.EmissionRate = 50f;
            ps.StartSpeed = 2.5f;
            ps.StartSize = 0.25f;
            ps.Gravity = 0.3f;
            ps.Shape = ParticleShape.Sphere;
            ps.ShapeRadius = 0.6f;
            ps.StartColor = i == 0 ? new EngineColor(1f, 0.85f, 0.3f) : new EngineColor(0.5f, 0.9f, 1f);
            ps.ColorOverLifetime = Gradient.TwoColor(EngineColor.White, EngineColor.White.WithAlpha(0f));
            ps.MaxParticles = 100;
            p.Transform.Position = new Vector3(i == 0 ? -1.5f : 1.5f, 1.5f, 12f);
        }

        BuildInterface();
    }

    /// <summary>
    /// Builds parents before children, since Rect needs the parent object to attach to.
    /// </summary>
    private static void BuildInterface()
    {
        var canvasObj = new SceneObject("Canvas", rect: true);
        canvasObj.AddComponent<Canvas>();
        var root = (RectTransform)canvasObj.Transform;
        // Anchors at opposite corners with no extra size make the canvas root cover its whole
        // area.
        root.AnchorMin = Vector2.Zero;
        root.AnchorMax = Vector2.One;
        root.SizeDelta = Vector2.Zero;

        // Stretched across the top edge. The offset of 90 is half the height of 180, so with a
        // centred pivot the bar sits flush with the edge.
        var top = Rect("TopBar", canvasObj, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, -90f), new Vector2(0f, 180f));
        top.SceneObject.AddComponent<UiImage>().Color = new EngineColor(0f, 0f, 0f, 0.25f);
        var level = Rect("Level", top.SceneObject, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600f, 120f));
        var levelText = level.SceneObject.AddComponent<UiText>();
        levelText.Text = "关卡 12";
        levelText.FontSize = 84f;
        levelText.Bold = true;

        var coins = Rect("Coins", top.SceneObject, new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-170f, 0f), new Vector2(300f, 100f));
        var coinText = coins.SceneObject.AddComponent<UiText>();
        // The number carries a colour tag, so the rich text path is exercised along with plain
        // text.
        coinText.Text = "<color=#FFD23F>1,250</color>";
        coinText.FontSize = 64f;

        // With a centred pivot this covers 218 to 262 units below the top edge, clear of the 180
        // unit top bar.
        var bar = Rect("Progress", canvasObj, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -240f), new Vector2(760f, 44f));
        bar.SceneObject.AddComponent<UiImage>().Color = new EngineColor(1f, 1f, 1f, 0.5f);
        // Takes the full size of the bar; how much of it shows is governed by FillAmount, not by
        // the rectangle.
        var fill = Rect("Fill", bar.SceneObject, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var fillImage = fill.SceneObject.AddComponent<UiImage>();
        fillImage.Color = new EngineColor(0.35f, 0.85f, 0.4f);
        fillImage.Filled = true;
        fillImage.FillAmount = 0.62f;

        var boss = Rect("Boss", canvasObj, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, 420f), new Vector2(720f, 150f));
        var bossImage = boss.SceneObject.AddComponent<UiImage>();
        bossImage.Color = new EngineColor(0.85f, 0.15f, 0.25f, 0.85f);
        var bossLabel = Rect("Label", boss.SceneObject, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var bossText = bossLabel.SceneObject.AddComponent<UiText>();
        bossText.Text = "首领关卡";
        bossText.FontSize = 96f;
        bossText.Bold = true;

        var button = Rect("Play", canvasObj, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 230f), new Vector2(560f, 170f));
        var buttonImage = button.SceneObject.AddComponent<UiImage>();
        buttonImage.Color = new EngineColor(0.2f, 0.75f, 0.35f);
        var btn = button.SceneObject.AddComponent<UiButton>();
        btn.TargetGraphic = buttonImage;
        var label = Rect("Label", button.SceneObject, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var labelText = label.SceneObject.AddComponent<UiText>();
        labelText.Text = "TAP TO PLAY";
        labelText.FontSize = 72f;
        labelText.Bold = true;
    }

    /// <summary>
    /// Creates a child with a rectangle transform. Equal anchors give a fixed size around a point,
    /// while anchors of zero and one with zero position and size make the child cover its parent.
    /// </summary>
    private static RectTransform Rect(string name, SceneObject parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size)
    {
        var o = new SceneObject(name, rect: true);
        o.Transform.SetParent(parent.Transform, false);
        // The cast depends on the object having been created with rect: true; with another
        // transform type it would throw.
        var rt = (RectTransform)o.Transform;
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return rt;
    }

    private static Material Mat(string name, EngineColor color, float outline = 0f)
    {
        var m = new Material { Name = name };
        m.SetColor(Material.ColorProperty, color);
        // With the default of 0 the property is left unset, so the material has no outline value
        // of its own.
        if (outline > 0f)
        {
            m.SetFloat("_Outline", outline);
        }

        return m;
    }

    /// <summary>
    /// The mesh is looked up by name but the material is passed in ready made, which is what lets
    /// many renderers share one. Objects get no parent, so the local scale is also the world scale.
    /// </summary>
    private static MeshRenderer Add(string name, string mesh, Material material, Vector3 position, Quaternion rotation, Vector3 scale, ref int count)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        o.Transform.Rotation = rotation;
        o.Transform.LocalScale = scale;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = Assets.Get<Mesh>(mesh);
        r.SharedMaterial = material;
        count++;
        return r;
    }

    /// <summary>
    /// Hue runs from 0 to 1 and each channel is a clamped ramp around its own hue. At h = 0 the
    /// ramps give (1, 0, 0) and at h = 1/3 they give (0, 1, 0). A hue outside the range does not
    /// wrap but stays red.
    /// </summary>
    private static EngineColor Hsv(float h, float s, float v)
    {
        float r = Math.Clamp(MathF.Abs((h * 6f) - 3f) - 1f, 0f, 1f);
        float g = Math.Clamp(2f - MathF.Abs((h * 6f) - 2f), 0f, 1f);
        float b = Math.Clamp(2f - MathF.Abs((h * 6f) - 4f), 0f, 1f);
        // Saturation blends each ramp towards white, then v scales it. With s = 0.55 and v = 0.95
        // a full channel gives 0.95 and an empty one 0.45 times 0.95, about 0.43, so the tiles
        // stay pastel.
        return new EngineColor(((1f - s) + (s * r)) * v, ((1f - s) + (s * g)) * v, ((1f - s) + (s * b)) * v);
    }
}
