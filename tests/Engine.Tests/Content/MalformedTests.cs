/*
 * Checks how broken content is reported, and what survives it. A fault in the structure, such as
 * bad JSON, an unknown component type or a missing template, stops the load with a
 * ContentException, while a fault in one value is logged as one line and skipped. Validate finds
 * the same faults without logging them or creating objects, and a scene switch during play logs
 * the failure and keeps the old scene. The constructor announces the expected error lines for this
 * class, since the documents are broken on purpose.
 */
using Fletchline.Engine;
using Fletchline.Engine.Content;
using static Fletchline.Engine.Tests.Content.TestTypes;

namespace Fletchline.Engine.Tests.Content;

public sealed class MalformedTests : ContentFixture
{
    // Every document here is broken on purpose.
    public MalformedTests() => ExpectContentErrors();

    /// <summary>Faults that stop the document: the load throws, naming the file and what is wrong.</summary>
    public static TheoryData<string, string[]> FatalCases() => new()
    {
        {
            """{"objects": [{"name": "A",, }]}""",
            new[] { "scenes/0_Test.json", "bad JSON at line 1" }
        },
        {
            """{"objects": [{"name": "Ui", "children": [{"name": "Panel", "components": [{"$type": "NoSuchThing"}]}]}]}""",
            new[] { "scenes/0_Test.json", "object 'Ui/Panel'", "component 'NoSuchThing'", "unknown type 'NoSuchThing'" }
        },
        {
            """{"objects": [{"name": "A", "components": [{"$type": "Settings"}]}]}""",
            new[] { "scenes/0_Test.json", "object 'A'", "'Settings' is not a kind of Component" }
        },
        {
            """{"objects": [{"name": "A", "components": [{"Count": 1}]}]}""",
            new[] { "scenes/0_Test.json", "object 'A'", "\"$type\"" }
        },
        {
            """{"objects": [{"template": "Missing", "name": "M"}]}""",
            new[] { "scenes/0_Test.json", "object 'M'", "unknown template 'Missing'" }
        },
        {
            """{"objects": [{"template": "Loop"}]}""",
            new[] { "templates/Loop.json", "object 'Loop/Inner'", "template 'Loop' contains an instance of itself" }
        },
        {
            """{"objects": [{"template": "SelfRoot"}]}""",
            new[] { "templates/SelfRoot.json", "template 'SelfRoot' contains an instance of itself" }
        },
        {
            """{"objects": [{"name": "A", "children": {"name": "B"}}]}""",
            new[] { "scenes/0_Test.json", "object 'A'", "\"children\" must be a list" }
        },
    };

    /// <summary>
    /// Each case gives a scene and the pieces its message must contain. Pieces rather than whole
    /// messages are compared, so the wording between them may change, but the file, the object path
    /// and the fault must stay.
    /// </summary>
    [Theory]
    [MemberData(nameof(FatalCases))]
    public void ABrokenDocumentFailsNamingFileObjectAndFault(string scene, string[] expected)
    {
        // Both templates are written for every case, though just two cases use them. Loop contains
        // itself as a child and SelfRoot is an instance of itself; without a check for cycles,
        // building either would not end.
        Write("templates/Loop.json", """{"name": "Loop", "children": [{"template": "Loop", "name": "Inner"}]}""");
        Write("templates/SelfRoot.json", """{"template": "SelfRoot"}""");
        Write("scenes/0_Test.json", scene);
        var library = Library();

        var ex = Assert.Throws<ContentException>(() => Runtime.LoadSceneNow(0));
        foreach (var part in expected)
        {
            Assert.Contains(part, ex.Message, StringComparison.Ordinal);
        }

        // Nothing of the broken scene is left behind, and the same fault shows in validation.
        Assert.DoesNotContain(Runtime.TemplateScene.RootObjects, o => o.Name is "A" or "Ui" or "M");
        // One single line has to hold all the expected pieces; pieces scattered over several
        // faults do not count. The self-containing templates are on disk in every case, so
        // validation may list further lines, which this check lets pass.
        Assert.Contains(library.Validate(), line => expected.All(part => line.Contains(part, StringComparison.Ordinal)));
    }

