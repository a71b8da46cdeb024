/*
 * Checks the transform tree: world and local poses, scale down a chain of parents, child order,
 * and lookups along the tree. Most tests build a few named objects, change one link or value, and
 * compare the result with numbers worked out by hand. The last test instead runs a long series of
 * moves beside plain lists that mirror what each parent should hold.
 */
using System.Numerics;
using Fletchline.Engine;

namespace Fletchline.Engine.Tests.Core;

public sealed class TransformTests : EngineFixture
{
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void ParentingKeepsTheWorldPoseOrTheLocalValuesAsAsked()
    {
        var parent = new SceneObject("p").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.Rotation = Rotations.Euler(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);

        var keep = new SceneObject("keep").Transform;
        keep.Position = new Vector3(10, 0, 4);
        keep.SetParent(parent, worldPositionStays: true);
        Near(new Vector3(10, 0, 4), keep.Position);
        // The world offset from the parent is (0, 0, 4). Undoing the 90 degree turn, which takes
        // -X to +Z, gives (-4, 0, 0), and undoing the scale of 2 gives (-2, 0, 0).
        Near(new Vector3(-2, 0, 0), keep.LocalPosition);

        var local = new SceneObject("local").Transform;
        local.Position = new Vector3(0, 0, 1);
        local.SetParent(parent, worldPositionStays: false);
        Near(new Vector3(0, 0, 1), local.LocalPosition);
        Near(new Vector3(12, 0, 0), local.Position); // +Z turned to +X, doubled

        parent.Position += new Vector3(0, 5, 0);
        Near(new Vector3(12, 5, 0), local.Position);
    }

    [Fact]
    public void AxesPointsAndDirectionsFollowTheRotationAndScale()
    {
        var t = new SceneObject("t").Transform;
        t.Rotation = Rotations.Euler(0, 90, 0);
        t.LocalScale = new Vector3(3, 3, 3);
        Near(Vector3.UnitX, t.Forward);
        Near(-Vector3.UnitZ, t.Right);
        Near(Vector3.UnitY, t.Up);
        Near(new Vector3(3, 0, 0), t.TransformPoint(Vector3.UnitZ));
        // A direction is turned but not scaled, so it keeps length 1 where the point above lands
        // at 3.
        Near(Vector3.UnitX, t.TransformDirection(Vector3.UnitZ));
        Near(Vector3.UnitZ, t.InverseTransformPoint(new Vector3(3, 0, 0)));
    }

    [Fact]
    public void LossyScaleFollowsEveryChangeUpTheChainAsItIsKeptBetweenReads()
    {
        var root = new SceneObject("root").Transform;
        var mid = new SceneObject("mid").Transform;
        var leaf = new SceneObject("leaf").Transform;
        var other = new SceneObject("other").Transform;
        mid.SetParent(root, worldPositionStays: false);
        leaf.SetParent(mid, worldPositionStays: false);
        leaf.LocalScale = new Vector3(1, 2, 3);
        // Reading here, before any parent changes, lets a kept value exist that the later changes
        // must replace.
        Near(new Vector3(1, 2, 3), leaf.LossyScale);

        root.LocalScale = new Vector3(2, 2, 2);
        Near(new Vector3(2, 4, 6), leaf.LossyScale);

        // Two changes with no read between: the leaf is still marked from the first when the second comes.
        mid.LocalPosition = new Vector3(0, 1, 0);
        root.LocalScale = new Vector3(3, 3, 3);
        Near(new Vector3(3, 6, 9), leaf.LossyScale);
        Near(new Vector3(3, 3, 3), mid.LossyScale);

        other.LocalScale = new Vector3(0.5f, 0.5f, 0.5f);
        leaf.SetParent(other, worldPositionStays: false);
        Near(new Vector3(0.5f, 1, 1.5f), leaf.LossyScale);

        leaf.SetParent(null, worldPositionStays: true);
        // The scale of the lost parent moves into the local scale: (1, 2, 3) times 0.5 becomes
        // (0.5, 1, 1.5), so the world scale stays as it was.
        Near(new Vector3(0.5f, 1, 1.5f), leaf.LossyScale);
        Near(new Vector3(0.5f, 1, 1.5f), leaf.LocalScale);
    }

    /// <summary>
    /// Angles outside the range come back by a full turn: -90 as 270, 370 as 10. A pitch of -90 is
    /// also the pole where yaw and roll turn about the same axis, and the other two angles must
    /// still read 0 there.
    /// </summary>
    [Theory]
    [InlineData(-90f, 0f, 0f, 270f, 0f, 0f)]
    [InlineData(0f, -30f, 0f, 0f, 330f, 0f)]
    [InlineData(10f, 370f, 5f, 10f, 10f, 5f)]
    public void EulerAnglesReadBackInZeroTo360(float x, float y, float z, float ex, float ey, float ez)
    {
        var t = new SceneObject("t").Transform;
        t.LocalEulerAngles = new Vector3(x, y, z);
        Near(new Vector3(ex, ey, ez), t.LocalEulerAngles, 1e-2f);
    }

