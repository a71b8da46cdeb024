using Fletchline.Engine;

/// <summary>
/// An event without arguments that code subscribes to and scenes may bind listeners to. Raising it
/// allocates nothing; a handler that throws is logged and the others still run, and handlers added
/// or removed while it is raised take effect from the next raise.
/// </summary>
public sealed class ContactEvent
{
    /// <summary>Listeners bound in the scene; they run after the code handlers.</summary>
    public List<SceneEventListener> listeners = new();

    private readonly List<Action> _handlers = new();

    // What a raise walks: copied from the handlers at each change (a scene subscribes while it loads),
    // never written in place, so a raise under way keeps the copy it started with.
    private Action[] _snapshot = Array.Empty<Action>();

    public int HandlerCount => _handlers.Count;

    public void AddListener(Action handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        _handlers.Add(handler);
        _snapshot = _handlers.ToArray();
    }

    public void RemoveListener(Action handler)
    {
        if (_handlers.Remove(handler))
        {
            _snapshot = _handlers.Count == 0 ? Array.Empty<Action>() : _handlers.ToArray();
        }
    }

    public void RemoveAllListeners()
    {
        _handlers.Clear();
        _snapshot = Array.Empty<Action>();
    }

    public void Invoke()
    {
        var handlers = _snapshot;
        for (int k = 0; k < handlers.Length; k++)
        {
            try
            {
                handlers[k]();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, "contact event handler " + handlers[k].Method.Name);
            }
        }

        var bound = listeners;
        if (bound is null)
        {
            return;
        }

        for (int k = 0; k < bound.Count; k++)
        {
            var listener = bound[k];
            if (listener is null)
            {
                continue;
            }

            try
            {
                listener.Invoke();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, "contact event listener " + listener.method);
            }
        }
    }
}
