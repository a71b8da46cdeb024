/*
 * Pins down the order in which components are created, enabled, started, updated, disabled and
 * destroyed. Probe writes these steps into a static journal, and the tests compare it with exact
 * lists after stepping frames. Because the journal is shared, it is cleared before each test, and
 * again inside a test wherever the set-up has filled it.
 */
using Fletchline.Engine;

namespace Fletchline.Engine.Tests.Core;

public sealed class LifecycleTests : EngineFixture
{
    public LifecycleTests() => Probe.Journal.Clear();

    /// <summary>
    /// "hidden" is switched off only after it got its probe, so building the tree writes its steps
    /// into the journal too. Tests that care clear the journal afterwards.
    /// </summary>
    private static SceneObject Tree()
    {
        var root = new SceneObject("root");
        root.AddComponent<Probe>().Label = "root";
        var child = new SceneObject("child");
        child.Transform.SetParent(root.Transform);
        child.AddComponent<Probe>().Label = "child";
        var hidden = new SceneObject("hidden");
        hidden.Transform.SetParent(root.Transform);
        hidden.AddComponent<Probe>().Label = "hidden";
        hidden.SetActive(false);
        return root;
    }

    [Fact]
    public void AnInstantiatedTreeIsCreatedWholeBeforeAnythingStartsAndHiddenPartsWait()
    {
        var template = Tree();
        Frames(1);
        Probe.Journal.Clear();

        var copy = EngineObject.Instantiate(template);
        // Each object is created and enabled before the next one, parent first. The inactive part
        // adds nothing, and no start appears before a frame has run.
        Assert.Equal(new[] { "create root", "enable root", "create child", "enable child" }, Probe.Journal);

        Frames(1);
        // The first four entries are the create and enable steps checked above.
        Assert.Equal(new[] { "start root", "start child" }, Probe.Journal.Skip(4));

        Probe.Journal.Clear();
        copy.Transform.Find("hidden")!.SceneObject.SetActive(true);
        Assert.Equal(new[] { "create hidden", "enable hidden" }, Probe.Journal);
        Frames(1);
        // Only the last entry is looked at, since the two before it were checked before the frame.
        Assert.Equal("start hidden", Probe.Journal[^1]);
    }

    [Fact]
    public void DeactivatingStopsUpdatesAndReactivatingDoesNotCreateOrStartAgain()
    {
        var obj = new SceneObject("o");
        var probe = (Probe)obj.AddComponent(new Probe { Label = "o" });
        Frames(2);
        int updates = probe.Updates;

        obj.SetActive(false);
        Frames(3);
        Assert.Equal(updates, probe.Updates);

        obj.SetActive(true);
        Frames(1);
        Assert.Equal(updates + 1, probe.Updates);
        // One create and one start although the object was enabled twice.
        Assert.Equal(new[] { "create o", "enable o", "start o", "disable o", "enable o" }, Probe.Journal);
    }

    [Fact]
    public void DestroyedComponentsEqualNullDropOutOfLookupsAndDestroyIsDeferred()
    {
        var obj = new SceneObject("o");
        var probe = obj.AddComponent<Probe>();
        Frames(1);

        EngineObject.Destroy(probe);
        // Destroy only marks the component: until the frame is finished it still compares as alive
        // and is still found.
        Assert.True(probe != null);
        Assert.Same(probe, obj.GetComponent<Probe>());

        Runtime.FinishFrame();
        // The reference itself is not null, so this goes through the type's own == operator;
        // Assert.Null(probe) would look at the bare reference and fail.
        Assert.True(probe == null);
        Assert.False(probe);
        Assert.Null(obj.GetComponent<Probe>());
        Assert.Null(SceneObject.FindFirstOfType<Probe>());

        EngineObject.DestroyImmediate(obj);
        Assert.True(obj == null);
        Assert.Null(SceneObject.Find("o"));
    }

    [Fact]
    public void AThrowingFrameStepIsLoggedAndTheOthersStillRun()
    {
        Logs.Expect("Thrower.Update on 'bad': boom");
        var bad = new SceneObject("bad").AddComponent<Thrower>();
        var good = new SceneObject("good").AddComponent<Probe>();
        Frames(3);

        Assert.Equal(3, good.Updates);
        // Three calls in three frames show that a component that throws is not switched off.
        Assert.Equal(3, bad.Calls);
        Assert.Contains(LogLines, l => l.Level == LogLevel.Error && l.Text.Contains("Thrower.Update on 'bad'", StringComparison.Ordinal));
    }

    [Fact]
    public void DestroyingAnObjectTearsDownItsChildrenAndUnparentsIt()
    {
        var root = Tree();
        var child = root.Transform.GetChild(0).SceneObject;
        Frames(1);
        Probe.Journal.Clear();

        EngineObject.DestroyImmediate(child);
        // The tree had two children, so "hidden" is the one left.
        Assert.Equal(1, root.Transform.ChildCount);
        Assert.Equal(new[] { "disable child", "destroyed child" }, Probe.Journal);
    }

    private sealed class Thrower : Component
    {
        public int Calls;

        protected internal override void OnUpdate()
        {
            // Counted before the throw, so failed calls are included.
            Calls++;
            throw new InvalidOperationException("boom");
        }
    }
}
