using System.Numerics;
using Fletchline.Engine;
using Raylib_cs;

namespace Fletchline.Desktop.Drawing;

/// <summary>
/// Uploads engine meshes to the GPU on first draw and again when their version changes. Geometry is
/// mirrored into raylib's right-handed space here (z negated, winding reversed), so a renderer's
/// world matrix goes through <see cref="Handedness"/> unchanged. Each vertex also carries the
/// normal averaged over every vertex at its position (in the tangent slot): the outline pass pushes
/// the hull out along it, which keeps hard-edged shapes such as boxes closed at their corners.
/// </summary>
internal sealed class MeshCache : IDisposable
{
    /// <summary>Below this radius on screen, in pixels, a sphere or capsule is drawn from a coarse form.</summary>
    public const float CoarsePixels = 3f;

    /// <summary>Below this radius the coarsest form.</summary>
    public const float TinyPixels = 1.5f;

    private readonly Dictionary<Engine.Mesh, GpuMesh> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<PrimitiveShape, Engine.Mesh> _primitiveGeometry = new();
    private readonly List<Engine.Mesh> _stale = new();
    private readonly Dictionary<(PrimitiveShape, bool), GpuMesh> _coarse = new();

    /// <summary>Meshes uploaded so far (benchmarks count the ones a run uploads: none, when preloading works).</summary>
    public int Uploads { get; private set; }

    /// <summary>The GPU form of a mesh, or null when it has no drawable geometry (logged once).</summary>
    public GpuMesh? Get(Engine.Mesh mesh)
    {
        if (_meshes.TryGetValue(mesh, out var gpu) && gpu.Version == mesh.Version)
        {
            return gpu;
        }

        if (gpu is not null)
        {
            Unload(gpu);
            _meshes.Remove(mesh);
        }

        Uploads++;
        var source = Geometry(mesh);
        gpu = Upload(source, mesh.Version);
        if (gpu is null)
        {
            Log.Once($"mesh-geometry:{mesh.Name}", LogLevel.Warning, $"Mesh '{mesh.Name}' has no valid triangles; a placeholder box is drawn");
            gpu = Upload(Geometry(Engine.Mesh.FromPrimitive(PrimitiveShape.Box)), mesh.Version)!;
        }

        _meshes[mesh] = gpu;
        return gpu;
    }

    /// <summary>
    /// The same round primitive with fewer triangles, for when it covers only a few pixels (its radius on
    /// screen, <paramref name="pixels"/>, under <see cref="CoarsePixels"/>): there the outline moves by under
    /// a quarter of a pixel, while every triangle costs a software GPU about as much as a large one. Null
    /// when the full form is needed, and for every other mesh. Each form is uploaded once, the first time
    /// it is asked for.
    /// </summary>
    public GpuMesh? Coarse(Engine.Mesh mesh, float pixels)
    {
        if (CoarseForm(mesh, pixels) is not { } form)
        {
            return null;
        }

        if (!_coarse.TryGetValue(form, out var gpu))
        {
            Uploads++;
            gpu = Upload(CoarseGeometry(form.Shape, form.Tiny), 0)!;
            _coarse[form] = gpu;
        }

        return gpu;
    }

    /// <summary>Which coarse form a mesh <paramref name="pixels"/> in radius on screen is drawn from, or null for its own.</summary>
    internal static (PrimitiveShape Shape, bool Tiny)? CoarseForm(Engine.Mesh mesh, float pixels) =>
        pixels >= CoarsePixels || mesh.Vertices.Length > 0 || mesh.Primitive is not (PrimitiveShape.Sphere or PrimitiveShape.Capsule)
            ? null
            : (mesh.Primitive, pixels < TinyPixels);

    /// <summary>
    /// A coarse sphere or capsule: fewer slices round the axis and rings of latitude (a sphere's from pole to
    /// pole, a capsule's in each end), the same size.
    /// </summary>
    internal static Engine.Mesh CoarseGeometry(PrimitiveShape shape, bool tiny) =>
        // Eight slices keep the full width on both axes across the round (six would narrow one by an eighth).
        shape == PrimitiveShape.Sphere ? MeshFactory.Sphere(8, tiny ? 4 : 6) : MeshFactory.Capsule(8, tiny ? 1 : 2);

