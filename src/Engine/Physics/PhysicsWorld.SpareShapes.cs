using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision.Shapes;

namespace Fletchline.Engine;

public partial class PhysicsWorld
{
    /// <summary>Sphere shapes kept from colliders gone for good (a scene unloaded), at most this many.</summary>
    internal const int SpareSphereLimit = 1024;

    /// <summary>
    /// Sphere shapes the world holds for colliders building their first shape in play (arrows shown for
    /// the first time), made again to this many whenever a scene goes.
    /// </summary>
    internal const int SpareSphereStock = 512;

    private readonly Stack<ColliderSphereShape> _spareSpheres = new(SpareSphereStock);

    internal int SpareSphereCount => _spareSpheres.Count;

    /// <summary>
    /// A sphere shape for a collider building its first shape: one kept from a collider gone for good
    /// when there is one, else a new one. Every scene's objects are new and build their shapes at their
    /// first showing in play, so without this each showing made a shape. A new shape draws its id when
    /// it is made, and the id orders its contacts, so a kept one draws its new id at that same moment.
    /// </summary>
    internal ColliderSphereShape NewSphere(Collider owner, float radius)
    {
        if (_spareSpheres.TryPop(out var sphere))
        {
            ShapeIdOf(sphere) = World.RequestId();
            sphere.Collider = owner;
            sphere.Radius = radius;
            return sphere;
        }

        return new ColliderSphereShape(owner, radius);
    }

    /// <summary>
    /// Makes the stock of spheres good, under a scene's load: the colliders released with the last scene
    /// fill it first, and the first scene of a game, or one that shows more new spheres than the last
    /// released, took new ones in the middle of play. A stock sphere draws its id when it is taken, as any
    /// kept one does; the id drawn here orders nothing.
    /// </summary>
    private void StockSpheres()
    {
        while (_spareSpheres.Count < SpareSphereStock)
        {
            _spareSpheres.Push(new ColliderSphereShape(null!, 0.5f));
        }
    }

    /// <summary>The old scene is about to go, under the loading cover: the spheres are made good for the next one.</summary>
    protected internal override void SceneUnloading(Scene scene) => StockSpheres();

    /// <summary>Keeps the sphere a collider built, once it is out of the world for good.</summary>
    private void KeepSpare(RigidBodyShape? kept)
    {
        if (kept is not null && InnerOf(kept) is ColliderSphereShape sphere && sphere.RigidBody is null
            && _spareSpheres.Count < SpareSphereLimit && !_spareSpheres.Contains(sphere))
        {
            _spareSpheres.Push(sphere);
        }
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "ShapeId")]
    private static extern ref ulong ShapeIdOf(Shape shape);
}
