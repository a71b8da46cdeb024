namespace Fletchline.Engine;

/// <summary>
/// Taking a few entries out of the runtime's long lists (components, objects, call lists), each list in
/// the order of the entries' numbers: every leaver is found by a binary search and the rest close up in
/// one move, so the cost goes with the leavers, not with the tens of thousands of entries kept.
/// </summary>
internal static class RegistryLists
{
    public static readonly Func<Component, int> ComponentNumber = static c => c.RuntimeIndex;
    public static readonly Func<SceneObject, int> ObjectNumber = static o => o.RegistryIndex;

    /// <summary>
    /// Removes from <paramref name="list"/> those of <paramref name="leaving"/> (both in the order of
    /// <paramref name="number"/>) that it holds and <paramref name="belongs"/> admits; the others keep their order.
    /// </summary>
    public static void RemoveSorted<T>(List<T> list, List<T> leaving, Func<T, int> number, List<int> positions, Predicate<T>? belongs = null)
        where T : class
    {
        positions.Clear();
        int from = 0;
        for (int i = 0; i < leaving.Count && from < list.Count; i++)
        {
            var item = leaving[i];
            if (belongs is not null && !belongs(item))
            {
                continue;
            }

            int at = Find(list, from, number(item), number);
            if (at >= 0 && ReferenceEquals(list[at], item))
            {
                positions.Add(at);
                from = at + 1;
            }
        }

        if (positions.Count == 0)
        {
            return;
        }

        int write = positions[0];
        for (int p = 0; p < positions.Count; p++)
        {
            int end = p + 1 < positions.Count ? positions[p + 1] : list.Count;
            for (int read = positions[p] + 1; read < end; read++)
            {
                list[write++] = list[read];
            }
        }

        list.RemoveRange(write, list.Count - write);
    }

    /// <summary>The place of the item numbered <paramref name="key"/> in a list kept in number order, from <paramref name="from"/> on; -1 when absent.</summary>
    internal static int Find<T>(List<T> list, int from, int key, Func<T, int> number)
    {
        int lo = from, hi = list.Count - 1;
        while (lo <= hi)
        {
            int mid = lo + ((hi - lo) >> 1);
            int n = number(list[mid]);
            if (n == key)
            {
                return mid;
            }

            if (n < key)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid - 1;
            }
        }

        return -1;
    }
}
