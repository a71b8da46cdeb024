namespace Fletchline.Engine;

/// <summary>
/// Built-in mesh shapes, centred on the origin: the box is 1 x 1 x 1, the sphere 1 across, the
/// capsule and the cylinder 1 across and 2 tall along Y, the plane 10 x 10 on XZ facing up, the quad
/// 1 x 1 on XY facing -Z (towards a camera that looks along +Z).
/// </summary>
public enum PrimitiveShape
{
    None = 0,
    Box,
    Sphere,
    Capsule,
    Cylinder,
    Plane,
    Quad,
}
