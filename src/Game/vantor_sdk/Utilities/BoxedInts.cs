namespace VantorSDK.Module.Core;

/// <summary>
/// Boxes of the small whole numbers events carry (cycle numbers, retries, counts, flags), made once:
/// a box is never changed, so one can stand in every map that holds that number.
/// </summary>
public static class BoxedInts
{
    private const int Cached = 1024;

    private static readonly object[] Boxes = MakeBoxes();

    /// <summary>The number as an object, shared for 0 to 1023 and new for any other.</summary>
    public static object Of(int value) => (uint)value < Cached ? Boxes[value] : value;

    private static object[] MakeBoxes()
    {
        var boxes = new object[Cached];
        for (int i = 0; i < Cached; i++)
        {
            boxes[i] = i;
        }

        return boxes;
    }
}
