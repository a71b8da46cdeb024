using System.Numerics;
using Fletchline.Engine;
using Raylib_cs;
using EngineColor = Fletchline.Engine.Color;
using EngineMaterial = Fletchline.Engine.Material;
using RlColor = Raylib_cs.Color;

namespace Fletchline.Desktop.Drawing;

/// <summary>
/// Draws the world of one camera: the sky gradient (or the camera's background), then every enabled
/// mesh renderer, opaque ones first, their inverted-hull outlines, then transparent ones back to
/// front; lit by the first directional light with ambient, linear fog and a shadow map. Draws of
/// the same sub-mesh are batched into one instanced call (software GPUs pay mostly per call), with
/// each instance's colour packed into its matrix. Effects are drawn by the caller between
/// <see cref="DrawOpaque"/> and <see cref="DrawTransparent"/>.
/// </summary>
internal sealed class SceneDrawer : IDisposable
{
    private const string OutlineProperty = "_Outline";
    private const string OutlineColorProperty = "_OutlineColor";
    private const string EmissionProperty = "_EmissionColor";
    private const float DefaultOutlineWidth = 0.03f;
    private const int ShadowSlot = 10;

    private static readonly IComparer<PartDraw> ByKey = new KeyOrder();
    private static readonly IComparer<PartDraw> BackToFront = new DepthOrder();
    private static readonly IComparer<Group> NearestFirst = new GroupOrder();

    private readonly MeshCache _meshes = new();
    private readonly Shader _lit;
    private readonly Shader _outline;
    private readonly Shader _depth;
    private readonly Shader _sky;
    private readonly Raylib_cs.Material _litMaterial;
    private readonly Raylib_cs.Material _outlineMaterial;
    private readonly Raylib_cs.Material _depthMaterial;
    private readonly ShadowMap? _shadow;
    private readonly LitLocations _loc;
    private readonly FogLocations _outlineLoc;
    private readonly SkyLocations _skyLoc;
    private readonly List<PartDraw> _opaque = new();
    private readonly List<PartDraw> _outlines = new();
    private readonly List<PartDraw> _transparent = new();
    private readonly List<PartDraw> _casters = new();
    private readonly List<Group> _groups = new();
    private readonly List<MeshRenderer> _allRenderers = new();
    private readonly HashSet<Renderer> _warnedNoMaterial = new(ReferenceEqualityComparer.Instance);
    private Matrix4x4[] _instances = new Matrix4x4[256];
    private FrameView _view;
    private int _sweepCountdown;
    private Vector3 _lightDir;
    private Vector3 _lightColor;
    private bool _shadowsThisFrame;
    private Vector3 _shadowFocus;
    private Matrix4x4 _lightViewProj;

    public SceneDrawer(bool shadows = true)
    {
        _lit = Raylib.LoadShaderFromMemory(ShaderSources.LitVertex, ShaderSources.LitFragment);
        _outline = Raylib.LoadShaderFromMemory(ShaderSources.OutlineVertex, ShaderSources.OutlineFragment);
        _depth = Raylib.LoadShaderFromMemory(ShaderSources.DepthVertex, ShaderSources.DepthFragment);
        _sky = Raylib.LoadShaderFromMemory(ShaderSources.ScreenVertex, ShaderSources.SkyFragment);
        if (!(bool)Raylib.IsShaderValid(_lit) || !(bool)Raylib.IsShaderValid(_outline) || !(bool)Raylib.IsShaderValid(_depth) || !(bool)Raylib.IsShaderValid(_sky))
        {
            Log.Error("A world shader did not compile on this GPU (see raylib's lines above); the world may draw wrongly");
        }

        _loc = new LitLocations(_lit);
        _outlineLoc = new FogLocations(_outline);
        _skyLoc = new SkyLocations(_sky);
        BindInstanceLocations(_depth);
        _litMaterial = Raylib.LoadMaterialDefault();
        _litMaterial.Shader = _lit;
        _outlineMaterial = Raylib.LoadMaterialDefault();
        _outlineMaterial.Shader = _outline;
        _depthMaterial = Raylib.LoadMaterialDefault();
        _depthMaterial.Shader = _depth;
        if (shadows)
        {
            _shadow = new ShadowMap(640, 18f);
            if (!_shadow.Valid)
            {
                Log.Warning("The shadow map framebuffer is incomplete on this GPU; shadows are off");
                _shadow.Dispose();
                _shadow = null;
            }
        }
    }

