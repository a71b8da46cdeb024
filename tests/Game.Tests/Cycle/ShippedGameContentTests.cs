using Fletchline.Engine.Content;

namespace Fletchline.Game.Tests.Cycle;

/// <summary>Every shipped content document, game components included, loads without a fault.</summary>
public sealed class ShippedGameContentTests
{
    /// <summary>The whole content (""), then each folder of templates on its own, so a fault's row names where it is.</summary>
    public static TheoryData<string> Folders => new()
    {
        "",
        "templates/combat/",
        "templates/enemies/",
        "templates/meta/",
        "templates/track/end/",
        "templates/track/gates/",
        "templates/track/hex/",
        "templates/track/pieces/",
        "templates/track/powerups/",
    };

    [Theory]
    [MemberData(nameof(Folders))]
    public void EveryShippedDocumentValidatesWithTheGameAssembly(string folder)
    {
        using var fixture = new RuntimeFixture();
        var library = new ContentLibrary(RepoPaths.Content, typeof(GameStatesController).Assembly);
        Assert.NotEmpty(Directory.GetFiles(Path.Combine(RepoPaths.Content, folder), "*.json", SearchOption.AllDirectories));

        var faults = library.Validate().Where(f => folder.Length == 0 || f.Contains("content/" + folder, StringComparison.Ordinal)).ToList();
        Assert.True(faults.Count == 0, string.Join("\n", faults));
        Assert.Equal(3, library.SceneCount);
    }
}
