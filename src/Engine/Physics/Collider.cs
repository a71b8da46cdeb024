using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Fletchline.Engine;

/// <summary>
/// A collision shape on a scene object. It belongs to the nearest enabled <see cref="RigidBody"/> on its
/// own object or a parent (several colliders of one body form a compound); without one it is static and
/// its pose follows its transform. A trigger reports overlaps (enter, stay, exit) instead of colliding.
/// Shape sizes are scaled by the transform's lossy scale. Changes take effect at the next physics step.
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;

    // Physics-world bookkeeping; only the world touches these.
    internal PhysicsWorld? World;
    internal RigidBodyShape? Shape;
    internal RigidBody? Attached;
    internal Jitter2.Dynamics.RigidBody? StaticBody;

    // The object's transform, taken at registration: the per-step passes over every collider read it
    // without going through the scene object (a component never changes objects).
    internal Transform? PoseTransform;

    // Kept while the collider is out of the simulation (disabled, or between rebuilds), so that coming
    // back costs no new shape or static body: the shape is rebuilt only when its sizes or scale changed.
    internal RigidBodyShape? CachedShape;

    /// <summary>The wrapper last used to place the shape off its body's origin, kept for the next time it leaves.</summary>
    internal ColliderShape? SpareWrapper;
    internal bool ShapeStale = true;

    // The kept shape (and wrapper) were made ahead of the first build, under a load: their ids are
    // drawn again when that build takes them.
    internal bool ShapeMadeAhead;
    internal Jitter2.Dynamics.RigidBody? ParkedStatic;
    internal bool Registered;
    internal bool Dirty;
    internal bool MovedByTransform;

    // Left out because its scale flattened it (an object shrunk away, or one growing from nothing):
    // it is tried again when its transform changes.
    internal bool FlattenedByScale;
    internal int SeenVersion;
    internal Vector3 BuiltScale;
    internal Vector3 BuiltRelativePosition;
    internal Quaternion BuiltRelativeRotation = Quaternion.Identity;
    internal Vector3 BuiltCenter;
    internal Quaternion BuiltLocalRotation = Quaternion.Identity;
    internal int Layer;

    /// <summary>What the broad phase took of this collider when its shape went into the tree.</summary>
    internal BroadPhaseKey TreeKey;

    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger != value)
            {
                _isTrigger = value;
                World?.MarkDirty(this);
            }
        }
    }

    /// <summary>The body this collider moves with, or null when it is static.</summary>
    [NonContent]
    public RigidBody? AttachedBody
    {
        get
        {
            if (Registered && Shape is not null && !Dirty)
            {
                return Attached is { IsDestroyed: false } ? Attached : null;
            }

            return SceneObjectOrNull is { IsDestroyed: false } ? PhysicsWorld.FindBodyFor(this) : null;
        }
    }

    /// <summary>Builds the local shape with sizes scaled; null (after one log line naming the object) when the values are impossible.</summary>
    internal abstract RigidBodyShape? CreateShape(Vector3 scale, out Vector3 center, out Quaternion rotation);

    /// <summary>
    /// A shape of this collider's kind made ahead of its first build (a hidden object made under a load),
    /// sized at that build; null where this kind makes none ahead.
    /// </summary>
    internal virtual RigidBodyShape? CreateShapeAhead() => null;

    /// <summary>
    /// Gives a kept shape of this collider's kind the current sizes at <paramref name="scale"/> in place,
    /// so a collider whose scale or sizes animate builds no new shape every step. False when it cannot
    /// (another kind of shape, or impossible values: <see cref="CreateShape"/> then reports them).
    /// </summary>
    internal virtual bool TryResizeShape(RigidBodyShape shape, Vector3 scale, out Vector3 center, out Quaternion rotation)
    {
        center = Vector3.Zero;
        rotation = Quaternion.Identity;
        return false;
    }

    /// <summary>Asks the physics world to rebuild this collider's shape (its sizes changed) before its next step.</summary>
    protected void MarkShapeDirty()
    {
        ShapeStale = true;
        World?.MarkDirty(this);
    }

    internal string Describe() => $"{GetType().Name} on '{Name}'";

    protected internal sealed override void OnEnable()
    {
        var obj = SceneObjectOrNull;
        if (obj is null || obj.IsDestroyed)
        {
            return;
        }

        PhysicsWorld.Of(obj.Runtime).Register(this);
    }

    protected internal sealed override void OnDisable() => World?.Unregister(this);

    protected internal sealed override void OnDestroyed() => World?.Release(this);

    internal override void OnLayerChangedInternal() => World?.MarkDirty(this);

    internal static bool IsUsable(float v) => float.IsFinite(v);

    internal static bool IsUsable(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    internal static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));
}
