using System.Runtime.CompilerServices;

namespace VantorSDK.Module.Core;

/// <summary>
/// A number boxed once and set again for every event, for the maps of properties that are reused
/// from event to event: their readers are done with a map, and so with its boxes, when the send returns.
/// </summary>
public static class KeptBox
{
    /// <summary><paramref name="value"/> in <paramref name="box"/>, which is made at the first call and reused after.</summary>
    public static object Set<T>(ref object? box, T value)
        where T : struct
    {
        if (box is null)
        {
            box = value;
        }
        else
        {
            Unsafe.Unbox<T>(box) = value;
        }

        return box;
    }
}
