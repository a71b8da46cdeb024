using System.Numerics;

namespace Fletchline.Desktop.Drawing;

/// <summary>One sub-mesh to draw with one instance matrix (colour packed in, see the lit program).</summary>
internal struct PartDraw
{
    public int Key;
    public Raylib_cs.Mesh Mesh;
    public Matrix4x4 Data;

    /// <summary>View depth, for sorting transparent draws.</summary>
    public float Depth;

    public float Alpha;
}