    /// <summary>Uploads the coarse forms of a mesh ahead of their first use.</summary>
    public void PreloadCoarse(Engine.Mesh mesh)
    {
        Coarse(mesh, 0f);
        Coarse(mesh, TinyPixels);
    }

    /// <summary>Frees meshes that were destroyed since the last call (destroyed engine objects compare to null).</summary>
    public void Sweep()
    {
        foreach (var m in _meshes.Keys)
        {
            if (m.IsDestroyed)
            {
                _stale.Add(m);
            }
        }

        for (int i = 0; i < _stale.Count; i++)
        {
            Unload(_meshes[_stale[i]]);
            _meshes.Remove(_stale[i]);
        }

        _stale.Clear();
    }

    public void Dispose()
    {
        foreach (var gpu in _meshes.Values)
        {
            Unload(gpu);
        }

        foreach (var gpu in _coarse.Values)
        {
            Unload(gpu);
        }

        _meshes.Clear();
        _coarse.Clear();
    }

    private Engine.Mesh Geometry(Engine.Mesh mesh)
    {
        if (mesh.Vertices.Length > 0 || mesh.Primitive == PrimitiveShape.None)
        {
            return mesh;
        }

        if (!_primitiveGeometry.TryGetValue(mesh.Primitive, out var g))
        {
            g = MeshFactory.Primitive(mesh.Primitive);
            _primitiveGeometry[mesh.Primitive] = g;
        }

        return g;
    }

    private static void Unload(GpuMesh gpu)
    {
        for (int i = 0; i < gpu.Parts.Length; i++)
        {
            Raylib.UnloadMesh(gpu.Parts[i]);
        }
    }

    private static GpuMesh? Upload(Engine.Mesh mesh, int version)
    {
        var vertices = mesh.Vertices;
        var tris = mesh.Triangles;
        if (vertices.Length == 0 || tris.Length < 3)
        {
            return null;
        }

        for (int i = 0; i < tris.Length; i++)
        {
            if ((uint)tris[i] >= (uint)vertices.Length)
            {
                return null;
            }
        }

        var normals = mesh.Normals.Length == vertices.Length ? mesh.Normals : ComputeNormals(vertices, tris);
        var smooth = SmoothNormals(vertices, normals);
        var uvs = mesh.Uvs.Length == vertices.Length ? mesh.Uvs : null;

        int subCount = mesh.SubMeshCount;
        var parts = new List<Raylib_cs.Mesh>(subCount);
        for (int s = 0; s < subCount; s++)
        {
            var (start, count) = mesh.GetSubMesh(s);
            count -= count % 3;
            if (count == 0)
            {
                // Keep slots aligned with materials: an empty sub-mesh becomes an empty part drawn as nothing.
                parts.Add(default);
                continue;
            }

            parts.Add(UploadPart(vertices, normals, smooth, uvs, tris, start, count));
        }

        var (centre, radius) = Bounds(vertices);
        return new GpuMesh(parts.ToArray(), centre, radius, version);
    }

