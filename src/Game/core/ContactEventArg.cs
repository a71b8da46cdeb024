using Fletchline.Engine;

/// <summary>
/// An event with one argument (the other collider, or the collision) that code subscribes to.
/// Raising it allocates nothing; a handler that throws is logged and the others still run, and
/// handlers added or removed while it is raised take effect from the next raise.
/// </summary>
public sealed class ContactEventArg<T>
{
    private readonly List<Action<T>> _handlers = new();

    // What a raise walks: copied from the handlers at each change (a scene subscribes while it loads),
    // never written in place, so a raise under way keeps the copy it started with.
    private Action<T>[] _snapshot = Array.Empty<Action<T>>();

    public int HandlerCount => _handlers.Count;

    public void AddListener(Action<T> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        _handlers.Add(handler);
        _snapshot = _handlers.ToArray();
    }

    public void RemoveListener(Action<T> handler)
    {
        if (_handlers.Remove(handler))
        {
            _snapshot = _handlers.Count == 0 ? Array.Empty<Action<T>>() : _handlers.ToArray();
        }
    }

    public void RemoveAllListeners()
    {
        _handlers.Clear();
        _snapshot = Array.Empty<Action<T>>();
    }

    public void Invoke(T argument)
    {
        var handlers = _snapshot;
        for (int k = 0; k < handlers.Length; k++)
        {
            try
            {
                handlers[k](argument);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, "contact event handler " + handlers[k].Method.Name);
            }
        }
    }
}
