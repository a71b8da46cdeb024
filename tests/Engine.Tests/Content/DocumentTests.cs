/*
 * Checks that well-formed scene and template documents become the right objects: overrides,
 * references, child order, life cycle and enabled state. The tests write JSON into the fixture's
 * temporary content folder, load it as scene 0 and look objects up by path. Most also require an
 * empty error list, because a bad value is logged and skipped rather than thrown and could
 * otherwise pass unnoticed. ValueProbe holds the fields to be filled, and LifeProbe journals the
 * order of its callbacks.
 */
using System.Numerics;
using Fletchline.Engine;
using static Fletchline.Engine.Tests.Content.TestTypes;

namespace Fletchline.Engine.Tests.Content;

public sealed class DocumentTests : ContentFixture
{
    /// <summary>
    /// References here are relative to the template's root, so "Body" has no "Enemy/" in front; in
    /// a scene document a path starts at a top-level object. Lives and Speed are left out, so the
    /// tests see the defaults 3 and 1 for them.
    /// </summary>
    private const string EnemyTemplate = """
        {"name": "Enemy", "components": [{"$type": "ValueProbe", "Count": 1, "Target": {"ref": "Body"},
                                          "Other": {"ref": "Body", "component": "ValueProbe"}}],
         "children": [
           {"name": "Body", "components": [{"$type": "ValueProbe", "Label": "body", "Mat": null}]},
           {"name": "Tail", "position": [0, 0, -1]}]}
        """;

    [Fact]
    public void ATemplateInstanceTakesItsOverridesAndLeavesTheTemplateAlone()
    {
        Write("templates/Enemy.json", EnemyTemplate);
        // An override key is an optional child path, a component and a field, which may go into a
        // nested value as in "Record.Lives". Without a component, as in "Tail/active", it sets a
        // key of the object itself. The second instance has no overrides or name and serves as the
        // control: it must keep the template's values and takes the name "Enemy".
        var library = LoadScene("""
            {"objects": [
              {"template": "Enemy", "name": "E1", "position": [1, 2, 3], "overrides": {
                 "ValueProbe.Count": 5,
                 "ValueProbe.Record.Lives": 9,
                 "Body/ValueProbe.Label": "big",
                 "Tail/active": false,
                 "Body/ValueProbe.$enabled": false},
               "children": [{"name": "Hat"}]},
              {"template": "Enemy"}]}
            """);

        Assert.Empty(Errors);
        var e1 = Obj("E1").GetComponent<ValueProbe>()!;
        // Overriding Lives alone must leave its neighbour Speed at 1, so the nested record is
        // changed in place and not replaced.
        Assert.Equal((5, 9, 1f), (e1.Count, e1.Record.Lives, e1.Record.Speed));
        Assert.Equal("big", Obj("E1/Body").GetComponent<ValueProbe>()!.Label);
        Assert.False(Obj("E1/Body").GetComponent<ValueProbe>()!.Enabled);
        Assert.True(Obj("Enemy/Body").GetComponent<ValueProbe>()!.Enabled);
        Assert.False(Obj("E1/Tail").ActiveSelf);
        Assert.Equal(new Vector3(1, 2, 3), Obj("E1").Transform.LocalPosition);
        // Children listed on the instance come after those of the template.
        Assert.Equal(new[] { "Body", "Tail", "Hat" }, ChildNames(Obj("E1")));

        // References inside the instance point inside the instance.
        Assert.Same(Obj("E1/Body"), e1.Target);
        Assert.Same(Obj("E1/Body").GetComponent<ValueProbe>(), e1.Other);

        var plain = Obj("Enemy").GetComponent<ValueProbe>()!;
        Assert.Equal((1, 3), (plain.Count, plain.Record.Lives));
        Assert.Equal("body", Obj("Enemy/Body").GetComponent<ValueProbe>()!.Label);
        Assert.True(Obj("Enemy/Tail").ActiveSelf);

        // The instances were made from this cached object, so an override written to shared state,
        // such as the nested record, would show up here.
        var template = library.GetTemplate("Enemy");
        var tp = template.GetComponent<ValueProbe>()!;
        Assert.Equal((1, 3, "body"), (tp.Count, tp.Record.Lives, template.Transform.Find("Body")!.SceneObject.GetComponent<ValueProbe>()!.Label));
        Assert.True(template.Transform.Find("Tail")!.SceneObject.ActiveSelf);
        Assert.True(template.Scene.IsTemplateScene);
        Assert.Same(template, library.GetTemplate("Enemy"));

        // The copy's reference must move to its own Body; one still pointing at the template would
        // let a spawned object change every later copy.
        var copy = EngineObject.Instantiate(template);
        var cp = copy.GetComponent<ValueProbe>()!;
        Assert.Same(copy.Transform.Find("Body")!.SceneObject, cp.Target);
        Assert.True(copy.ActiveInHierarchy);
    }