    /// <summary>Draws shadows when the light asks for them (on by default when the GPU allows).</summary>
    public bool ShadowsEnabled { get; set; } = true;

    /// <summary>Times the frame's stages when set (benchmarks).</summary>
    public DrawProfile? Profile { get; set; }

    /// <summary>Instanced draw calls of the last frame (all passes), for the benchmark.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>
    /// Prepares the frame: collects what is visible and renders the shadow map. Call before the
    /// frame's render texture is bound (the shadow pass binds its own target).
    /// </summary>
    public void Prepare(EngineRuntime runtime, RenderWorld world, Camera camera, int width, int height)
    {
        if (--_sweepCountdown <= 0)
        {
            _meshes.Sweep();
            Preload(runtime);
            _sweepCountdown = 120;
        }

        DrawCalls = 0;
        _view = FrameView.Of(camera, width, height);
        DirectionalLight(world, out var lightDir, out _lightColor, out bool castShadows);
        _lightDir = Vector3.Normalize(lightDir);
        _shadowsThisFrame = castShadows && ShadowsEnabled && _shadow is not null && _lightColor != Vector3.Zero;
        if (_shadowsThisFrame)
        {
            _shadowFocus = _view.Position + (_view.Forward * (_shadow!.HalfExtent * 0.8f));
        }

        Collect(world);
        Profile?.Mark(0);
        if (_shadowsThisFrame)
        {
            DrawShadowMap();
        }

        Profile?.Mark(1);
    }

    /// <summary>Meshes uploaded so far.</summary>
    public int MeshUploads => _meshes.Uploads;

    /// <summary>Looks for meshes to upload at the next frame (a scene was just loaded).</summary>
    public void PreloadSoon() => _sweepCountdown = 0;

    /// <summary>Clears the target to the camera's background; call first.</summary>
    public static void Clear(Camera camera) => Raylib.ClearBackground(ToRl(camera.BackgroundColor));

