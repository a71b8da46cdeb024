namespace Fletchline.Engine;

public partial class PhysicsWorld
{
    /// <summary>
    /// For a copy made ahead and kept out of the runtime until it is taken in play (see
    /// <see cref="ReadyCopies"/>): makes the box shapes its first build will make, as
    /// <see cref="PrewarmShapes"/> does for a hidden object of a scene. The copy is in no scene and
    /// nothing builds it before it is taken, so its own active flags do not matter here. No Jitter body
    /// is made, and the shapes draw their ids at that build. A runtime without physics is left without.
    /// </summary>
    internal static void PrewarmShapesOfCopy(SceneObject root)
    {
        var world = root.Runtime.Systems.Get<PhysicsWorld>();
        if (world is null || world.Jitter.IsDisposed)
        {
            return;
        }

        root.GetComponentsInChildren(world._warmColliders, includeInactive: true);
        for (int i = 0; i < world._warmColliders.Count; i++)
        {
            var c = world._warmColliders[i];
            if (!c.Registered && c.StaticBody is null && c.CachedShape is null)
            {
                MakeShapeAhead(c, HasBodyAbove(c));
            }
        }

        world._warmColliders.Clear();
    }
}