    private static unsafe Raylib_cs.Mesh UploadPart(Vector3[] v, Vector3[] n, Vector3[] smooth, Vector2[]? uv, int[] tris, int start, int count)
    {
        // Compact the vertices this sub-mesh uses so its index buffer can be 16-bit.
        var remap = new Dictionary<int, int>();
        var order = new List<int>();
        for (int i = start; i < start + count; i++)
        {
            if (!remap.ContainsKey(tris[i]))
            {
                remap[tris[i]] = order.Count;
                order.Add(tris[i]);
            }
        }

        bool indexed = order.Count <= ushort.MaxValue;
        int vertexCount = indexed ? order.Count : count;
        var m = new Raylib_cs.Mesh { VertexCount = vertexCount, TriangleCount = count / 3 };
        m.Vertices = (float*)Raylib.MemAlloc((uint)(vertexCount * 3 * sizeof(float)));
        m.Normals = (float*)Raylib.MemAlloc((uint)(vertexCount * 3 * sizeof(float)));
        m.TexCoords = (float*)Raylib.MemAlloc((uint)(vertexCount * 2 * sizeof(float)));
        m.Tangents = (float*)Raylib.MemAlloc((uint)(vertexCount * 4 * sizeof(float)));

        void Put(int dst, int src)
        {
            // Mirror z: the engine is left-handed, raylib right-handed.
            m.Vertices[(dst * 3) + 0] = v[src].X;
            m.Vertices[(dst * 3) + 1] = v[src].Y;
            m.Vertices[(dst * 3) + 2] = -v[src].Z;
            m.Normals[(dst * 3) + 0] = n[src].X;
            m.Normals[(dst * 3) + 1] = n[src].Y;
            m.Normals[(dst * 3) + 2] = -n[src].Z;
            m.Tangents[(dst * 4) + 0] = smooth[src].X;
            m.Tangents[(dst * 4) + 1] = smooth[src].Y;
            m.Tangents[(dst * 4) + 2] = -smooth[src].Z;
            m.Tangents[(dst * 4) + 3] = 1f;
            m.TexCoords[(dst * 2) + 0] = uv is null ? 0f : uv[src].X;
            m.TexCoords[(dst * 2) + 1] = uv is null ? 0f : 1f - uv[src].Y;
        }

        if (indexed)
        {
            for (int i = 0; i < order.Count; i++)
            {
                Put(i, order[i]);
            }

            m.Indices = (ushort*)Raylib.MemAlloc((uint)(count * sizeof(ushort)));
            for (int i = 0; i < count; i += 3)
            {
                // The mirror reverses winding; swapping two corners makes the outside counter-clockwise again.
                m.Indices[i] = (ushort)remap[tris[start + i]];
                m.Indices[i + 1] = (ushort)remap[tris[start + i + 2]];
                m.Indices[i + 2] = (ushort)remap[tris[start + i + 1]];
            }
        }
        else
        {
            for (int i = 0; i < count; i += 3)
            {
                Put(i, tris[start + i]);
                Put(i + 1, tris[start + i + 2]);
                Put(i + 2, tris[start + i + 1]);
            }
        }

        Raylib.UploadMesh(ref m, false);
        return m;
    }

    private static Vector3[] ComputeNormals(Vector3[] v, int[] tris)
    {
        var n = new Vector3[v.Length];
        for (int i = 0; i + 2 < tris.Length; i += 3)
        {
            var face = Vector3.Cross(v[tris[i + 1]] - v[tris[i]], v[tris[i + 2]] - v[tris[i]]);
            n[tris[i]] += face;
            n[tris[i + 1]] += face;
            n[tris[i + 2]] += face;
        }

        for (int i = 0; i < n.Length; i++)
        {
            n[i] = n[i].LengthSquared() > 1e-20f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        }

        return n;
    }

    private static Vector3[] SmoothNormals(Vector3[] v, Vector3[] n)
    {
        var sums = new Dictionary<(int, int, int), Vector3>();
        static (int, int, int) Key(Vector3 p) => ((int)MathF.Round(p.X * 1e4f), (int)MathF.Round(p.Y * 1e4f), (int)MathF.Round(p.Z * 1e4f));
        for (int i = 0; i < v.Length; i++)
        {
            var k = Key(v[i]);
            sums[k] = sums.GetValueOrDefault(k) + n[i];
        }

        var smooth = new Vector3[v.Length];
        for (int i = 0; i < v.Length; i++)
        {
            var s = sums[Key(v[i])];
            smooth[i] = s.LengthSquared() > 1e-12f ? Vector3.Normalize(s) : n[i];
        }

        return smooth;
    }

    private static (Vector3 Centre, float Radius) Bounds(Vector3[] v)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < v.Length; i++)
        {
            min = Vector3.Min(min, v[i]);
            max = Vector3.Max(max, v[i]);
        }

        var centre = (min + max) * 0.5f;
        float r = 0f;
        for (int i = 0; i < v.Length; i++)
        {
            r = MathF.Max(r, Vector3.DistanceSquared(centre, v[i]));
        }

        return (centre, MathF.Sqrt(r));
    }
}