    /// <summary>
    /// The sky gradient, inside the 3D pass after opaque geometry: it lies on the far plane and is
    /// depth tested, so covered pixels cost nothing. Without a sky material the background stays.
    /// </summary>
    public void DrawSky(SceneRenderSettings settings, Camera camera, int width, int height)
    {
        var bg = camera.BackgroundColor;
        var sky = settings.Skybox;
        if (sky is null)
        {
            return;
        }

        var t = camera.Transform;
        float tan = MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        var tanHalf = new Vector2(tan * width / Math.Max(1, height), tan);
        var c1 = Pick(sky, "_Color1", "_Color", bg);
        var c2 = Pick(sky, "_Color2", "_Color", bg);
        float intensity = sky.HasProperty("_Intensity") ? sky.GetFloat("_Intensity") : 1f;
        float exponent = sky.HasProperty("_Exponent") ? sky.GetFloat("_Exponent") : 1f;
        var up4 = sky.GetVector("_UpVector");
        var up = new Vector3(up4.X, up4.Y, up4.Z);
        up = up.LengthSquared() > 1e-8f ? Vector3.Normalize(up) : Vector3.UnitY;
        float yaw = sky.GetFloat("_DirX") * MathF.PI / 180f;
        float pitch = sky.GetFloat("_DirY") * MathF.PI / 180f;
        up = Vector3.Transform(up, Quaternion.CreateFromYawPitchRoll(yaw, pitch, 0f));

        Raylib.SetShaderValue(_sky, _skyLoc.Resolution, new Vector2(width, height), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(_sky, _skyLoc.Right, t.Right, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_sky, _skyLoc.Up, t.Up, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_sky, _skyLoc.Forward, t.Forward, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_sky, _skyLoc.TanHalf, tanHalf, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(_sky, _skyLoc.Color1, c1.ToVector4(), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(_sky, _skyLoc.Color2, c2.ToVector4(), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(_sky, _skyLoc.UpDir, up, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_sky, _skyLoc.Intensity, intensity, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_sky, _skyLoc.Exponent, exponent, ShaderUniformDataType.Float);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Raylib.BeginShaderMode(_sky);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Vertex2f(0f, 0f);
        Rlgl.Vertex2f(0f, height);
        Rlgl.Vertex2f(width, height);
        Rlgl.Vertex2f(width, 0f);
        Rlgl.End();
        Raylib.EndShaderMode();
        Rlgl.EnableDepthMask();
    }

    /// <summary>The raylib camera for an engine camera, with the clip planes set for it.</summary>
    public static Camera3D ToRaylib(Camera camera)
    {
        var t = camera.Transform;
        var pos = t.Position;
        Rlgl.SetClipPlanes(Math.Max(0.01f, camera.NearClip), Math.Max(camera.NearClip + 0.1f, camera.FarClip));
        return new Camera3D(
            Handedness.ToRaylib(pos),
            Handedness.ToRaylib(pos + t.Forward),
            Handedness.ToRaylib(t.Up),
            Math.Clamp(camera.FieldOfView, 1f, 179f),
            CameraProjection.Perspective);
    }

    /// <summary>Inside BeginMode3D: opaque meshes and their outlines.</summary>
    public void DrawOpaque(SceneRenderSettings settings)
    {
        SetFrameUniforms(settings);
        Raylib.SetShaderValue(_lit, _loc.Alpha, 1f, ShaderUniformDataType.Float);
        DrawBatched(_opaque, _litMaterial);
        Profile?.Mark(2);
        if (_outlines.Count > 0)
        {
            // The hulls' own program: flat colour and fog, none of the lit program's light and shadow work.
            _outlineLoc.Set(_outline, settings, _view.Position);
            Rlgl.SetCullFace(0);
            DrawBatched(_outlines, _outlineMaterial);
            Rlgl.SetCullFace(1);
        }

        Profile?.Mark(3);
    }

    /// <summary>Inside BeginMode3D, after the effects: transparent meshes back to front, without depth writes.</summary>
    public void DrawTransparent(SceneRenderSettings settings)
    {
        if (_transparent.Count == 0)
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        SetFrameUniforms(settings);
        Rlgl.DisableDepthMask();
        for (int i = 0; i < _transparent.Count; i++)
        {
            var d = _transparent[i];
            Raylib.SetShaderValue(_lit, _loc.Alpha, d.Alpha, ShaderUniformDataType.Float);
            _instances[0] = d.Data;
            Raylib.DrawMeshInstanced(d.Mesh, _litMaterial, _instances, 1);
            DrawCalls++;
        }

        Rlgl.EnableDepthMask();
        Raylib.SetShaderValue(_lit, _loc.Alpha, 1f, ShaderUniformDataType.Float);
    }

    /// <summary>
    /// The floor the frame is judged by (benchmarks), inside BeginMode3D: what a bare raylib loop over the
    /// scene does with the same lit program and nothing else. Every enabled mesh renderer, in the scene's
    /// order, draws each of its sub-meshes with one material (its slot's colour), one call each: no
    /// culling, batching or ordering, no shadow map, outlines, sky or blending order.
    /// </summary>
    public void DrawFloor(RenderWorld world, SceneRenderSettings settings)
    {
        bool shadows = _shadowsThisFrame;
        _shadowsThisFrame = false;
        SetFrameUniforms(settings);
        _shadowsThisFrame = shadows;
        Raylib.SetShaderValue(_lit, _loc.Alpha, 1f, ShaderUniformDataType.Float);
        int calls = 0;
        var renderers = world.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            if (renderers[i] is not MeshRenderer mr || !mr.IsActiveAndEnabled || mr.Mesh is not { } mesh || _meshes.Get(mesh) is not { } gpu)
            {
                continue;
            }

            var matrix = Matrix4x4.Transpose(Handedness.ToRaylib(mr.Transform.LocalToWorldMatrix));
            int slots = Math.Max(1, mr.SharedMaterials.Count);
            for (int p = 0; p < gpu.Parts.Length; p++)
            {
                if (gpu.Parts[p].VertexCount == 0)
                {
                    continue;
                }

                int slot = Math.Min(p, slots - 1);
                _instances[0] = Pack(matrix, mr.GetEffectiveColor(EngineMaterial.ColorProperty, slot), EngineColor.Black, unlit: false);
                Raylib.DrawMeshInstanced(gpu.Parts[p], _litMaterial, _instances, 1);
                calls++;
            }
        }

        FloorDrawCalls = calls;
    }

    /// <summary>Instanced calls the last <see cref="DrawFloor"/> made.</summary>
    public int FloorDrawCalls { get; private set; }

    public void Dispose()
    {
        _shadow?.Dispose();
        _meshes.Dispose();
        Raylib.UnloadShader(_lit);
        Raylib.UnloadShader(_outline);
        Raylib.UnloadShader(_depth);
        Raylib.UnloadShader(_sky);
    }

    private static void BindInstanceLocations(Shader s)
    {
        unsafe
        {
            // raylib 5.5 sends instance matrices to the attribute named by the model-matrix slot.
            s.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(s, "instanceTransform");
            s.Locs[(int)ShaderLocationIndex.MatrixView] = Raylib.GetShaderLocation(s, "matView");
            s.Locs[(int)ShaderLocationIndex.MatrixProjection] = Raylib.GetShaderLocation(s, "matProjection");
            s.Locs[(int)ShaderLocationIndex.MatrixNormal] = -1;
        }
    }

    private static EngineColor Pick(EngineMaterial m, string name, string fallbackName, EngineColor fallback) =>
        m.Colors.TryGetValue(name, out var c) ? c : m.Colors.TryGetValue(fallbackName, out var f) ? f : fallback;

    private static RlColor ToRl(EngineColor c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.R * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.G * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.B * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.A * 255f), 0, 255));

    private static void DirectionalLight(RenderWorld world, out Vector3 dir, out Vector3 color, out bool shadows)
    {
        var lights = world.Lights;
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (l.Kind == LightKind.Directional && l.IsActiveAndEnabled)
            {
                dir = l.Transform.Forward;
                color = new Vector3(l.Color.R, l.Color.G, l.Color.B) * l.Intensity;
                shadows = l.Shadows;
                return;
            }
        }

        dir = new Vector3(0f, -1f, 0f);
        color = Vector3.Zero;
        shadows = false;
    }

