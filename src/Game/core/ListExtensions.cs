using Fletchline.Engine;

/// <summary>Random picks, shuffling and difference on lists, drawn from the engine's random source.</summary>
public static class ListExtensions
{
    /// <summary>The element at a uniformly random index. An empty list is a caller's mistake: logged, default returned.</summary>
    public static T GetSingleRandomElement<T>(this IList<T> list)
    {
        if (list is null || list.Count == 0)
        {
            Log.Error("GetSingleRandomElement was given an empty list; returning the default value");
            return default!;
        }

        return list[Rand.Range(0, list.Count)];
    }

    /// <summary>Up to <paramref name="count"/> distinct elements in random order (a random permutation's head).</summary>
    public static List<T> GetRandomElements<T>(this IList<T> list, int count)
    {
        var keyed = new List<(float Key, T Item)>(list.Count);
        for (int k = 0; k < list.Count; k++)
        {
            keyed.Add((Rand.Value, list[k]));
        }

        // A stable sort, so equal keys keep list order whatever the sort implementation.
        var ordered = keyed.OrderBy(e => e.Key).ToList();
        int take = Math.Clamp(count, 0, ordered.Count);
        var result = new List<T>(take);
        for (int k = 0; k < take; k++)
        {
            result.Add(ordered[k].Item);
        }

        return result;
    }

    /// <summary><paramref name="count"/> elements, each drawn from the whole list (repeats possible); empty for an empty list.</summary>
    public static List<T> GetRandomElementsWithRepeat<T>(this IList<T> list, int count)
    {
        var result = new List<T>(Math.Max(0, count));
        if (list.Count == 0)
        {
            return result;
        }

        for (int k = 0; k < count; k++)
        {
            result.Add(list[Rand.Range(0, list.Count)]);
        }

        return result;
    }

    /// <summary>The elements of <paramref name="list"/>, in order and with repeats, that <paramref name="differsFrom"/> does not contain.</summary>
    public static List<T> GetDifference<T>(this IList<T> list, IList<T> differsFrom)
    {
        var result = new List<T>();
        for (int k = 0; k < list.Count; k++)
        {
            if (!differsFrom.Contains(list[k]))
            {
                result.Add(list[k]);
            }
        }

        return result;
    }

    /// <summary>In-place shuffle: each position swaps with a random position at or after it.</summary>
    public static void Shuffle<T>(this IList<T> list)
    {
        for (int k = 0; k < list.Count - 1; k++)
        {
            int j = Rand.Range(k, list.Count);
            (list[k], list[j]) = (list[j], list[k]);
        }
    }
}
