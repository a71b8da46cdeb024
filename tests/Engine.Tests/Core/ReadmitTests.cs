/*
 * Checks what happens to roots kept across a scene load once Scenes.Readmit takes them back. Each
 * Recorder adds its object's name to the static Order list when updated, so after one frame the
 * list is the run order. The tests empty it just before the frame they measure, because earlier
 * frames write to it too.
 */
using Fletchline.Engine;

namespace Fletchline.Engine.Tests.Core;

/// <summary>Objects kept across a load and taken back into the next scene run and are found as if made then.</summary>
public sealed class ReadmitTests : EngineFixture
{
    private static readonly List<string> Order = new();

    public ReadmitTests()
    {
        // xUnit builds the class anew for each test, but the static list lives on, so names from
        // the last test must go.
        Order.Clear();
        Runtime.SceneSource = new FakeScenes();
        Runtime.LoadSceneNow(0);
    }

    private static SceneObject Stepper(string name, Transform? parent = null)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent, false);
        obj.AddComponent<Recorder>();
        return obj;
    }

    [Fact]
    public void ReadmittedRootsRunAfterWhatWasMadeBeforeThemInTheOrderGiven()
    {
        // Two kept roots, each with a child, made before the scene's own object.
        var a = Stepper("a");
        Stepper("a child", a.Transform);
        var b = Stepper("b");
        Stepper("b child", b.Transform);
        EngineObject.KeepAcrossLoads(a);
        EngineObject.KeepAcrossLoads(b);
        Scenes.Load(1);
        Frames(1);
        Stepper("scene's");
        Frames(1);
        Order.Clear();
        Frames(1);
        Assert.Equal(new[] { "a", "a child", "b", "b child", "scene's" }, Order);

        // The roots go in as b, a, the reverse of their making, so the expected order can only
        // come from the argument.
        Scenes.Readmit(new[] { b, a });
        Stepper("made after");
        Order.Clear();
        Frames(1);
        Assert.Equal(new[] { "scene's", "b", "b child", "a", "a child", "made after" }, Order);
        Assert.Same(Scenes.Active, a.Scene);
        Assert.Same(Scenes.Active, a.Transform.GetChild(0).SceneObject.Scene);
        Assert.Equal(new[] { "scene's", "b", "b child", "a", "a child", "made after" }, SceneObject.FindAllOfType<Recorder>().Select(r => r.Name));

        // Back in the scene, they go with it.
        Scenes.Load(0);
        Frames(1);
        // The variable still holds a reference; it is the object's conversion to bool that turns
        // false once it is destroyed.
        Assert.False(a);
        Assert.False(b);
    }

    [Fact]
    public void OnlyLiveRootsAreTakenAndEachOnce()
    {
        var a = Stepper("a");
        var child = Stepper("child", a.Transform);
        var gone = Stepper("gone");
        EngineObject.KeepAcrossLoads(a);
        EngineObject.DestroyImmediate(gone);
        Scenes.Load(1);
        Frames(1);
        Stepper("scene's");

        // One live root given twice, a child and a destroyed object: the child still runs once,
        // through its parent.
        Scenes.Readmit(new[] { a, a, child, gone });
        Order.Clear();
        Frames(1);
        Assert.Equal(new[] { "scene's", "a", "child" }, Order);
        Assert.Same(Scenes.Active, a.Scene);
    }

    private sealed class Recorder : Component
    {
        protected internal override void OnUpdate() => Order.Add(Name);
    }
}
