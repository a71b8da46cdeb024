/*
 * Turns a local center and full extents into a Jitter box scaled by the object's transform. The
 * setters only store a value and mark the shape stale. A later build resizes a kept box in place
 * or makes a new one, and both routes measure the same way, so they agree on size and offset.
 */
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
        var size = Measure(scale, out center, out rotation);
        // Tests the unscaled settings first, so a bad setting warns, while good settings under a
        // zero scale count only as flattened.
        if (!SizeUsable())
        {
            Log.Warning($"{Describe()}: size {_size} must be positive on every axis; the collider is left out");
            return null;
        }

        if (!IsPositive(size))
        {
            FlattenedByScale = true;
            // A shrinking object comes here each step its scale changes while flat: build the line only to write it.
            if (Log.Level <= LogLevel.Debug)
            {
                Log.Debug($"{Describe()}: its scale {scale} flattens the box; the collider is left out until the scale grows again");
            }

            return null;
        }

        return new ColliderBoxShape(this, size);
    }

    internal override RigidBodyShape? CreateShapeAhead() => SizeUsable() ? new ColliderBoxShape(this, _size) : null;

    internal override bool TryResizeShape(RigidBodyShape shape, Vector3 scale, out Vector3 center, out Quaternion rotation)
    {
        var size = Measure(scale, out center, out rotation);
        // Checked before the box is touched, so a refusal leaves its size as it was.
        if (shape is not BoxShape box || !SizeUsable() || !IsPositive(size))
        {
            return false;
        }

        box.Size = size;
        return true;
    }

    /// <summary>
    /// A negative scale mirrors the center but not the size: center (1,0,0) and size (1,2,1) at
    /// scale (-2,1,1) give (-2,0,0) and (2,2,1).
    /// </summary>
    private Vector3 Measure(Vector3 scale, out Vector3 center, out Quaternion rotation)
    {
        center = _center * scale;
        rotation = Quaternion.Identity;
        return _size * Abs(scale);
    }

    private bool SizeUsable() => IsUsable(_size) && IsUsable(_center) && IsPositive(_size);

    /// <summary>
    /// Strict comparisons turn away zero and NaN too.
    /// </summary>
    private static bool IsPositive(Vector3 v) => v.X > 0f && v.Y > 0f && v.Z > 0f;
}
