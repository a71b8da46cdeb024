namespace Fletchline.Engine;

/// <summary>
/// Arrays of power-of-two lengths handed back by <see cref="ShelfList{T}"/>s of one runtime, kept for the
/// next list that grows to that length. A list that grows in the middle of play (a limb taking stuck
/// arrows, an arrow carrying a volley, a scene gaining roots) takes the array another list gave back
/// when it shrank or its owner was destroyed, so steady play allocates no new storage. Main thread only,
/// as the runtime it belongs to.
/// </summary>
internal sealed class ArrayShelf<T>
    where T : class
{
    private readonly Stack<T[]>?[] _bySize = new Stack<T[]>?[31];

    /// <summary>Arrays waiting on the shelf, all lengths together.</summary>
    public int Count
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _bySize.Length; i++)
            {
                n += _bySize[i]?.Count ?? 0;
            }

            return n;
        }
    }

    /// <summary>An empty array of <paramref name="length"/> (a power of two): one given back, or a new one.</summary>
    public T[] Take(int length)
    {
        var stack = _bySize[Slot(length)];
        return stack is { Count: > 0 } ? stack.Pop() : new T[length];
    }

    /// <summary>
    /// Makes new arrays of <paramref name="length"/> (a power of two) until the shelf holds <paramref name="count"/>
    /// of that length, with room to take as many again back (the arrays that lists grown in play give
    /// back when they grow further or shrink) and those of the objects destroyed in play (a crowd's
    /// dead, a level's first dozens): the shelf's own storage does not grow in play either.
    /// </summary>
    public void Stock(int length, int count)
    {
        var stack = _bySize[Slot(length)] ??= new Stack<T[]>(count);
        while (stack.Count < count)
        {
            stack.Push(new T[length]);
        }

        stack.EnsureCapacity((2 * stack.Count) + GivenBackInPlay);
    }

    // Arrays the objects destroyed in one level's play give back beyond what its lists take again.
    private const int GivenBackInPlay = 64;

    /// <summary>Takes <paramref name="array"/> back, emptied (nothing it held is kept alive by the shelf).</summary>
    public void Give(T[] array)
    {
        if (array.Length == 0 || (array.Length & (array.Length - 1)) != 0)
        {
            return;
        }

        Array.Clear(array);
        int slot = Slot(array.Length);
        (_bySize[slot] ??= new Stack<T[]>()).Push(array);
    }

    private static int Slot(int length) => System.Numerics.BitOperations.Log2((uint)length);
}