    [Fact]
    public void TemplateFieldsAndNestedInstancesReachOtherTemplates()
    {
        Write("templates/Enemy.json", EnemyTemplate);
        // The same word does two jobs: as a field value, {"template": "Enemy"} refers to the
        // shared template itself, while as an entry in "children" it makes a new instance that can
        // take overrides.
        Write("templates/Spawner.json", """
            {"name": "Spawner", "components": [{"$type": "ValueProbe", "Target": {"template": "Enemy"},
                                                "Other": {"template": "Enemy", "component": "ValueProbe"}}],
             "children": [{"template": "Enemy", "name": "Preview", "overrides": {"ValueProbe.Count": 2}}]}
            """);
        Write("templates/BigEnemy.json", """{"template": "Enemy", "scale": 2, "overrides": {"ValueProbe.Count": 3}}""");
        var library = LoadScene("""{"objects": [{"template": "Spawner"}, {"template": "BigEnemy"}]}""");

        Assert.Empty(Errors);
        var spawner = Obj("Spawner").GetComponent<ValueProbe>()!;
        var enemy = library.GetTemplate("Enemy");
        Assert.Same(enemy, spawner.Target);
        Assert.Same(enemy.GetComponent<ValueProbe>(), spawner.Other);
        Assert.Equal(2, Obj("Spawner/Preview").GetComponent<ValueProbe>()!.Count);
        Assert.Same(Obj("Spawner/Preview/Body"), Obj("Spawner/Preview").GetComponent<ValueProbe>()!.Target);

        // A template made of another template with overrides: a variant named after its own file.
        var big = Obj("BigEnemy");
        Assert.Equal((3, new Vector3(2)), (big.GetComponent<ValueProbe>()!.Count, big.Transform.LocalScale));
        Assert.Same(Obj("BigEnemy/Body"), big.GetComponent<ValueProbe>()!.Target);
        // The variant set Count to 3 on its own copy; the base must still read 1.
        Assert.Equal(1, enemy.GetComponent<ValueProbe>()!.Count);
    }

    [Fact]
    public void ChildOrderAndReferencesAcrossTheDocumentAreKept()
    {
        // A refers to B and L, which come later in the document, so references can be resolved
        // only after the objects exist. No "component" key is given: the type of the field decides
        // whether the object, its Transform, its ValueProbe or its Light is stored.
        LoadScene("""
            {"objects": [
              {"name": "A", "components": [{"$type": "ValueProbe",
                 "Target": {"ref": "B/C"}, "TargetTransform": {"ref": "B"},
                 "Other": {"ref": "B/C"}, "LightRef": {"ref": "L"}}]},
              {"name": "B", "children": [{"name": "Z"}, {"name": "C", "components": [{"$type": "ValueProbe"}]}, {"name": "M"}]},
              {"name": "L", "components": [{"$type": "Light", "Kind": "Directional", "Intensity": 1.1}]}]}
            """);

        Assert.Empty(Errors);
        Assert.Equal(new[] { "A", "B", "L" }, Runtime.ActiveScene.RootObjects.Select(o => o.Name));
        Assert.Equal(new[] { "Z", "C", "M" }, ChildNames(Obj("B")));
        var a = Obj("A").GetComponent<ValueProbe>()!;
        Assert.Same(Obj("B/C"), a.Target);
        Assert.Same(Obj("B").Transform, a.TargetTransform);
        Assert.Same(Obj("B/C").GetComponent<ValueProbe>(), a.Other);
        Assert.Same(Obj("L").GetComponent<Light>(), a.LightRef);
    }

    [Fact]
    public void ALoadedSceneIsFilledThenCreatedThenStarted()
    {
        // The journal is static and may hold entries from an earlier test, so it has to be emptied
        // before the load.
        LifeProbe.Journal.Clear();
        Write("templates/T.json", """{"name": "T", "components": [{"$type": "LifeProbe", "Label": "t"}]}""");
        LoadScene("""
            {"objects": [
              {"name": "A", "components": [{"$type": "LifeProbe", "Label": "a"}], "children": [
                {"name": "B", "components": [{"$type": "LifeProbe", "Label": "b"}]}]},
              {"template": "T", "overrides": {"LifeProbe.Label": "t1"}},
              {"name": "Off", "active": false, "components": [{"$type": "LifeProbe", "Label": "off"}]}]}
            """);
        Runtime.Frame(1f / 60f);

        // The labels prove that fields, including the override "t1", are filled before the create
        // callback runs. Creation finishes for the whole scene before the first start. The
        // inactive object "Off" and the template's own "t" must leave no entry.
        Assert.Equal(new[] { "create a", "create b", "create t1", "start a", "start b", "start t1" }, LifeProbe.Journal);
    }

    [Fact]
    public void ADisabledComponentStaysDisabled()
    {
        LoadScene("""{"objects": [{"name": "P", "components": [{"$type": "Light", "$enabled": false, "Intensity": 2}]}]}""");
        var light = Obj("P").GetComponent<Light>()!;
        Assert.False(light.Enabled);
        Assert.Equal(2f, light.Intensity);
        // A disabled light still gets its fields, as Intensity shows, but must not be registered
        // with the renderer.
        Assert.Empty(Runtime.Systems.GetOrAdd<RenderWorld>().Lights);
    }

    private static string[] ChildNames(SceneObject obj)
    {
        var names = new string[obj.Transform.ChildCount];
        for (int i = 0; i < names.Length; i++)
        {
            names[i] = obj.Transform.GetChild(i).Name;
        }

        return names;
    }
}
