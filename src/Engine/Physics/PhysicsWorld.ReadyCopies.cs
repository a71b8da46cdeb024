namespace Fletchline.Engine;

public partial class PhysicsWorld
{
    /// <summary>
    /// For a copy made ahead and kept out of the runtime until it is taken in play (see
    /// <see cref="ReadyCopies"/>): makes the box shapes and the static bodies its first build will make,
    /// as <see cref="PrewarmHidden"/> does for a hidden object of a scene. The copy is in no scene and
    /// nothing builds it before it is taken, so its own active flags do not matter here. The bodies are
    /// held out of Jitter's lists until that build, and the shapes and bodies draw their ids then. A
    /// runtime without physics is left without.
    /// </summary>
    internal static void PrewarmCopy(SceneObject root)
    {
        var world = root.Runtime.Systems.Get<PhysicsWorld>();
        if (world is null || world.Jitter.IsDisposed)
        {
            return;
        }

        world.MakeAheadForShowing(root, world.CanHoldOut);
    }

    /// <summary>
    /// For a copy made ahead and dropped untaken: hands the bodies made for it back to the world. The copy
    /// never joins the runtime, so its colliders are never released the usual way.
    /// </summary>
    internal static void ReleaseCopy(SceneObject root)
    {
        var world = root.Runtime.Systems.Get<PhysicsWorld>();
        if (world is null)
        {
            return;
        }

        root.GetComponentsInChildren(world._warmColliders, includeInactive: true);
        for (int i = 0; i < world._warmColliders.Count; i++)
        {
            var c = world._warmColliders[i];
            if (!c.Registered && c.ParkedStatic is { } parked)
            {
                c.ParkedStatic = null;
                world.RemoveBody(parked);
            }
        }

        world._warmColliders.Clear();
    }
}
