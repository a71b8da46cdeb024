/*
 * Turns a radius and a center offset into a physics sphere at the object's scale. Either setter
 * marks the shape dirty; CreateShape then makes a new shape, while TryResizeShape writes the new
 * radius into one that exists. Both go through Measure, which holds the one rule for a usable
 * sphere.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Fletchline.Engine;

/// <summary>A sphere of <see cref="Radius"/> around <see cref="Center"/>; the largest scale axis scales the radius.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            MarkShapeDirty();
        }
    }

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            MarkShapeDirty();
        }
    }

    internal override RigidBodyShape? CreateShape(Vector3 scale, out Vector3 center, out Quaternion rotation)
    {
        if (!Measure(scale, out center, out rotation, out float r))
        {
            // A radius that is good by itself earns no warning: 0.5 at scale zero gives r = 0,
            // which a later scale can undo.
            if (_radius > 0f && float.IsFinite(_radius))
            {
                FlattenedByScale = true;
                // A shrinking object comes here each step its scale changes while flat: build the line only to write it.
                if (Log.Level <= LogLevel.Debug)
                {
                    Log.Debug($"{Describe()}: its scale {scale} flattens the sphere; the collider is left out until the scale grows again");
                }

                return null;
            }

            Log.Warning($"{Describe()}: radius {_radius} (scaled {r}) must be positive; the collider is left out");
            return null;
        }

        return World is { } world ? world.NewSphere(this, r) : new ColliderSphereShape(this, r);
    }

    internal override bool TryResizeShape(RigidBodyShape shape, Vector3 scale, out Vector3 center, out Quaternion rotation)
    {
        // Measure is skipped when the shape is no sphere, so the outputs get neutral values below;
        // on false the shape keeps its old radius.
        if (shape is not SphereShape sphere || !Measure(scale, out center, out rotation, out float r))
        {
            center = Vector3.Zero;
            rotation = Quaternion.Identity;
            return false;
        }

        sphere.Radius = r;
        return true;
    }

    private bool Measure(Vector3 scale, out Vector3 center, out Quaternion rotation, out float r)
    {
        center = _center * scale;
        rotation = Quaternion.Identity;
        var s = Abs(scale);
        // The absolute scale lets a mirrored axis count by its size: radius 0.5 at scale (1, -3,
        // 2) gives 1.5.
        r = _radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        return IsUsable(_radius) && IsUsable(_center) && _radius > 0f && r > 0f;
    }
}
