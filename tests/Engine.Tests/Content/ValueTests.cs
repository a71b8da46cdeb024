/*
 * Checks how JSON values become typed fields, assets and object settings when a scene is loaded.
 * The main theory puts one field and its JSON text into a one-object scene, loads it, and compares
 * what landed in ValueProbe with the expected value. The two facts after it cover what a single
 * field cannot show: assets found by name, and the keys of the object itself such as tag, pose and
 * rectangle. The gradient helpers at the end build expected values for the theory's table.
 */
using System.Numerics;
using Fletchline.Engine;
using static Fletchline.Engine.Tests.Content.TestTypes;

namespace Fletchline.Engine.Tests.Content;

public sealed class ValueTests : ContentFixture
{
    private static readonly float Inf = float.PositiveInfinity;

    /// <summary>
    /// Each row holds a ValueProbe member, raw JSON for it, and the expected value in the member's
    /// exact type. Some rows need working out. "#FF8000" has green 0x80 = 128, hence 128 / 255.
    /// Sides 6 is 2 + 4, Right and Top. Layer "Arrows" is number 8, so its mask is 1 &lt;&lt; 8 =
    /// 256, and together with "Default" at bit 0 it is 257. A null expectation means that the
    /// member must end up null.
    /// </summary>
    public static TheoryData<string, string, object?> Cases() => new()
    {
        { "Count", "42", 42 },
        { "Speed", "-1.5", -1.5f },
        { "Speed", "\"Infinity\"", Inf },
        { "Big", "1e300", 1e300 },
        { "Flag", "true", true },
        { "Label", "\"关卡 1\"", "关卡 1" },
        { "Kind", "\"Point\"", LightKind.Point },
        { "Kind", "\"point\"", LightKind.Point },
        { "Sides", "\"Left|Top\"", Sides.Left | Sides.Top },
        { "Sides", "6", Sides.Right | Sides.Top },
        { "V2", "[1, 2]", new Vector2(1, 2) },
        { "V3", "[1, 2, 3]", new Vector3(1, 2, 3) },
        { "V4", "[1, 2, 3, 4]", new Vector4(1, 2, 3, 4) },
        { "Turn", "[50, -30, 0]", Rotations.Euler(50, -30, 0) },
        { "Tint", "\"#FF8000\"", new Color(1f, 128 / 255f, 0f, 1f) },
        { "Tint", "\"#00000080\"", new Color(0f, 0f, 0f, 128 / 255f) },
        { "Tint", "[2, 0.5, 0, 1]", new Color(2f, 0.5f, 0f, 1f) },
        { "Curve", "[[0, 0, 0, 2], [1, 1, \"inf\", 0]]", new AnimationCurve(new Keyframe(0, 0, 0, 2), new Keyframe(1, 1, Inf, 0)) },
        { "Curve", "{\"keys\": [[0, 1], [2, 3]]}", new AnimationCurve(new Keyframe(0, 1), new Keyframe(2, 3)) },
        { "Fade", "[[0, \"#FF0000\"], [1, \"#0000FF80\"]]", Gradient2(new Color(1, 0, 0, 1), new Color(0, 0, 1, 128 / 255f)) },
        { "Fade", "{\"colors\": [[0, \"#FF0000\"], [1, \"#0000FF\"]], \"alphas\": [[0, 1], [1, 0.5]], \"mode\": \"Fixed\"}", Gradient3() },
        { "Numbers", "[3, 1, 2]", new List<int> { 3, 1, 2 } },
        { "Words", "[\"a\", \"b\"]", new[] { "a", "b" } },
        { "Record", "{\"Lives\": 5}", new Settings { Speed = 1f, Lives = 5 } },
        { "ByName", "{\"a\": 1, \"b\": 2.5}", new Dictionary<string, float> { ["a"] = 1f, ["b"] = 2.5f } },
        { "ByKind", "[[\"Point\", 2], [\"Directional\", 1]]", new Dictionary<LightKind, int> { [LightKind.Point] = 2, [LightKind.Directional] = 1 } },
        { "ByKind", "{\"Point\": 2}", new Dictionary<LightKind, int> { [LightKind.Point] = 2 } },
        { "Shapes", "[{\"$type\": \"Circle\", \"Radius\": 2}, {\"$type\": \"Square\", \"Id\": \"s\", \"Side\": 3}]", new List<Shape> { new Circle { Radius = 2 }, new Square { Id = "s", Side = 3 } } },
        { "Positive", "7", 7 },
        { "_hidden", "0.25", 0.25f },
        { "Mat", "null", null },
        { "Mask", "[\"Default\", \"Arrows\"]", new LayerMask(1 | (1 << 8)) },
        { "Mask", "\"Arrows\"", new LayerMask(1 << 8) },
        { "Mask", "-1", LayerMask.Everything },
    };

