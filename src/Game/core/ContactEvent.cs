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
    private Action[] _snapshot = Array.Empty<Action>();
    private bool _dirty;

    public int HandlerCount => _handlers.Count;

    public void AddListener(Action handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        _handlers.Add(handler);
        _dirty = true;
    }

    public void RemoveListener(Action handler)
    {
        if (_handlers.Remove(handler))
        {
            _dirty = true;
        }
    }

    public void RemoveAllListeners()
    {
        _handlers.Clear();
        _dirty = true;
    }

    public void Invoke()
    {
        if (_dirty)
        {
            _snapshot = _handlers.ToArray();
            _dirty = false;
        }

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