    private static float MaxScale(in Matrix4x4 m)
    {
        float x = (m.M11 * m.M11) + (m.M12 * m.M12) + (m.M13 * m.M13);
        float y = (m.M21 * m.M21) + (m.M22 * m.M22) + (m.M23 * m.M23);
        float z = (m.M31 * m.M31) + (m.M32 * m.M32) + (m.M33 * m.M33);
        return MathF.Sqrt(MathF.Max(x, MathF.Max(y, z)));
    }

    /// <summary>Base colour in x, y, z and the emission packed as 8-bit channels (plus one; negative when unlit) in w.</summary>
    private static Matrix4x4 Pack(in Matrix4x4 m, EngineColor color, EngineColor emission, bool unlit)
    {
        var d = m;
        d.M41 = color.R;
        d.M42 = color.G;
        d.M43 = color.B;
        int r = Math.Clamp((int)MathF.Round(emission.R * 255f), 0, 255);
        int g = Math.Clamp((int)MathF.Round(emission.G * 255f), 0, 255);
        int b = Math.Clamp((int)MathF.Round(emission.B * 255f), 0, 255);
        float packed = r + (g * 256) + (b * 65536) + 1;
        d.M44 = unlit ? -packed : packed;
        return d;
    }

    private static Matrix4x4 PackOutline(in Matrix4x4 m, EngineColor color, float width)
    {
        var d = m;
        d.M41 = color.R;
        d.M42 = color.G;
        d.M43 = color.B;
        d.M44 = width;
        return d;
    }

    private static bool HasFloat(Renderer r, EngineMaterial? material, int slot, string name) =>
        (r.PeekPropertyBlock(slot)?.TryGetFloat(name, out _) ?? false) || (material is not null && material.Floats.ContainsKey(name));

    private static EngineColor OutlineColor(Renderer r, EngineMaterial? material, int slot, bool outlineMaterial)
    {
        if (outlineMaterial)
        {
            return r.GetEffectiveColor(EngineMaterial.ColorProperty, slot);
        }

        if ((r.PeekPropertyBlock(slot)?.TryGetColor(OutlineColorProperty, out var c) ?? false)
            || (material is not null && material.Colors.TryGetValue(OutlineColorProperty, out c)))
        {
            return c;
        }

        // A darker shade of the surface reads as a deliberate ink line without going flat black.
        return r.GetEffectiveColor(EngineMaterial.ColorProperty, slot) * 0.22f;
    }

    /// <summary>
    /// Uploads the meshes of every mesh renderer in the scene, shown or not (pooled effects, the track
    /// ahead), so one that appears later, at a run's start or mid-run, never uploads in its first frame.
    /// </summary>
    private void Preload(EngineRuntime runtime)
    {
        runtime.FindAllOfType(_allRenderers, includeInactive: true);
        for (int i = 0; i < _allRenderers.Count; i++)
        {
            if (_allRenderers[i].Mesh is { } mesh)
            {
                _meshes.Get(mesh);
                _meshes.PreloadCoarse(mesh);
            }
        }

        _allRenderers.Clear();
    }

