using Jitter2;
using Jitter2.Collision;

namespace Fletchline.Engine;

/// <summary>
/// Jitter's tree keeps every pair of shapes whose boxes overlap and hands all of them to the contact
/// filter every step; in a boss fight most of them (a volley's arrows against each other, limbs against
/// the track, anything against a trigger) can never touch, and a volley's 120 arrows made the tree's pair
/// set grow and shrink again each time they flew. The tree's own filter turns those pairs away before
/// they are kept. Its answer must stay the same while both shapes are in the tree (the tree removes a
/// pair only when it asks again and hears yes), so it reads each collider's <see cref="BroadPhaseKey"/>,
/// taken when the shape went in, and a change that alters the answer (a body turned kinematic or dynamic,
/// the layer matrix) takes the shape out under its old key and puts it back under the new one.
/// </summary>
public partial class PhysicsWorld
{
    private int _keysVersion = -1;

    /// <summary>The tree's pair filter: Jitter's own (not two shapes of one body) and whether the pair can ever touch.</summary>
    private static bool TreeFilter(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (a is IColliderShape ca && b is IColliderShape cb
            && !BroadPhaseKey.CanMeet(in ca.Collider.TreeKey, in cb.Collider.TreeKey))
        {
            return false;
        }

        return World.DefaultDynamicTreeFilter(a, b);
    }

    /// <summary>The key a collider's shape goes into the tree with, on <paramref name="body"/> (null: static).</summary>
    private BroadPhaseKey KeyFor(Collider c, RigidBody? body) =>
        new(c.Layer, Settings.Row(c.Layer & 31), !c.IsTrigger, body is { IsKinematic: false });

    /// <summary>
    /// Puts a collider's shape back into the tree under the key it has now, when that differs from the
    /// one it went in with: pairs it can now make are found at once, pairs it can no longer make are dropped.
    /// </summary>
    private void Rekey(Collider c)
    {
        var shape = c.Shape;
        if (shape is null)
        {
            return;
        }

        var key = KeyFor(c, c.StaticBody is null ? c.Attached : null);
        if (key == c.TreeKey)
        {
            return;
        }

        var tree = Jitter.DynamicTree;
        if (!tree.Proxies.Contains(shape))
        {
            c.TreeKey = key;
            return;
        }

        bool active = tree.IsActive(shape);
        tree.RemoveProxy(shape);
        c.TreeKey = key;
        tree.AddProxy(shape, active);
    }

    /// <summary>A body's shapes after it turned kinematic or dynamic.</summary>
    private void RekeyBody(RigidBody rb)
    {
        var list = rb.Colliders;
        for (int i = 0; i < list.Count; i++)
        {
            Rekey(list[i]);
        }
    }

    /// <summary>Every shape after the layer matrix changed; one comparison when it did not.</summary>
    private void RekeyForLayerMatrix()
    {
        int version = Settings.Version;
        if (version == _keysVersion)
        {
            return;
        }

        _keysVersion = version;
        for (int i = 0; i < _colliders.Count; i++)
        {
            Rekey(_colliders[i]);
        }
    }
}
