using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Fletchline.Engine;

/// <summary>
/// Jitter's tree keeps every pair of shapes whose boxes overlap and hands all of them to the narrow phase
/// every step; in a boss fight most of them (a volley's arrows against each other, limbs against the
/// track, anything against a trigger) can never touch, a volley's 120 arrows made the tree's pair set grow
/// and shrink again each time they flew, and the parts of a ragdoll overlap their neighbours all the time.
/// The tree's own filter turns those pairs away before they are kept. Its answer must stay the same while both shapes are in the tree (the tree removes a
/// pair only when it asks again and hears yes), so it reads each collider's <see cref="BroadPhaseKey"/>,
/// taken when the shape went in, and a change that alters the answer (a body turned kinematic or dynamic,
/// the layer matrix, two bodies tied or untied) takes the shape out under its old answer and puts it back
/// under the new one.
/// </summary>
public partial class PhysicsWorld
{
    private int _keysVersion = -1;

    /// <summary>
    /// The tree's pair filter: Jitter's own (not two shapes of one body) and whether the pair can ever
    /// touch; no at once for a kept pair apart while the tree hands its pairs out.
    /// </summary>
    private bool TreeFilter(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        // Asked several thousand times a step (every kept pair, every move in the tree, every sweep's
        // candidate): the shapes are told by their exact classes, as casts to the interface and calls
        // through it cost more than the rest of the answer.
        var ca = ColliderOf(a);
        var cb = ColliderOf(b);
        if (ca is null || cb is null)
        {
            return AnyPairFilter(a, b);
        }

        var sa = Unsafe.As<RigidBodyShape>(a);
        var sb = Unsafe.As<RigidBodyShape>(b);
        if (HandingOut && JBoundingBox.Disjoint(sa.WorldBoundingBox, sb.WorldBoundingBox))
        {
            return false;
        }

        return BroadPhaseKey.CanMeet(in ca.TreeKey, in cb.TreeKey) && sa.RigidBody != sb.RigidBody;
    }

    /// <summary>The same answer for a pair with a proxy that is none of the colliders' own shapes.</summary>
    private bool AnyPairFilter(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (ApartWhileHandedOut(a, b))
        {
            return false;
        }

        if (a is IColliderShape ca && b is IColliderShape cb
            && !BroadPhaseKey.CanMeet(in ca.Collider.TreeKey, in cb.Collider.TreeKey))
        {
            return false;
        }

        return World.DefaultDynamicTreeFilter(a, b);
    }

    /// <summary>The collider of one of the world's own shapes (each a sealed class: one type test apiece), else null.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Collider? ColliderOf(IDynamicTreeProxy proxy) => proxy switch
    {
        ColliderCapsuleShape s => s.Collider,
        ColliderBoxShape s => s.Collider,
        ColliderSphereShape s => s.Collider,
        ColliderShape s => s.Collider,
        ColliderHullShape s => s.Collider,
        _ => null,
    };

    /// <summary>The key a collider's shape goes into the tree with, on <paramref name="body"/> (null: static).</summary>
    private BroadPhaseKey KeyFor(Collider c, RigidBody? body) =>
        new(c.Layer, Settings.Row(c.Layer & 31), !c.IsTrigger, body is { IsKinematic: false }, body);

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

    /// <summary>
    /// Keeps two bodies' shapes from colliding (a joint without collision, the parts of one ragdoll). The
    /// links are counted: each call is undone by one <see cref="RestoreCollision"/>.
    /// </summary>
    internal void IgnoreCollision(RigidBody a, RigidBody b)
    {
        if (a.NoCollide.Contains(b))
        {
            // Kept apart already: the tree's answer does not change.
            a.NoCollide.Add(b);
            b.NoCollide.Add(a);
            return;
        }

        var side = TakeOutOfTree(a, b);
        a.NoCollide.Add(b);
        b.NoCollide.Add(a);
        PutBackIntoTree(side);
    }

    /// <summary>Takes back one <see cref="IgnoreCollision"/> of the two bodies; their shapes meet again after the last.</summary>
    internal void RestoreCollision(RigidBody a, RigidBody b)
    {
        int first = a.NoCollide.IndexOf(b);
        if (first < 0)
        {
            return;
        }

        if (a.NoCollide.IndexOf(b, first + 1) >= 0)
        {
            a.NoCollide.RemoveAt(first);
            b.NoCollide.Remove(a);
            return;
        }

        var side = TakeOutOfTree(a, b);
        a.NoCollide.RemoveAt(first);
        b.NoCollide.Remove(a);
        PutBackIntoTree(side);
    }

    private readonly List<(RigidBodyShape Shape, bool Active)> _outOfTree = new();

    /// <summary>
    /// Takes the shapes of whichever of two bodies has fewer in the tree out of it, so no pair between the
    /// two is kept there while the answer for them changes; null when either has none in the tree.
    /// </summary>
    private RigidBody? TakeOutOfTree(RigidBody a, RigidBody b)
    {
        var tree = Jitter.DynamicTree;
        int inA = ShapesInTree(a, tree), inB = ShapesInTree(b, tree);
        if (inA == 0 || inB == 0)
        {
            return null;
        }

        var side = inA <= inB ? a : b;
        _outOfTree.Clear();
        var list = side.Colliders;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].Shape is { } shape && tree.Proxies.Contains(shape))
            {
                _outOfTree.Add((shape, tree.IsActive(shape)));
                tree.RemoveProxy(shape);
            }
        }

        return side;
    }

    private void PutBackIntoTree(RigidBody? side)
    {
        if (side is null)
        {
            return;
        }

        var tree = Jitter.DynamicTree;
        for (int i = 0; i < _outOfTree.Count; i++)
        {
            tree.AddProxy(_outOfTree[i].Shape, _outOfTree[i].Active);
        }

        _outOfTree.Clear();
    }

    private static int ShapesInTree(RigidBody rb, DynamicTree tree)
    {
        int n = 0;
        var list = rb.Colliders;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].Shape is { } shape && tree.Proxies.Contains(shape))
            {
                n++;
            }
        }

        return n;
    }
}