    public ValueTests()
    {
        // The "Arrows" rows and the object test look this layer up by name, so it has to be
        // registered before a scene loads; xunit runs this constructor anew for each case.
        Layers.Set(8, "Arrows");
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void EachKindOfValueLandsInItsField(string field, string json, object? expected)
    {
        // With two dollar signs only doubled braces are filled in, so single ones stay JSON. The
        // value is pasted in as it is, which is why string rows carry their own quotes.
        LoadScene($$"""{"objects": [{"name": "P", "components": [{"$type": "ValueProbe", "{{field}}": {{json}} }]}]}""");

        Assert.Empty(Errors);
        var probe = Obj("P").GetComponent<ValueProbe>()!;
        // Going through the content member table reaches the private _hidden and the property
        // Positive in the same way as the public fields.
        var actual = ContentMembers.Of(typeof(ValueProbe)).Find(field)!.Get(probe);
        if (expected is null)
        {
            Assert.Null(actual);
        }
        else
        {
            // The exact type is checked first, because the equivalence check that follows compares
            // contents; an array in place of a list, for example, fails here.
            Assert.IsType(expected.GetType(), actual);
            Assert.Equivalent(expected, actual, strict: true);
        }
    }

    [Fact]
    public void AssetsResolveByNameFromResourceFilesAndBuiltInMeshes()
    {
        // The outer keys are asset types and the inner keys are the names by which scenes refer to
        // the assets.
        Write("resources/materials.json", """
            {"Material": {"Red": {"Color": "#FF0000", "Floats": {"_Outline": 0.5}},
                          "Glow": {"Color": "#FF0000", "Colors": {"_EmissionColor": [0.5, 0, 0, 1]}},
                          "Sky": {"Shader": "SkyGradient"}},
             "Sprite": {"Bar": {"Shape": "Box"}}}
            """);
        LoadScene("""
            {"render": {"Fog": true, "FogColor": "#808080", "FogEnd": 50, "Skybox": "Sky"},
             "objects": [{"name": "P", "components": [
                {"$type": "ValueProbe", "Mat": "Red", "MeshRef": "Capsule"},
                {"$type": "MeshRenderer", "Mesh": "Box", "SharedMaterials": ["Red"]}]}]}
            """);

        Assert.Empty(Errors);
        var probe = Obj("P").GetComponent<ValueProbe>()!;
        Assert.Equal(Color.Red, probe.Mat!.Color);
        Assert.Equal(0.5f, probe.Mat.GetFloat("_Outline"));

        // A colour given before the colour table keeps its place beside the table's colours.
        var glow = Assets.Get<Material>("Glow")!;
        Assert.Equal(Color.Red, glow.Color);
        // "Glow" sets Color and also has a Colors table; reading the table must add its entry
        // without dropping the colour read before it.
        Assert.Equal(new Color(0.5f, 0f, 0f, 1f), glow.GetColor("_EmissionColor"));
        Assert.Equal(PrimitiveShape.Capsule, probe.MeshRef!.Primitive);
        var renderer = Obj("P").GetComponent<MeshRenderer>()!;
        Assert.Equal(PrimitiveShape.Box, renderer.Mesh!.Primitive);
        // Both components named "Red" and must hold the same instance, so a change to the material
        // shows in both.
        Assert.Same(probe.Mat, renderer.SharedMaterial);
        Assert.Equal("Box", Assets.Get<Sprite>("Bar")!.Shape);
        Assert.True(RenderSettings.Fog);
        Assert.Equal(50f, RenderSettings.FogEnd);
        Assert.Equal("SkyGradient", RenderSettings.Skybox!.Shader);
    }

    [Fact]
    public void ObjectKeysSetNameTagLayerActivityPoseAndRectangle()
    {
        // The scale is a single number, which is spread over the three axes, and the layer is
        // given by name.
        LoadScene("""
            {"objects": [
              {"name": "A", "tag": "Player", "layer": "Arrows", "active": false,
               "position": [1, 2, 3], "rotation": [0, 90, 0], "scale": 2},
              {"name": "Ui", "components": [{"$type": "Canvas"}], "children": [
                {"name": "Bar", "rect": {"anchorMin": [0, 0], "anchorMax": [1, 0], "pivot": [0.5, 0],
                                         "anchoredPosition": [0, 40], "sizeDelta": [-80, 30]}}]}]}
            """);

        Assert.Empty(Errors);
        // A is taken by its place among the roots, where it comes first because the document lists
        // it first.
        var a = Runtime.ActiveScene.RootObjects[0];
        Assert.Equal(("A", "Player", 8, false), (a.Name, a.Tag, a.Layer, a.ActiveSelf));
        Assert.Equal(new Vector3(1, 2, 3), a.Transform.LocalPosition);
        // The poses are compared by angle because rounding, or a quaternion with all signs
        // flipped, can differ in its numbers and still be the same rotation.
        Assert.True(Rotations.Angle(Rotations.Euler(0, 90, 0), a.Transform.LocalRotation) < 0.01f);
        Assert.Equal(new Vector3(2), a.Transform.LocalScale);
        var ui = Obj("Ui");
        // "Ui" has no "rect" key, yet with a Canvas among its components it must end up with a
        // RectTransform.
        Assert.IsType<RectTransform>(ui.Transform);
        // The cast is itself a check: it throws if "rect" did not give the child a rectangle
        // transform.
        var bar = (RectTransform)Obj("Ui/Bar").Transform;
        Assert.Equal((new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0)), (bar.AnchorMin, bar.AnchorMax, bar.Pivot));
        Assert.Equal((new Vector2(0, 40), new Vector2(-80, 30)), (bar.AnchoredPosition, bar.SizeDelta));
    }

    /// <summary>
    /// The short form has no alpha table, so the alpha keys come from the colours: "#0000FF80"
    /// gives an alpha key of 128 / 255 at time 1.
    /// </summary>
    private static Gradient Gradient2(Color a, Color b)
    {
        var g = new Gradient();
        g.ColorKeys.Add(new GradientColorKey(a, 0));
        g.ColorKeys.Add(new GradientColorKey(b, 1));
        g.AlphaKeys.Add(new GradientAlphaKey(a.A, 0));
        g.AlphaKeys.Add(new GradientAlphaKey(b.A, 1));
        return g;
    }

    /// <summary>
    /// In the long form alpha has its own table, so its keys here do not follow from the opaque
    /// colours.
    /// </summary>
    private static Gradient Gradient3()
    {
        var g = new Gradient { Mode = GradientMode.Fixed };
        g.ColorKeys.Add(new GradientColorKey(Color.Red, 0));
        g.ColorKeys.Add(new GradientColorKey(Color.Blue, 1));
        g.AlphaKeys.Add(new GradientAlphaKey(1, 0));
        g.AlphaKeys.Add(new GradientAlphaKey(0.5f, 1));
        return g;
    }
}
