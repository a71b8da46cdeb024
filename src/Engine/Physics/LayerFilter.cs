using Jitter2.Collision;

namespace Fletchline.Engine;

/// <summary>
/// Decides which shape pairs Jitter tests for contact: never triggers (their overlaps are found by the
/// world itself), only pairs with a dynamic body, only layers the matrix lets collide, and not bodies
/// tied by a joint that keeps them apart.
/// </summary>
internal sealed class LayerFilter(PhysicsWorld world) : IBroadPhaseFilter
{
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not IColliderShape ia || proxyB is not IColliderShape ib)
        {
            return true;
        }

        var ca = ia.Collider;
        var cb = ib.Collider;
        if (ca.IsTrigger || cb.IsTrigger)
        {
            return false;
        }

        // A collider's attached body is the one its shape sits on (none: a static collider), so this is
        // the Jitter bodies' motion type without reaching into them for every pair of every step.
        var ra = ca.Attached;
        var rb = cb.Attached;
        if (ra is not { IsKinematic: false } && rb is not { IsKinematic: false })
        {
            return false;
        }

        if (!world.Settings.LayersCollide(ca.Layer, cb.Layer))
        {
            return false;
        }

        if (ra is not null && rb is not null)
        {
            var list = ra.NoCollide;
            for (int i = 0; i < list.Count; i++)
            {
                if (ReferenceEquals(list[i], rb))
                {
                    return false;
                }
            }
        }

        return true;
    }
}
