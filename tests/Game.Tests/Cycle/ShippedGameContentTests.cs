using Fletchline.Engine;
using Fletchline.Engine.Content;

namespace Fletchline.Game.Tests.Cycle;

/// <summary>Every shipped content document, game components included, loads without a fault.</summary>
public sealed class ShippedGameContentTests
{
    [Fact]
    public void EveryShippedDocumentValidatesWithTheGameAssembly()
    {
        using var fixture = new RuntimeFixture();
        var library = new ContentLibrary(RepoPaths.Content, typeof(GameStatesController).Assembly);
        Assert.Empty(library.Validate());
        Assert.Equal(2, library.SceneCount);
    }
}
