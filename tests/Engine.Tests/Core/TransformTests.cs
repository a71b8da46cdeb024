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
        Near(new Vector3(0.5f, 1, 1.5f), leaf.LossyScale);
        Near(new Vector3(0.5f, 1, 1.5f), leaf.LocalScale);
    }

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
        Assert.Same(child.Transform, probe.GetComponentInParent<Transform>());

        child.SetActive(false);
        Assert.Null(root.GetComponentInChildren<Probe>());
        Assert.Same(probe, root.GetComponentInChildren<Probe>(includeInactive: true));
        Assert.Null(SceneObject.FindFirstOfType<Probe>());
        Assert.Same(probe, SceneObject.FindFirstOfType<Probe>(includeInactive: true));
    }
}
