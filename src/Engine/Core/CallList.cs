namespace Fletchline.Engine;

/// <summary>
/// The components of one step hook (physics, frame or late step) that may be called now, in the order
/// of the registry's list of that hook, so a step does not walk the many idle components pools and
/// templates hold. It holds every registered component that is started, enabled and on an active object,
/// and may hold some that stopped being so (they are checked as they come up and dropped after the walk).
/// A walk calls exactly whom a walk over the whole registry list would, in the same order: one that
/// becomes callable during the walk is called when it stands after the component being called, and not
/// when it stands before it or came in after the walk began. When the registry list itself closes up
/// during a walk (a readmit), the rest of the walk goes over the registry list from the same position.
/// </summary>
internal sealed class CallList
{
    private readonly List<Component> _registered;
    private readonly byte _bit;
    private Component[] _items = Array.Empty<Component>();
    private int _count;

    // The walk in progress: the position of the component being called, and the position in the
    // registry list the walk goes on from once that list closes up under it.
    private bool _walking;
    private int _cursor;
    private Component? _current;
    private bool _onRegistry;
    private int _registryIndex;

    public CallList(List<Component> registered, byte bit)
    {
        _registered = registered;
        _bit = bit;
    }

    public int Count => _count;

    public Component this[int index] => _items[index];

    public void Walk(EngineRuntime runtime, LifecycleHook hook)
    {
        var all = _registered;
        int count = all.Count;
        if (_walking)
        {
            // A walk inside a walk (a frame run from a call) goes over the registry list, as it always did.
            WalkRegistry(runtime, hook, 0, count);
            return;
        }

        if (count == 0)
        {
            return;
        }

        // Components registered after this point stand after the last one and are not called in this walk.
        var last = all[count - 1];
        _walking = true;
        _onRegistry = false;
        try
        {
            for (_cursor = 0; _cursor < _count; _cursor++)
            {
                var c = _items[_cursor];
                if (c.RuntimeIndex > last.RuntimeIndex)
                {
                    break;
                }

                if (c.Started && c.IsActiveAndEnabled)
                {
                    _current = c;
                    runtime.Invoke(c, hook);
                    if (_onRegistry)
                    {
                        WalkRegistry(runtime, hook, _registryIndex + 1, count);
                        break;
                    }
                }
            }
        }
        finally
        {
            _walking = false;
            _current = null;
        }

        DropIdle();
    }

    private void WalkRegistry(EngineRuntime runtime, LifecycleHook hook, int from, int count)
    {
        var list = _registered;
        for (int i = from; i < count; i++)
        {
            var c = list[i];
            if (c.Started && c.IsActiveAndEnabled)
            {
                runtime.Invoke(c, hook);
            }
        }
    }

    /// <summary>Takes in a component that has become callable; it must be registered and not held yet.</summary>
    public void Admit(Component c)
    {
        int key = c.RuntimeIndex;
        int lo = 0, hi = _count;
        while (lo < hi)
        {
            int mid = lo + ((hi - lo) >> 1);
            if (_items[mid].RuntimeIndex < key)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }

        if (_count == _items.Length)
        {
            Array.Resize(ref _items, Math.Max(16, _items.Length * 2));
        }

        Array.Copy(_items, lo, _items, lo + 1, _count - lo);
        _items[lo] = c;
        _count++;
        c.CallLists |= _bit;
        if (_walking && lo <= _cursor)
        {
            _cursor++;
        }
    }

    /// <summary>
    /// Keeps room for every component the registry list has room for, made as that list grows (mostly as
    /// scenes are built): however many are callable at once in play (a volley, a crowd), no walk list grows.
    /// </summary>
    public void Reserve()
    {
        int room = _registered.Capacity;
        if (_items.Length < room)
        {
            Array.Resize(ref _items, room);
        }
    }

    /// <summary>
    /// Called before components leave the registry list: a walk in progress goes on over the registry
    /// list from the position of the component being called, as a walk over it would.
    /// </summary>
    public void RegistryClosingUp()
    {
        if (!_walking || _onRegistry || _current is null)
        {
            return;
        }

        _registryIndex = RegistryLists.Find(_registered, 0, _current.RuntimeIndex, static c => c.RuntimeIndex);
        _onRegistry = true;
    }

    /// <summary>Drops the components that left the registry (their mark already cleared).</summary>
    public void DropUnmarked()
    {
        int write = 0;
        for (int i = 0; i < _count; i++)
        {
            var c = _items[i];
            if ((c.CallLists & _bit) != 0)
            {
                _items[write++] = c;
            }
        }

        Array.Clear(_items, write, _count - write);
        _count = write;
    }

    // Out after a walk: the components that are no longer callable come back when they are again.
    private void DropIdle()
    {
        int write = 0;
        for (int i = 0; i < _count; i++)
        {
            var c = _items[i];
            if (c.Started && c.IsActiveAndEnabled)
            {
                _items[write++] = c;
            }
            else
            {
                c.CallLists &= (byte)~_bit;
            }
        }

        Array.Clear(_items, write, _count - write);
        _count = write;
    }
}
