namespace Fletchline.Engine;

/// <summary>A junction node attached to a path at a point index.</summary>
public sealed class PathJunction
{
    public PathNode? Node { get; set; }

    public int PointIndex { get; set; }
}
