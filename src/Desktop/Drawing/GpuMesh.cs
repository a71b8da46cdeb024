using System.Numerics;

namespace Fletchline.Desktop.Drawing;

/// <summary>An engine mesh on the GPU: one raylib mesh per sub-mesh, and its bounding sphere in local space.</summary>
internal sealed class GpuMesh
{
    private static int _nextKey;

    public GpuMesh(Raylib_cs.Mesh[] parts, Vector3 centre, float radius, int version)
    {
        Parts = parts;
        Keys = new int[parts.Length];
        for (int i = 0; i < Keys.Length; i++)
        {
            Keys[i] = ++_nextKey;
        }

        Centre = centre;
        Radius = radius;
        Version = version;
    }

    public Raylib_cs.Mesh[] Parts { get; }

    /// <summary>A number per part, unique in the process, so draws of the same part can be batched into one instanced call.</summary>
    public int[] Keys { get; }

    /// <summary>Bounding sphere centre in the engine mesh's own (left-handed) space.</summary>
    public Vector3 Centre { get; }

    public float Radius { get; }

    public int Version { get; }
}
