using System.Numerics;

namespace Fletchline.Engine;

/// <summary>
/// Collects vertices and triangles for generated meshes. Every triangle is oriented on the way in so
/// that cross(b - a, c - a) points to the outward side given with it: the generators only say which
/// way a surface faces and never have to get winding by hand. A transform applied to everything
/// added lets one piece (a cylinder, a cone) be placed and turned inside a bigger mesh.
/// </summary>
internal sealed class MeshBuilder
{
    private readonly List<Vector3> _vertices = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Vector2> _uvs = new();
    private readonly List<List<int>> _subMeshes = new() { new List<int>() };

    /// <summary>Applied to positions (and, without translation, to normals) of everything added.</summary>
    public Matrix4x4 Transform { get; set; } = Matrix4x4.Identity;

    /// <summary>The sub-mesh new triangles go to; grows the sub-mesh list as needed.</summary>
    public int SubMesh
    {
        get => _current;
        set
        {
            while (_subMeshes.Count <= value)
            {
                _subMeshes.Add(new List<int>());
            }

            _current = value;
        }
    }

    private int _current;

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        _vertices.Add(Vector3.Transform(position, Transform));
        var n = Vector3.TransformNormal(normal, Transform);
        _normals.Add(n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY);
        _uvs.Add(uv);
        return _vertices.Count - 1;
    }

    /// <summary>A triangle facing <paramref name="outward"/> (given before the transform); degenerate ones are dropped.</summary>
    public void Triangle(int a, int b, int c, Vector3 outward) => AddFacing(a, b, c, Vector3.TransformNormal(outward, Transform));

    /// <summary>A flat quad with its own four vertices; corners in order around the face.</summary>
    public void Quad(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 normal)
    {
        int a = AddVertex(p0, normal, new Vector2(0f, 0f));
        int b = AddVertex(p1, normal, new Vector2(1f, 0f));
        int c = AddVertex(p2, normal, new Vector2(1f, 1f));
        int d = AddVertex(p3, normal, new Vector2(0f, 1f));
        Triangle(a, b, c, normal);
        Triangle(a, c, d, normal);
    }

    /// <summary>A flat convex polygon (a fan from its first corner) with its own vertices.</summary>
    public void Polygon(ReadOnlySpan<Vector3> corners, Vector3 normal)
    {
        int first = _vertices.Count;
        for (int i = 0; i < corners.Length; i++)
        {
            AddVertex(corners[i], normal, new Vector2(corners[i].X + 0.5f, corners[i].Z + 0.5f));
        }

        for (int i = 1; i + 1 < corners.Length; i++)
        {
            Triangle(first, first + i, first + i + 1, normal);
        }
    }

    /// <summary>An axis-aligned box between two corners, flat shaded.</summary>
    public void Box(Vector3 min, Vector3 max)
    {
        var (x0, y0, z0) = (min.X, min.Y, min.Z);
        var (x1, y1, z1) = (max.X, max.Y, max.Z);
        Quad(new(x1, y0, z0), new(x1, y1, z0), new(x1, y1, z1), new(x1, y0, z1), Vector3.UnitX);
        Quad(new(x0, y0, z1), new(x0, y1, z1), new(x0, y1, z0), new(x0, y0, z0), -Vector3.UnitX);
        Quad(new(x0, y1, z0), new(x0, y1, z1), new(x1, y1, z1), new(x1, y1, z0), Vector3.UnitY);
        Quad(new(x0, y0, z1), new(x0, y0, z0), new(x1, y0, z0), new(x1, y0, z1), -Vector3.UnitY);
        Quad(new(x1, y0, z1), new(x1, y1, z1), new(x0, y1, z1), new(x0, y0, z1), Vector3.UnitZ);
        Quad(new(x0, y0, z0), new(x0, y1, z0), new(x1, y1, z0), new(x1, y0, z0), -Vector3.UnitZ);
    }

    /// <summary>
    /// A surface of revolution about the Y axis through rings (radius, height) with profile normals
    /// (radial, vertical); consecutive rings are joined and shaded smoothly.
    /// </summary>
    public void Lathe(ReadOnlySpan<Vector4> rings, int slices)
    {
        int start = _vertices.Count;
        for (int r = 0; r < rings.Length; r++)
        {
            var ring = rings[r];
            for (int s = 0; s <= slices; s++)
            {
                float a = s * MathF.Tau / slices;
                float cos = MathF.Cos(a);
                float sin = MathF.Sin(a);
                AddVertex(
                    new Vector3(ring.X * cos, ring.Y, ring.X * sin),
                    new Vector3(ring.Z * cos, ring.W, ring.Z * sin),
                    new Vector2((float)s / slices, rings.Length > 1 ? (float)r / (rings.Length - 1) : 0f));
            }
        }

        int stride = slices + 1;
        for (int r = 0; r + 1 < rings.Length; r++)
        {
            for (int s = 0; s < slices; s++)
            {
                int a = start + (r * stride) + s;
                int b = a + 1;
                int c = a + stride + 1;
                int d = a + stride;
                TriangleByNormals(a, b, c);
                TriangleByNormals(a, c, d);
            }
        }
    }

    /// <summary>A flat disc (or annulus from <paramref name="inner"/>) on the XZ plane at a height, facing up or down.</summary>
    public void Disc(float y, float inner, float outer, bool up, int slices)
    {
        float ny = up ? 1f : -1f;
        Span<Vector4> rings = stackalloc Vector4[] { new(inner, y, 0f, ny), new(outer, y, 0f, ny) };
        Lathe(rings, slices);
    }

    public Mesh Build(string name)
    {
        int total = 0;
        for (int i = 0; i < _subMeshes.Count; i++)
        {
            total += _subMeshes[i].Count;
        }

        var triangles = new int[total];
        var starts = _subMeshes.Count > 1 ? new int[_subMeshes.Count] : Array.Empty<int>();
        int at = 0;
        for (int i = 0; i < _subMeshes.Count; i++)
        {
            if (starts.Length > 0)
            {
                starts[i] = at;
            }

            _subMeshes[i].CopyTo(triangles, at);
            at += _subMeshes[i].Count;
        }

        return new Mesh
        {
            Name = name,
            Vertices = _vertices.ToArray(),
            Normals = _normals.ToArray(),
            Uvs = _uvs.ToArray(),
            Triangles = triangles,
            SubMeshStarts = starts,
        };
    }

    private void TriangleByNormals(int a, int b, int c) => AddFacing(a, b, c, _normals[a] + _normals[b] + _normals[c]);

    // Adds the triangle to the current sub-mesh, wound so that its face turns toward `toward`; a
    // degenerate one is dropped.
    private void AddFacing(int a, int b, int c, Vector3 toward)
    {
        var pa = _vertices[a];
        var cross = Vector3.Cross(_vertices[b] - pa, _vertices[c] - pa);
        if (cross.LengthSquared() < 1e-14f)
        {
            return;
        }

        var list = _subMeshes[_current];
        if (Vector3.Dot(cross, toward) >= 0f)
        {
            list.Add(a);
            list.Add(b);
            list.Add(c);
        }
        else
        {
            list.Add(a);
            list.Add(c);
            list.Add(b);
        }
    }
}
