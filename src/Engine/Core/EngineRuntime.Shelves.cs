namespace Fletchline.Engine;

public partial class EngineRuntime
{
    /// <summary>Storage given back by transforms' child lists, for the next child list that grows.</summary>
    internal ArrayShelf<Transform> ChildShelf { get; } = new();

    /// <summary>Storage given back by scenes' root lists, for the next root list that grows.</summary>
    internal ArrayShelf<SceneObject> RootShelf { get; } = new();

    /// <summary>
    /// Readies storage for <paramref name="lists"/> transforms at once to gather up to
    /// <paramref name="children"/> children each in play (an arrow carrying a volley's ring): the shelf
    /// gets that many arrays of every length a child list passes through on the way, so none of them is
    /// made when it grows. What the shelf holds already counts.
    /// </summary>
    public void ReserveChildRoom(int children, int lists)
    {
        if (children <= 0 || lists <= 0)
        {
            return;
        }

        Stock(ChildShelf, 4, children, lists);
    }

    /// <summary>
    /// Readies storage for <paramref name="scene"/>'s roots to reach <paramref name="roots"/> in play
    /// (arrows let go by the bow, looks handed back to their pool): the shelf gets an array of every
    /// length the root list passes through beyond the room it holds now, so it makes none when it
    /// grows. What the shelf holds already counts.
    /// </summary>
    public void ReserveRootRoom(Scene scene, int roots)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (roots <= scene.RootCapacity)
        {
            return;
        }

        Stock(RootShelf, Math.Max(4, scene.RootCapacity * 2), roots, 1);
    }

    // Every power-of-two length from the first up to the one that holds the most, that many of each.
    private static void Stock<T>(ArrayShelf<T> shelf, int first, int most, int count)
        where T : class
    {
        int last = (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)Math.Min(most, 1 << 30));

        // The storage a list grows out of goes back to the shelf: room for it there too.
        if (first >= 8)
        {
            shelf.Stock(first / 2, 0);
        }

        for (int length = first; ; length *= 2)
        {
            shelf.Stock(length, count);
            if (length >= last)
            {
                return;
            }
        }
    }
}
