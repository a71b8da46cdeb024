using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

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
        if (proxyA is not RigidBodyShape sa || proxyB is not RigidBodyShape sb
            || sa is not IColliderShape ia || sb is not IColliderShape ib)
        {
            return true;
        }

        var ca = ia.Collider;
        var cb = ib.Collider;
        if (ca.IsTrigger || cb.IsTrigger)
        {
            return false;
        }

        if (sa.RigidBody.MotionType != MotionType.Dynamic && sb.RigidBody.MotionType != MotionType.Dynamic)
        {
            return false;
        }

        if (!world.Settings.LayersCollide(ca.Layer, cb.Layer))
        {
            return false;
        }

        var ra = ca.Attached;
        var rb = cb.Attached;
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
