namespace Fletchline.Engine;

/// <summary>
/// An ordered list (a transform's children, a scene's roots) whose storage comes from and goes back to
/// the runtime's <see cref="ArrayShelf{T}"/>: growing takes the next power-of-two array off the shelf and
/// gives the old one back, a list emptied to a quarter of its room moves to half of it, an empty one and
/// a released one keep nothing. Order, lookups and removal are those of a <see cref="List{T}"/> compared
/// by reference. Without a shelf it simply allocates.
/// </summary>
internal sealed class ShelfList<T> : IReadOnlyList<T>
    where T : class
{
    private const int FirstLength = 4;

    private readonly ArrayShelf<T>? _shelf;
    private T[] _items = Array.Empty<T>();
    private int _count;

    public ShelfList(ArrayShelf<T>? shelf)
    {
        _shelf = shelf;
    }

    public int Count => _count;

    /// <summary>Room in the storage held now.</summary>
    public int Capacity => _items.Length;

    public T this[int index]
    {
        get
        {
            if ((uint)index >= (uint)_count)
            {
                throw new ArgumentOutOfRangeException(nameof(index));
            }

            return _items[index];
        }
    }

    public void Add(T item)
    {
        if (_count == _items.Length)
        {
            Resize(_items.Length == 0 ? FirstLength : _items.Length * 2);
        }

        _items[_count++] = item;
    }

    public void Insert(int index, T item)
    {
        if ((uint)index > (uint)_count)
        {
            throw new ArgumentOutOfRangeException(nameof(index));
        }

        if (_count == _items.Length)
        {
            Resize(_items.Length == 0 ? FirstLength : _items.Length * 2);
        }

        if (index < _count)
        {
            Array.Copy(_items, index, _items, index + 1, _count - index);
        }

        _items[index] = item;
        _count++;
    }

    public int IndexOf(T item)
    {
        for (int i = 0; i < _count; i++)
        {
            if (ReferenceEquals(_items[i], item))
            {
                return i;
            }
        }

        return -1;
    }

    public bool Contains(T item) => IndexOf(item) >= 0;

    public bool Remove(T item)
    {
        int at = IndexOf(item);
        if (at < 0)
        {
            return false;
        }

        RemoveAt(at);
        return true;
    }

    public void RemoveAt(int index)
    {
        if ((uint)index >= (uint)_count)
        {
            throw new ArgumentOutOfRangeException(nameof(index));
        }

        _count--;
        if (index < _count)
        {
            Array.Copy(_items, index + 1, _items, index, _count - index);
        }

        _items[_count] = null!;
        if (_count == 0)
        {
            Release();
        }
        else if (_items.Length > FirstLength && _count <= _items.Length / 4)
        {
            Resize(_items.Length / 2);
        }
    }

    /// <summary>Empties the list and gives its storage back (its owner is gone).</summary>
    public void Release()
    {
        _count = 0;
        if (_items.Length == 0)
        {
            return;
        }

        var old = _items;
        _items = Array.Empty<T>();
        if (_shelf is not null)
        {
            _shelf.Give(old);
        }
    }

    public T[] ToArray()
    {
        var copy = new T[_count];
        Array.Copy(_items, copy, _count);
        return copy;
    }

    public Enumerator GetEnumerator() => new(this);

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();

    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();

    private void Resize(int length)
    {
        var next = _shelf is not null ? _shelf.Take(length) : new T[length];
        var old = _items;
        Array.Copy(old, next, _count);
        _items = next;
        if (old.Length > 0 && _shelf is not null)
        {
            _shelf.Give(old);
        }
    }

    public struct Enumerator : IEnumerator<T>
    {
        private readonly ShelfList<T> _list;
        private int _index;

        internal Enumerator(ShelfList<T> list)
        {
            _list = list;
            _index = -1;
        }

        public readonly T Current => _list._items[_index];

        readonly object System.Collections.IEnumerator.Current => Current;

        public bool MoveNext() => ++_index < _list._count;

        public void Reset() => _index = -1;

        public readonly void Dispose()
        {
        }
    }
}