    /// <summary>Faults in one value: one error line naming file, object, component and field; the rest loads.</summary>
    public static TheoryData<string, string> SkippedCases() => new()
    {
        { "\"Flag\": \"yes\"", "object 'Root/P', component 'ValueProbe', field 'Flag': expected a bool, got \"yes\"" },
        { "\"Cuont\": 3", "object 'Root/P', component 'ValueProbe', field 'Cuont': unknown field on ValueProbe" },
        { "\"Count\": 2.5", "field 'Count': expected a whole number, got 2.5" },
        { "\"Kind\": \"Sun\"", "field 'Kind': 'Sun' is not a LightKind (Directional, Point)" },
        { "\"Kind\": \"Point|Directional\"", "field 'Kind': LightKind is not a flags type" },
        { "\"V3\": [1, 2]", "field 'V3': expected [x, y, z], got a list of 2" },
        { "\"Tint\": \"red\"", "field 'Tint': expected a colour" },
        { "\"Numbers\": [1, \"two\"]", "field 'Numbers[1]': expected a whole number, got \"two\"" },
        { "\"Record\": {\"Lives\": 1, \"Lifes\": 2}", "field 'Record.Lifes': unknown field on Settings" },
        { "\"Shapes\": [{\"Radius\": 1}]", "field 'Shapes[0]': Shape is abstract; name the kind with \"$type\"" },
        { "\"Shapes\": [{\"$type\": \"Settings\"}]", "field 'Shapes[0]': type 'Settings' is not a kind of Shape" },
        { "\"Target\": {\"ref\": \"Root/Nope\"}", "field 'Target': no object 'Root/Nope' in this document" },
        { "\"LightRef\": {\"ref\": \"Root\"}", "field 'LightRef': object 'Root' has no Light component" },
        { "\"Target\": {\"template\": \"Nope\"}", "field 'Target': template 'Nope': unknown template 'Nope'" },
        { "\"Target\": \"Root\"", "field 'Target': expected {\"ref\": \"path/to/object\"} or {\"template\": \"Name\"}, got \"Root\"" },
        { "\"Positive\": -1", "field 'Positive': the value was refused: must not be negative" },
    };

    /// <summary>
    /// Each case is one faulty "field": value pair and the text its error line must contain. Nested
    /// faults are named by their path within the component, such as 'Numbers[1]' or 'Record.Lifes'.
    /// </summary>
    [Theory]
    [MemberData(nameof(SkippedCases))]
    public void ABadValueIsLoggedOnceAndSkipped(string badField, string expected)
    {
        // The double dollar sign makes {{badField}} the inserted part and leaves single braces as
        // plain JSON. The bad field sits between Label and Speed, so both being set proves that
        // reading went on after the fault.
        LoadScene($$"""
            {"objects": [{"name": "Root", "children": [
              {"name": "P", "components": [{"$type": "ValueProbe", "Label": "before", {{badField}}, "Speed": 4}]}]}]}
            """);

        // Single also fails on a second line, so a fault must not be reported again by a later
        // step, such as the one that resolves references.
        var line = Assert.Single(Errors);
        Assert.Contains("scenes/0_Test.json: ", line, StringComparison.Ordinal);
        Assert.Contains(expected, line, StringComparison.Ordinal);
        var probe = Obj("Root/P").GetComponent<ValueProbe>()!;
        Assert.Equal(("before", 4f), (probe.Label, probe.Speed));
    }

    [Fact]
    public void AnUnknownTemplateInAListCostsOnlyItsEntry()
    {
        Write("templates/T.json", """{"name": "T"}""");
        LoadScene("""
            {"objects": [{"name": "Root", "children": [
              {"name": "P", "components": [{"$type": "ValueProbe", "Targets": [{"template": "T"}, {"template": "Nope"}, {"template": "T"}]}]}]}]}
            """);

        var line = Assert.Single(Errors);
        Assert.Contains("field 'Targets[1]': template 'Nope': unknown template 'Nope'", line, StringComparison.Ordinal);
        var targets = Obj("Root/P").GetComponent<ValueProbe>()!.Targets!;
        // The bad entry stays as null in its place instead of being dropped, so the entries after
        // it keep their index. Code that reads such a list must expect nulls.
        Assert.Equal(3, targets.Count);
        Assert.Null(targets[1]);
        Assert.Equal("T", targets[0]!.Name);
        // Both good entries name the same template and so share one object.
        Assert.Same(targets[0], targets[2]);
    }

