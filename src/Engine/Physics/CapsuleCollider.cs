using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Fletchline.Engine;

/// <summary>
/// A capsule around <see cref="Center"/> along local axis <see cref="Direction"/> (0 = X, 1 = Y, 2 = Z):
/// <see cref="Height"/> is the full length including both caps (never less than the diameter).
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;

    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            MarkShapeDirty();
        }
    }

    /// <summary>Settable at run time; the new radius is used from the next physics step.</summary>
    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            MarkShapeDirty();
        }
    }

    public float Height
    {
        get => _height;
        set
        {
            _height = value;
            MarkShapeDirty();
        }
    }

    public int Direction
    {
        get => _direction;
        set
        {
            _direction = value;
            MarkShapeDirty();
        }
    }

    internal override RigidBodyShape? CreateShape(Vector3 scale, out Vector3 center, out Quaternion rotation)
    {
        Measure(scale, out center, out rotation, out float r, out float length);
        if (_direction is < 0 or > 2)
        {
            Log.Warning($"{Describe()}: direction {_direction} is not 0, 1 or 2; the collider is left out");
            return null;
        }

        if (!SizesUsable())
        {
            Log.Warning($"{Describe()}: radius {_radius} must be positive and height {_height} not negative; the collider is left out");
            return null;
        }

        if (r <= 0f)
        {
            FlattenedByScale = true;
            // A shrinking object comes here each step its scale changes while flat: build the line only to write it.
            if (Log.Level <= LogLevel.Debug)
            {
                Log.Debug($"{Describe()}: its scale {scale} flattens the capsule; the collider is left out until the scale grows again");
            }

            return null;
        }

        return new ColliderCapsuleShape(this, r, length, _direction);
    }

    internal override bool TryResizeShape(RigidBodyShape shape, Vector3 scale, out Vector3 center, out Quaternion rotation)
    {
        Measure(scale, out center, out rotation, out float r, out float length);
        if (shape is not ColliderCapsuleShape capsule || capsule.Axis != _direction || !SizesUsable() || r <= 0f)
        {
            return false;
        }

        capsule.Radius = r;
        capsule.Length = length;
        return true;
    }

    private bool SizesUsable() => IsUsable(_radius) && IsUsable(_height) && IsUsable(_center) && _radius > 0f && _height >= 0f;

    private void Measure(Vector3 scale, out Vector3 center, out Quaternion rotation, out float r, out float length)
    {
        center = _center * scale;
        // The shape itself lies along the chosen axis.
        rotation = Quaternion.Identity;
        var s = Abs(scale);
        float axisScale = _direction switch { 0 => s.X, 2 => s.Z, _ => s.Y };
        float radiusScale = _direction switch
        {
            0 => MathF.Max(s.Y, s.Z),
            2 => MathF.Max(s.X, s.Y),
            _ => MathF.Max(s.X, s.Z),
        };
        r = _radius * radiusScale;
        length = MathF.Max(0f, _height * axisScale - 2f * r);
    }
}
