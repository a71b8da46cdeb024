/*
 * Writes small JSON files into a content folder, has the fixture build the library over them, and
 * checks what a path below resources/, given without its extension, yields. Each test writes its
 * files before it calls Library, and loads only after that. Tests that expect trouble announce it
 * through ExpectContentErrors first, then read the recorded Errors. KitAsset at the end is the
 * type the documents name in "$type".
 */
namespace Fletchline.Engine.Tests.Content;

/// <summary>One-asset resource files are found by their path below resources/; a broken one is remembered with its fault.</summary>
public sealed class ResourcePathTests : ContentFixture
{
    [Fact]
    public void AOneAssetFileIsFoundByItsPathWithItsFieldsAndATemplateReference()
    {
        Write("templates/ui/Popup.json", """{ "name": "Popup" }""");
        Write("resources/Kit/KitSettings.json", """{ "$type": "KitAsset", "Speed": 4, "Prefab": { "template": "Popup" } }""");
        // This file has no "$type"; it groups assets by type and then by name. "Loose" is
        // therefore reached by its name through Assets.Get, while the path "materials" loads
        // nothing.
        Write("resources/materials.json", """{ "KitAsset": { "Loose": { "Speed": 1 } } }""");
        Library();

        var kit = Resources.Load<KitAsset>("Kit/KitSettings");
        Assert.NotNull(kit);
        Assert.Equal("KitSettings", kit.Name);
        Assert.Equal(4f, kit.Speed);
        Assert.Equal("Popup", kit.Prefab?.Name);
        Assert.Null(Resources.Load<KitAsset>("materials"));
        Assert.Null(Resources.Load<KitAsset>("Kit/Missing"));
        // A path with no file behind it is no fault: the load gives null, no fault is kept and
        // nothing is logged.
        Assert.Null(Resources.FaultOf("Kit/Missing"));
        Assert.NotNull(Assets.Get<KitAsset>("Loose"));
        Assert.Empty(Errors);
    }

    /// <summary>
    /// The three inputs fail at different depths: JSON that ends after a comma, valid JSON whose
    /// root is an array, and an object whose type is unknown.
    /// </summary>
    [Theory]
    [InlineData("{ \"$type\": \"KitAsset\", ", "bad JSON")]
    [InlineData("[1, 2]", "a resource file is an object")]
    [InlineData("{ \"$type\": \"NoSuchKind\" }", "$type")]
    public void AFileThatCannotBeReadIsOneErrorNamingItAndItsFaultIsKept(string json, string expected)
    {
        ExpectContentErrors();
        Write("resources/Kit/KitSettings.json", json);
        Library();

        Assert.Null(Resources.Load<KitAsset>("Kit/KitSettings"));
        var fault = Resources.FaultOf("Kit/KitSettings");
        Assert.NotNull(fault);
        Assert.Contains(expected, fault, StringComparison.Ordinal);
        // Loading and then asking for the fault must still leave one error line in total.
        var line = Assert.Single(Errors);
        Assert.Contains("resources/Kit/KitSettings.json", line, StringComparison.Ordinal);
    }

    [Fact]
    public void AWrongFieldOrAnUnknownTemplateIsOneErrorNamingFileAndFieldAndTheDefaultStays()
    {
        ExpectContentErrors();
        // "Count" stands after the two bad fields, so reading 3 from it shows that a bad field
        // does not end the reading.
        Write("resources/Kit/KitSettings.json", """{ "$type": "KitAsset", "Speed": "fast", "Prefab": { "template": "Nowhere" }, "Count": 3 }""");
        Library();

        var kit = Resources.Load<KitAsset>("Kit/KitSettings");
        Assert.NotNull(kit);
        Assert.Equal(2f, kit.Speed);
        Assert.Null(kit.Prefab);
        Assert.Equal(3, kit.Count);
        Assert.Equal(2, Errors.Count);
        Assert.Contains(Errors, e => e.Contains("resources/Kit/KitSettings.json", StringComparison.Ordinal) && e.Contains("field 'Speed'", StringComparison.Ordinal));
        Assert.Contains(Errors, e => e.Contains("field 'Prefab'", StringComparison.Ordinal) && e.Contains("Nowhere", StringComparison.Ordinal));
    }

    public sealed class KitAsset : Asset
    {
        /// <summary>
        /// A default other than zero lets a test tell a refused value, which leaves 2, from a field
        /// set to zero.
        /// </summary>
        public float Speed { get; set; } = 2f;

        public int Count { get; set; }

        public SceneObject? Prefab { get; set; }
    }
}