    [Fact]
    public void BadObjectKeysAndOverridesAreLoggedAndSkipped()
    {
        Write("templates/T.json", """{"name": "T", "components": [{"$type": "ValueProbe"}], "children": [{"name": "Body"}]}""");
        // Object A has three faults: a misspelt key, an unknown layer and a scale of two numbers.
        // The overrides of T add four: a missing child, an unknown field, a component that Body
        // lacks and an unknown object key. That makes the seven lines expected below.
        LoadScene("""
            {"objects": [
              {"name": "A", "positon": [1, 2, 3], "layer": "NoSuchLayer", "scale": [1, 2]},
              {"template": "T", "overrides": {"Leg/ValueProbe.Count": 1, "ValueProbe.Cuont": 1, "Body/Light.Intensity": 1, "Body/wobble": 1}}]}
            """);

        Assert.Equal(7, Errors.Count);
        Assert.Contains(Errors, l => l.EndsWith("object 'A': unknown key 'positon' (an object has name, active, layer, tag, position, rotation, scale, rect, components, children, template, overrides)", StringComparison.Ordinal));
        Assert.Contains(Errors, l => l.Contains("object 'A', field 'layer': unknown layer 'NoSuchLayer'", StringComparison.Ordinal));
        Assert.Contains(Errors, l => l.Contains("object 'A', field 'scale': expected [x, y, z]", StringComparison.Ordinal));
        Assert.Contains(Errors, l => l.Contains("object 'T': override 'Leg/ValueProbe.Count': the instance has no object 'Leg'", StringComparison.Ordinal));
        Assert.Contains(Errors, l => l.Contains("object 'T', component 'ValueProbe', field 'Cuont': unknown field", StringComparison.Ordinal));
        Assert.Contains(Errors, l => l.Contains("object 'T/Body', component 'Light', field 'Intensity': the object has no such component", StringComparison.Ordinal));
        Assert.Contains(Errors, l => l.Contains("object 'T/Body': override 'Body/wobble'", StringComparison.Ordinal));
        // The misspelt "positon" must not be taken for "position", so A stays at the origin.
        Assert.Equal(System.Numerics.Vector3.Zero, Obj("A").Transform.LocalPosition);
    }

    [Fact]
    public void ValidationCollectsEveryFaultWithoutLoggingOrCreating()
    {
        LifeProbe.Journal.Clear();
        Write("scenes/0_Good.json", """{"objects": [{"name": "G", "components": [{"$type": "LifeProbe"}]}]}""");
        // Two faults in one component: both must be listed, which shows that validation goes on
        // after the first.
        Write("scenes/1_Bad.json", """{"objects": [{"name": "B", "components": [{"$type": "ValueProbe", "Flag": 1, "Mat": "NoSuchMaterial"}]}]}""");
        // Index 3 without an index 2 makes the gap; the file itself is valid.
        Write("scenes/3_Gap.json", """{"objects": []}""");
        Write("scenes/readme.json", "{}");
        Write("resources/broken.json", """{"Material": {"M": {"Colour": "#FFFFFF"}}}""");
        var library = Library();
        // Cleared after the library is attached, so that the empty error list below speaks for
        // Validate alone.
        Logs.Clear();

        var faults = library.Validate();

        Assert.Empty(Errors);
        Assert.Empty(LifeProbe.Journal);
        Assert.Empty(Runtime.TemplateScene.RootObjects);
        // The five are the misnamed readme.json, the missing index 2, the unknown Colour field,
        // and Flag and Mat in the second scene. An exact count also catches faults reported twice
        // or made up for the good files.
        Assert.Equal(5, faults.Count);
        Assert.Contains(faults, l => l.Contains("scenes/readme.json: a scene file is named \"N_Name.json\"", StringComparison.Ordinal));
        Assert.Contains(faults, l => l.Contains("scenes: no scene file for index 2", StringComparison.Ordinal));
        Assert.Contains(faults, l => l.Contains("resources/broken.json: Material 'M', field 'Colour': unknown field on Material", StringComparison.Ordinal));
        Assert.Contains(faults, l => l.Contains("scenes/1_Bad.json: object 'B', component 'ValueProbe', field 'Flag': expected a bool, got 1", StringComparison.Ordinal));
        Assert.Contains(faults, l => l.Contains("field 'Mat': no Material named 'NoSuchMaterial'", StringComparison.Ordinal));
        // The count is the highest index plus one, 3 + 1 = 4, so the gap at 2 is included and
        // readme.json is not. It is therefore no proof that each index below it has a file.
        Assert.Equal(4, library.SceneCount);
        Assert.Equal(("Good", "Bad"), (library.SceneName(0), library.SceneName(1)));
    }