    [Fact]
    public void ChildOrderAndLookupsByPathAndSiblingIndex()
    {
        var root = new SceneObject("root").Transform;
        var a = new SceneObject("a").Transform;
        var b = new SceneObject("b").Transform;
        var c = new SceneObject("c").Transform;
        a.SetParent(root);
        b.SetParent(root);
        c.SetParent(b);
        Assert.Same(a, root.GetChild(0));
        Assert.Same(c, root.Find("b/c"));

        b.SetAsFirstSibling();
        Assert.Same(b, root.GetChild(0));
        Assert.Equal(1, a.GetSiblingIndex());

        // The chain goes from c to b to root to null, so this call is SetParent(null).
        c.SetParent(c.Parent!.Parent!.Parent); // back to the scene root
        Assert.Null(c.Parent);
        Assert.Contains(c.SceneObject, Scenes.Active.RootObjects);
    }

    [Fact]
    public void ParentingUnderItsOwnChildIsRefused()
    {
        Logs.Expect("Cannot parent 'a' under its own child 'b'");
        var a = new SceneObject("a").Transform;
        var b = new SceneObject("b").Transform;
        b.SetParent(a);
        a.SetParent(b);
        // The refused call reports through the log and leaves a without a parent; it does not
        // throw.
        Assert.Null(a.Parent);
        Assert.Contains(LogLines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void ComponentLookupsWalkChildrenAndParentsAndSkipInactiveParts()
    {
        var root = new SceneObject("root");
        var child = new SceneObject("child");
        child.Transform.SetParent(root.Transform);
        var probe = child.AddComponent<Probe>();
        Assert.Same(probe, root.GetComponentInChildren<Probe>());
        // The search upwards begins at the component's own object, so it finds the child's
        // transform and not the root's.
        Assert.Same(child.Transform, probe.GetComponentInParent<Transform>());

        child.SetActive(false);
        Assert.Null(root.GetComponentInChildren<Probe>());
        Assert.Same(probe, root.GetComponentInChildren<Probe>(includeInactive: true));
        Assert.Null(SceneObject.FindFirstOfType<Probe>());
        Assert.Same(probe, SceneObject.FindFirstOfType<Probe>(includeInactive: true));
    }
    [Fact]
    public void ChildListsSharingTheRuntimesStorageKeepTheirOwnChildrenInOrder()
    {
        // Three parents grow, shrink and reorder their children in turns, one of them is destroyed with
        // its children, and a fourth grows after it: storage handed from list to list must never be in
        // two lists at once. Each parent's children are checked against a plain list after every move.
        var parents = new Transform[4];
        // Mirrors the child order expected of each parent. Every change to a parent must be made
        // here too before Check runs.
        var model = new List<Transform>[4];
        for (int p = 0; p < parents.Length; p++)
        {
            parents[p] = new SceneObject("p" + p).Transform;
            model[p] = new List<Transform>();
        }

        // A stack of children without a parent: Move takes from its end and Free puts back there,
        // so the children freed last are the first to be used again.
        var loose = new List<Transform>();
        for (int k = 0; k < 90; k++)
        {
            loose.Add(new SceneObject("c" + k).Transform);
        }

        // Compares count and order for each parent still alive. Destroyed parents are skipped, as
        // their model lists still hold the old children.
        void Check()
        {
            for (int p = 0; p < parents.Length; p++)
            {
                if (EngineObject.IsAlive(parents[p].SceneObject))
                {
                    Assert.Equal(model[p], Enumerable.Range(0, parents[p].ChildCount).Select(parents[p].GetChild));
                }
            }
        }

        void Move(int count, int to)
        {
            for (int k = 0; k < count && loose.Count > 0; k++)
            {
                var c = loose[^1];
                loose.RemoveAt(loose.Count - 1);
                c.SetParent(parents[to]);
                model[to].Add(c);
                Check();
            }
        }

        void Free(int from, int count, bool fromFront)
        {
            for (int k = 0; k < count && model[from].Count > 0; k++)
            {
                // Taking from the front or the middle makes the children behind the gap close up;
                // with 39 children the middle one is index 19.
                var c = fromFront ? model[from][0] : model[from][model[from].Count / 2];
                c.SetParent(null);
                model[from].Remove(c);
                loose.Add(c);
                Check();
            }
        }

        // Parent 0 grows to 40 children and shrinks to 4 before parent 1 grows from 9 to 39, so
        // one list grows after another has given up room. The 90 children are enough for each Move
        // to run its full count.
        Move(40, 0);
        Move(9, 1);
        // Child 3 goes to the front and the three before it shift back by one, which the model
        // copies by a tuple assignment that reads its right side before writing.
        parents[0].GetChild(3).SetAsFirstSibling();
        (model[0][0], model[0][1], model[0][2], model[0][3]) = (model[0][3], model[0][0], model[0][1], model[0][2]);
        Check();
        Free(0, 36, fromFront: true);
        Move(30, 1);
        Move(12, 2);
        Free(1, 35, fromFront: false);
        model[2][5].SetSiblingIndex(0);
        // The model is not yet changed, so index 5 still names the child that was just moved.
        var moved = model[2][5];
        model[2].RemoveAt(5);
        model[2].Insert(0, moved);
        Check();

        // Its 12 children die with it and never return to the loose stack, so the moves below use
        // only living ones.
        EngineObject.DestroyImmediate(parents[2].SceneObject);
        Assert.All(model[2], c => Assert.False(EngineObject.IsAlive(c.SceneObject)));
        Move(20, 3);
        Move(10, 0);
        Free(3, 20, fromFront: true);
        Move(5, 1);
        Check();
        Assert.Equal(new[] { 0, 1, 3 }, Enumerable.Range(0, 4).Where(p => EngineObject.IsAlive(parents[p].SceneObject)));
    }
}