    private void Collect(RenderWorld world)
    {
        _opaque.Clear();
        _outlines.Clear();
        _transparent.Clear();
        _casters.Clear();
        var lightFocus = _shadowFocus;
        float reach = _shadow is null ? 0f : _shadow.HalfExtent * 1.5f;
        var renderers = world.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            if (renderers[i] is not MeshRenderer mr || !mr.IsActiveAndEnabled || mr.Mesh is not { } mesh)
            {
                continue;
            }

            var gpu = _meshes.Get(mesh);
            if (gpu is null)
            {
                continue;
            }

            var m = mr.Transform.LocalToWorldMatrix;
            var centre = Vector3.Transform(gpu.Centre, m);
            float radius = gpu.Radius * MaxScale(m);
            bool visible = _view.Sees(centre, radius + 0.1f);
            var matrix = Matrix4x4.Transpose(Handedness.ToRaylib(m));
            float depth = _view.Depth(centre) - radius;

            // A sphere or capsule a few pixels across looks the same with a fraction of the triangles, and
            // those are what a software GPU pays for (a crowd far down the track is hundreds of them).
            // The shadow pass keeps the full form.
            var shown = gpu;
            if (visible && _meshes.Coarse(mesh, radius * _view.PixelsPerUnitAt(depth)) is { } coarse && coarse.Parts.Length == gpu.Parts.Length)
            {
                shown = coarse;
            }

            bool caster = false;
            if (_shadowsThisFrame && mr.CastShadows && !mesh.IsPlaceholder)
            {
                // Only casters near the lit square: distance from the light's axis through the focus.
                var rel = centre - lightFocus;
                var side = rel - (Vector3.Dot(rel, _lightDir) * _lightDir);
                caster = side.Length() - radius <= reach;
            }

            if (!visible && !caster)
            {
                continue;
            }

            var materials = mr.SharedMaterials;
            int slots = Math.Max(1, materials.Count);
            var parts = gpu.Parts;
            for (int s = 0; s < slots; s++)
            {
                var mat = s < materials.Count ? materials[s] : null;
                bool outlineMaterial = mat is not null && mat.Shader == "Outline";

                // Which sub-meshes this slot draws: its own, plus the rest when it is the last
                // material; a slot beyond the sub-meshes (or an outline material) covers them all.
                int first = s < parts.Length && !outlineMaterial ? s : 0;
                int last = s >= parts.Length || outlineMaterial || s == slots - 1 ? parts.Length - 1 : s;
                bool transparent = mat is not null && mat.Transparent && !outlineMaterial;
                bool opaque = !transparent && !outlineMaterial;

                if (caster && opaque && (s == 0 || s < parts.Length))
                {
                    for (int p = first; p <= last; p++)
                    {
                        AddDraw(_casters, gpu, p, matrix, depth, 1f);
                    }
                }

                if (!visible)
                {
                    continue;
                }

                if (mat is null && _warnedNoMaterial.Add(mr))
                {
                    Log.Once($"no-material:{mr.SceneObject.Name}", LogLevel.Warning, $"Mesh renderer on '{mr.SceneObject.Name}' has no material; drawn magenta");
                }

                float width = outlineMaterial && !HasFloat(mr, mat, s, OutlineProperty) ? DefaultOutlineWidth : mr.GetEffectiveFloat(OutlineProperty, s);
                if (outlineMaterial || (opaque && width > 0f))
                {
                    // An outline thinner than about half a pixel is invisible; skip its hull.
                    if (width > 0f && width * _view.PixelsPerUnitAt(depth + radius) >= 0.5f)
                    {
                        var packedOutline = PackOutline(matrix, OutlineColor(mr, mat, s, outlineMaterial), width);
                        for (int p = first; p <= last; p++)
                        {
                            AddDraw(_outlines, shown, p, packedOutline, depth, 1f);
                        }
                    }

                    if (outlineMaterial)
                    {
                        continue;
                    }
                }

                Matrix4x4 packed;
                float alpha = 1f;
                if (mat is null || mat.IsPlaceholder || mesh.IsPlaceholder)
                {
                    packed = Pack(matrix, RenderAssets.MissingColor, EngineColor.Black, unlit: true);
                }
                else
                {
                    var c = mr.GetEffectiveColor(EngineMaterial.ColorProperty, s);
                    var e = mr.GetEffectiveColor(EmissionProperty, s);
                    packed = Pack(matrix, c, e, unlit: mat.Shader == "Unlit");
                    alpha = Math.Clamp(c.A, 0f, 1f);
                }

                for (int p = first; p <= last; p++)
                {
                    // Opaque draws go by their far point (see KeyOrder); transparent ones back to front by their centre.
                    AddDraw(transparent ? _transparent : _opaque, shown, p, packed, transparent ? depth + radius : depth + (2f * radius), alpha);
                }
            }
        }

