using System.Diagnostics;

namespace Fletchline.Engine.Tests.Testing;

/// <summary>The allocation window: real allocations counted, and no bytes from a collection's pause.</summary>
public sealed class AllocationsTests
{
    private static object? _kept;

    public static TheoryData<string, int, bool> Windows => new()
    {
        // name, bytes the window allocates, a background collection under way as it opens
        { "nothing, a background collection under way", 0, true },
        { "nothing, no collection", 0, false },
        { "one small array", 1_000, false },
        { "one small array, a background collection under way", 1_000, true },
        { "more than the region's budget", (int)(Allocations.Budget + (4 << 20)), false },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void AWindowCountsWhatItAllocatedAndNothingElse(string name, int allocates, bool collecting)
    {
        // The thread has a quantum in use, so a retired one would leave a rest to miscount.
        _kept = new byte[64];
        if (collecting)
        {
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: false);
        }

        long bytes = Allocations.During(() =>
        {
            if (allocates > 0)
            {
                _kept = new byte[allocates];
            }

            // Long enough for a background collection's closing pause to fall inside it.
            Spin(TimeSpan.FromMilliseconds(60));
        });

        if (allocates == 0)
        {
            Assert.True(bytes == 0, $"{name}: {bytes} bytes counted");
        }
        else
        {
            // Past the budget the region ends in a collection, whose own pauses may add up to a quantum.
            long slack = allocates > Allocations.Budget ? 16 << 10 : 64;
            Assert.InRange(bytes, allocates, allocates + slack);
        }
    }

    private static void Spin(TimeSpan span)
    {
        long end = Stopwatch.GetTimestamp() + (long)(span.TotalSeconds * Stopwatch.Frequency);
        while (Stopwatch.GetTimestamp() < end)
        {
        }
    }
}
