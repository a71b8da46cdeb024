using Jitter2;

namespace Fletchline.Desktop.Tests.Host;

public sealed class CodeWarmupTests
{
    // The warm-up runs beside the game's first scenes: it must compile the physics library's code without
    // making a body or a shape, whose ids (drawn from one counter for the whole process) order contacts.
    [Fact]
    public void PreparesTheLibrarysCodeWithoutDrawingAnId()
    {
        ulong before = World.RequestId();
        int prepared = CodeWarmup.Run(typeof(World).Assembly);
        ulong after = World.RequestId();

        Assert.True(prepared > 500, $"only {prepared} methods prepared");
        Assert.Equal(before + 1, after);
    }

    [Fact]
    public void CoversThePhysicsLibraryFirstThenTheEngineTheGameAndThePlatform()
    {
        var names = CodeWarmup.Libraries().ConvertAll(a => a.GetName().Name);

        Assert.Equal(["Jitter2", "Fletchline.Engine", "Fletchline.Game", "Fletchline.Platform"], names);
    }
}
