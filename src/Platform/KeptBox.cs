using System.Runtime.CompilerServices;

namespace Fletchline.Platform;

/// <summary>
/// A number boxed once and set again for every event, for the maps and argument lists of analytics
/// lines that are reused from event to event: their readers are done with them, and so with their
/// boxes, when the send returns.
/// </summary>
public static class KeptBox
{
    /// <summary><paramref name="value"/> in <paramref name="box"/>, made at the first call (or in place of a box of another type) and reused after.</summary>
    public static object Set<T>(ref object? box, T value)
        where T : struct
    {
        if (box is T)
        {
            Unsafe.Unbox<T>(box) = value;
        }
        else
        {
            box = value;
        }

        return box;
    }
}