        _opaque.Sort(ByKey);
        _outlines.Sort(ByKey);
        _casters.Sort(ByKey);
        _transparent.Sort(BackToFront);
    }

    private static void AddDraw(List<PartDraw> list, GpuMesh gpu, int part, in Matrix4x4 data, float depth, float alpha)
    {
        var mesh = gpu.Parts[part];
        if (mesh.VertexCount == 0)
        {
            return;
        }

        list.Add(new PartDraw { Key = gpu.Keys[part], Mesh = mesh, Data = data, Depth = depth, Alpha = alpha });
    }

    /// <summary>One instanced call per sub-mesh; batches whose first instance's far point is closer go first.</summary>
    private void DrawBatched(List<PartDraw> draws, Raylib_cs.Material material)
    {
        _groups.Clear();
        int i = 0;
        while (i < draws.Count)
        {
            int key = draws[i].Key;
            int n = 0;
            while (i + n < draws.Count && draws[i + n].Key == key)
            {
                n++;
            }

            _groups.Add(new Group { Start = i, Count = n, NearestDepth = draws[i].Depth });
            i += n;
        }

        _groups.Sort(NearestFirst);
        for (int g = 0; g < _groups.Count; g++)
        {
            var group = _groups[g];
            int n = group.Count;
            if (_instances.Length < n)
            {
                _instances = new Matrix4x4[Math.Max(n, _instances.Length * 2)];
            }

            for (int k = 0; k < n; k++)
            {
                _instances[k] = draws[group.Start + k].Data;
            }

            Raylib.DrawMeshInstanced(draws[group.Start].Mesh, material, _instances, n);
            DrawCalls++;
        }
    }

    private void DrawShadowMap()
    {
        var shadow = _shadow!;
        shadow.Begin(Handedness.ToRaylib(_lightDir), Handedness.ToRaylib(_shadowFocus));

        // Back faces only: half the fill on a software GPU, less acne, and one-sided ground planes
        // (which only receive) drop out of the map.
        Rlgl.SetCullFace(0);
        DrawBatched(_casters, _depthMaterial);
        Rlgl.SetCullFace(1);
        _lightViewProj = shadow.LightViewProjection;
        ShadowMap.End();
    }

    private void SetFrameUniforms(SceneRenderSettings settings)
    {
        var amb = settings.AmbientColor;
        Raylib.SetShaderValue(_lit, _loc.LightDir, Handedness.ToRaylib(_lightDir), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_lit, _loc.LightColor, _lightColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_lit, _loc.Ambient, new Vector3(amb.R, amb.G, amb.B), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_lit, _loc.ViewPos, Handedness.ToRaylib(_view.Position), ShaderUniformDataType.Vec3);
        var fog = settings.FogColor;
        Raylib.SetShaderValue(_lit, _loc.FogColor, new Vector3(fog.R, fog.G, fog.B), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_lit, _loc.FogParams, new Vector3(settings.FogStart, settings.FogEnd, settings.Fog ? 1f : 0f), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_lit, _loc.ShadowOn, _shadowsThisFrame ? 1f : 0f, ShaderUniformDataType.Float);
        if (_shadowsThisFrame)
        {
            Raylib.SetShaderValueMatrix(_lit, _loc.LightVP, _lightViewProj);
            Rlgl.EnableShader(_lit.Id);
            Rlgl.ActiveTextureSlot(ShadowSlot);
            Rlgl.EnableTexture(_shadow!.DepthTexture);
            Raylib.SetShaderValue(_lit, _loc.ShadowMap, ShadowSlot, ShaderUniformDataType.Int);
            Rlgl.ActiveTextureSlot(0);
        }
    }

    /// <summary>
    /// By sub-mesh (for batching), then nearest far point first inside a batch so early depth tests skip
    /// hidden pixels: small things near the camera go first, and wide floors and backdrops, whose near
    /// point is always close, go last instead of first, so the ground under the track and the props is
    /// never shaded.
    /// </summary>
    private sealed class KeyOrder : IComparer<PartDraw>
    {
        public int Compare(PartDraw a, PartDraw b)
        {
            int k = a.Key.CompareTo(b.Key);
            return k != 0 ? k : a.Depth.CompareTo(b.Depth);
        }
    }

    private sealed class GroupOrder : IComparer<Group>
    {
        public int Compare(Group a, Group b) => a.NearestDepth.CompareTo(b.NearestDepth);
    }

    private struct Group
    {
        public int Start;
        public int Count;
        public float NearestDepth;
    }

    private sealed class DepthOrder : IComparer<PartDraw>
    {
        public int Compare(PartDraw a, PartDraw b) => b.Depth.CompareTo(a.Depth);
    }

    private readonly struct LitLocations
    {
        public LitLocations(Shader s)
        {
            BindInstanceLocations(s);
            Alpha = Raylib.GetShaderLocation(s, "alpha");
            LightDir = Raylib.GetShaderLocation(s, "lightDir");
            LightColor = Raylib.GetShaderLocation(s, "lightColor");
            Ambient = Raylib.GetShaderLocation(s, "ambient");
            ViewPos = Raylib.GetShaderLocation(s, "viewPos");
            FogColor = Raylib.GetShaderLocation(s, "fogColor");
            FogParams = Raylib.GetShaderLocation(s, "fogParams");
            ShadowMap = Raylib.GetShaderLocation(s, "shadowMap");
            ShadowOn = Raylib.GetShaderLocation(s, "shadowOn");
            LightVP = Raylib.GetShaderLocation(s, "lightVP");
        }

        public int Alpha { get; }
        public int LightDir { get; }
        public int LightColor { get; }
        public int Ambient { get; }
        public int ViewPos { get; }
        public int FogColor { get; }
        public int FogParams { get; }
        public int ShadowMap { get; }
        public int ShadowOn { get; }
        public int LightVP { get; }
    }

    /// <summary>The outline program's uniforms: the view position and the fog, as the lit program has them.</summary>
    private readonly struct FogLocations
    {
        public FogLocations(Shader s)
        {
            BindInstanceLocations(s);
            unsafe
            {
                s.Locs[(int)ShaderLocationIndex.VertexTangent] = Raylib.GetShaderLocationAttrib(s, "vertexTangent");
            }

            ViewPos = Raylib.GetShaderLocation(s, "viewPos");
            FogColor = Raylib.GetShaderLocation(s, "fogColor");
            FogParams = Raylib.GetShaderLocation(s, "fogParams");
        }

        public int ViewPos { get; }
        public int FogColor { get; }
        public int FogParams { get; }

        public void Set(Shader s, SceneRenderSettings settings, Vector3 viewPosition)
        {
            var fog = settings.FogColor;
            Raylib.SetShaderValue(s, ViewPos, Handedness.ToRaylib(viewPosition), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(s, FogColor, new Vector3(fog.R, fog.G, fog.B), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(s, FogParams, new Vector3(settings.FogStart, settings.FogEnd, settings.Fog ? 1f : 0f), ShaderUniformDataType.Vec3);
        }
    }

    private readonly struct SkyLocations
    {
        public SkyLocations(Shader s)
        {
            Resolution = Raylib.GetShaderLocation(s, "resolution");
            Right = Raylib.GetShaderLocation(s, "camRight");
            Up = Raylib.GetShaderLocation(s, "camUp");
            Forward = Raylib.GetShaderLocation(s, "camForward");
            TanHalf = Raylib.GetShaderLocation(s, "tanHalf");
            Color1 = Raylib.GetShaderLocation(s, "color1");
            Color2 = Raylib.GetShaderLocation(s, "color2");
            UpDir = Raylib.GetShaderLocation(s, "upDir");
            Intensity = Raylib.GetShaderLocation(s, "intensity");
            Exponent = Raylib.GetShaderLocation(s, "exponent");
        }

        public int Resolution { get; }
        public int Right { get; }
        public int Up { get; }
        public int Forward { get; }
        public int TanHalf { get; }
        public int Color1 { get; }
        public int Color2 { get; }
        public int UpDir { get; }
        public int Intensity { get; }
        public int Exponent { get; }
    }
}
