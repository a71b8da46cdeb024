using System.Runtime;

namespace Fletchline.Testing;

/// <summary>
/// Counts what the test's own thread allocates in a window of code, in a window no collection can
/// pause. Allocation tests measure through this, not with a bare
/// <see cref="GC.GetAllocatedBytesForCurrentThread"/> pair around the code: a test written with the
/// bare pair should be moved to this, as it fails now and then on a loaded machine.
/// </summary>
/// <remarks>
/// Why it exists: the thread's count is what its allocation quanta handed out less the unused rest of
/// the current one. A background collection that began before the window (so no collection count moves
/// in it) suspends the process again before it ends; when that pause falls inside the window it
/// retires the thread's quantum and the unused rest, up to one quantum of about 8 KB, is counted as
/// allocated although nothing was. On a loaded machine that turned a few runs in a hundred of the
/// engine suite red with 72 to 7880 bytes from code that allocates nothing. Blocking collections, the
/// ones the collection counts show, leave the count right.
/// <para>
/// The window therefore runs in a no-GC region: starting one finishes any collection under way with a
/// blocking collection of its own, and no collection starts until it ends, unless the process allocates
/// more than its budget. A real allocation in the window is counted as before, every time. A window
/// that a pause reached anyway is refused rather than trusted, unless it counted more than the budget
/// (a real allocation either way).
/// </para>
/// </remarks>
public static class Allocations
{
    /// <summary>What the whole process may allocate in a window before a collection may run in it.</summary>
    public const long Budget = 16L << 20;

    /// <summary>The bytes this thread allocated while <paramref name="window"/> ran.</summary>
    public static long During(Action window)
    {
        if (!GC.TryStartNoGCRegion(Budget))
        {
            throw new InvalidOperationException("the runtime refused a no-GC region for an allocation window");
        }

        long pausedBefore = GC.GetTotalPauseDuration().Ticks;
        long before = GC.GetAllocatedBytesForCurrentThread();
        long after;
        long pausedAfter;
        try
        {
            window();
        }
        finally
        {
            after = GC.GetAllocatedBytesForCurrentThread();
            pausedAfter = GC.GetTotalPauseDuration().Ticks;
            EndRegion();
        }

        long bytes = after - before;
        if (pausedAfter != pausedBefore && bytes < Budget)
        {
            throw new InvalidOperationException(
                $"a collection paused the allocation window ({bytes} bytes counted), so its count is not to be trusted: "
                + $"the process allocated more than {Budget} bytes in it, or something forced a collection");
        }

        return bytes;
    }

    private static void EndRegion()
    {
        if (GCSettings.LatencyMode != GCLatencyMode.NoGCRegion)
        {
            return;
        }

        try
        {
            GC.EndNoGCRegion();
        }
        catch (InvalidOperationException)
        {
            // A collection already ended the region; the pause check says what that means for the count.
        }
    }
}
