using Jitter2;

namespace Fletchline.Desktop.Tests.Host;

public sealed class PhysicsCodeWarmupTests
{
    // The warm-up runs beside the game's first scenes: it must compile the physics library's code without
    // making a body or a shape, whose ids (drawn from one counter for the whole process) order contacts.
    [Fact]
    public void PreparesTheLibrarysCodeWithoutDrawingAnId()
    {
        ulong before = World.RequestId();
        int prepared = PhysicsCodeWarmup.Run(typeof(World).Assembly);
        ulong after = World.RequestId();

        Assert.True(prepared > 500, $"only {prepared} methods prepared");
        Assert.Equal(before + 1, after);
    }
}