    [Fact]
    public void ASceneSwitchToABrokenSceneIsLoggedAndRecordedAndTheOldSceneKept()
    {
        Write("scenes/0_Good.json", """{"objects": [{"name": "G"}]}""");
        Write("scenes/1_Bad.json", """{"objects": [{"name": "B", "components": [{"$type": "Nope"}]}]}""");
        Library();
        Runtime.LoadSceneNow(0);

        // Load only asks for the switch, which happens during the next frame. There is no caller
        // left to catch an exception there, so the failure is logged and kept in SceneFailure,
        // unlike LoadSceneNow, which throws.
        Scenes.Load(1);
        Runtime.Frame(1f / 60f);

        Assert.Contains(Errors, l => l.Contains("scenes/1_Bad.json, line 1: object 'B', component 'Nope': unknown type 'Nope'", StringComparison.Ordinal));
        // The new scene has to be built before the old one is given up; otherwise the failed
        // switch would leave neither, and G could not be found.
        Assert.Equal(0, Scenes.Active.Index);
        Assert.NotNull(SceneObject.Find("G"));
        var failure = Assert.IsType<SceneLoadFailure>(Runtime.SceneFailure);
        Assert.Equal(1, failure.Index);
        Assert.EndsWith("scenes/1_Bad.json", failure.File, StringComparison.Ordinal);
        Assert.Equal(1, failure.Line);
    }

    /// <summary>Where a fault that stops a document sits: its file and line, for the message a person reads.</summary>
    public static TheoryData<string, string, int> LocatedCases() => new()
    {
        // Cut short: the reader's own position.
        { "{\n  \"objects\": [\n    {\"name\": \"A\"},\n    {\"name\": \"B\", \"comp", "scenes/0_Test.json", 4 },

        // A broken child: the line of that child, not of its parent.
        { "{\"objects\": [\n  {\"name\": \"Ui\", \"children\": [\n    {\"name\": \"Ok\"},\n    {\"name\": \"Panel\",\n     \"components\": [{\"$type\": \"NoSuchThing\"}]}]}]}", "scenes/0_Test.json", 4 },

        // A missing template behind comments and other objects.
        { "// the test scene\n{\"objects\": [\n  {\"name\": \"A\"},\n\n  {\"template\": \"Missing\", \"name\": \"M\"}]}", "scenes/0_Test.json", 5 },

        // A fault inside a template names the template's own line, and the scene's line of the instance.
        { "{\"objects\": [\n  {\"name\": \"A\"},\n  {\"template\": \"Broken\"}]}", "scenes/0_Test.json", 3 },
    };

    [Theory]
    [MemberData(nameof(LocatedCases))]
    public void ABrokenDocumentNamesTheLineOfTheFault(string scene, string file, int line)
    {
        Write("templates/Broken.json", "{\"name\": \"Broken\", \"children\": [\n  {\"name\": \"Fine\"},\n  {\"name\": \"Bad\", \"components\": [{\"$type\": \"Nope\"}]}]}");
        Write("scenes/0_Test.json", scene);
        Library();

        var ex = Assert.Throws<ContentException>(() => Runtime.LoadSceneNow(0));

        // For a fault inside a template, File and Line still point to the scene and its instance,
        // while the template's own place is given in the message.
        Assert.EndsWith(file, ex.File, StringComparison.Ordinal);
        Assert.Equal(line, ex.Line);
        Assert.Contains(file, ex.Message, StringComparison.Ordinal);
        Assert.Contains($"line {line}", ex.Message, StringComparison.Ordinal);
        // Matches just the last case, the one scene that uses the Broken template. Its message
        // must name both places, so that a reader can go from the instance to the faulty child.
        if (scene.Contains("Broken", StringComparison.Ordinal))
        {
            Assert.Contains("templates/Broken.json, line 3: object 'Broken/Bad'", ex.Message, StringComparison.Ordinal);
        }
    }
}
