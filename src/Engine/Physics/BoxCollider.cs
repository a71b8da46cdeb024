using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Fletchline.Engine;

/// <summary>A box of <see cref="Size"/> (full extents) around <see cref="Center"/>, both in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            MarkShapeDirty();
        }
    }

    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = value;
            MarkShapeDirty();
        }
    }

    internal override RigidBodyShape? CreateShape(Vector3 scale, out Vector3 center, out Quaternion rotation)
    {
        center = _center * scale;
        rotation = Quaternion.Identity;
        var size = _size * Abs(scale);
        if (!IsUsable(_size) || !IsUsable(_center) || _size.X <= 0f || _size.Y <= 0f || _size.Z <= 0f)
        {
            Log.Warning($"{Describe()}: size {_size} must be positive on every axis; the collider is left out");
            return null;
        }

        if (size.X <= 0f || size.Y <= 0f || size.Z <= 0f)
        {
            Log.Warning($"{Describe()}: its scale {scale} flattens the box; the collider is left out");
            return null;
        }

        return new BoxShape(size);
    }
}
