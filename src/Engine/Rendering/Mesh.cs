using System.Numerics;

namespace Fletchline.Engine;

/// <summary>
/// A mesh asset: a built-in primitive shape, or generated geometry as a triangle list. A triangle
/// (a, b, c) faces the side that cross(b - a, c - a) points to, in this engine's left-handed world
/// (a viewer on that side sees it clockwise). The host uploads the geometry on first draw and again
/// when <see cref="Version"/> changes.
/// </summary>
public sealed class Mesh : Asset
{
    public PrimitiveShape Primitive { get; set; }

    public Vector3[] Vertices { get; set; } = Array.Empty<Vector3>();

    public Vector3[] Normals { get; set; } = Array.Empty<Vector3>();

    public Vector2[] Uvs { get; set; } = Array.Empty<Vector2>();

    public int[] Triangles { get; set; } = Array.Empty<int>();

    /// <summary>
    /// Where each sub-mesh starts in <see cref="Triangles"/> (ascending, the first 0); empty for a
    /// single sub-mesh. Material slot i draws sub-mesh i; a renderer with fewer materials than
    /// sub-meshes draws the rest with its last material, and extra materials draw the whole mesh again
    /// (an overlay such as an outline material).
    /// </summary>
    public int[] SubMeshStarts { get; set; } = Array.Empty<int>();

    /// <summary>Bumped when the geometry changes, so the host re-uploads.</summary>
    [NonContent]
    public int Version { get; set; }

    public int SubMeshCount => Math.Max(1, SubMeshStarts.Length);

    public static Mesh FromPrimitive(PrimitiveShape shape) => new() { Name = shape.ToString(), Primitive = shape };

    /// <summary>The index range of a sub-mesh in <see cref="Triangles"/>.</summary>
    public (int Start, int Count) GetSubMesh(int index)
    {
        if (SubMeshStarts.Length == 0)
        {
            return (0, Triangles.Length);
        }

        int i = Math.Clamp(index, 0, SubMeshStarts.Length - 1);
        int start = Math.Clamp(SubMeshStarts[i], 0, Triangles.Length);
        int end = i + 1 < SubMeshStarts.Length ? Math.Clamp(SubMeshStarts[i + 1], start, Triangles.Length) : Triangles.Length;
        return (start, end - start);
    }

    /// <summary>Call after editing the arrays in place so the host uploads them again.</summary>
    public void MarkChanged() => Version++;
}
