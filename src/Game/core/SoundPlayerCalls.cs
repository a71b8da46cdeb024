/// <summary>
/// The listeners of one of the sound manager's events, in the order they were added: one added twice is
/// called twice, a removal takes its last addition, and a call goes over the listeners as they stood when
/// it began (an exception stops it there), as an event's combined delegate does. Every sound player adds
/// itself when it starts; the list grows in place, where each new combined delegate was a new
/// invocation list as long as the players so far.
/// </summary>
internal sealed class SoundPlayerCalls
{
    private readonly List<SoundManager.PauseEvent> _listeners = new();

    // The listeners copied for the call under way; a call from inside a call copies for itself.
    private SoundManager.PauseEvent[] _calling = Array.Empty<SoundManager.PauseEvent>();
    private bool _inCall;

    public int Count => _listeners.Count;

    /// <summary>Room for <paramref name="listeners"/> listeners, so players joining in the run add without growing the list.</summary>
    public void Reserve(int listeners)
    {
        _listeners.EnsureCapacity(listeners);
        Room(listeners);
    }

    public void Add(SoundManager.PauseEvent? listener)
    {
        if (listener != null)
        {
            _listeners.Add(listener);
        }
    }

    public void Remove(SoundManager.PauseEvent? listener)
    {
        if (listener == null)
        {
            return;
        }

        for (int i = _listeners.Count - 1; i >= 0; i--)
        {
            if (_listeners[i].Equals(listener))
            {
                _listeners.RemoveAt(i);
                return;
            }
        }
    }

    public void Invoke()
    {
        int n = _listeners.Count;
        if (n == 0)
        {
            return;
        }

        bool nested = _inCall;
        var calls = nested ? new SoundManager.PauseEvent[n] : Room(n);
        _listeners.CopyTo(calls);
        _inCall = true;
        try
        {
            for (int i = 0; i < n; i++)
            {
                calls[i]();
            }
        }
        finally
        {
            // Nothing of this call is kept: a player gone since is not held by the copy.
            Array.Clear(calls, 0, n);
            _inCall = nested;
        }
    }

    private SoundManager.PauseEvent[] Room(int n)
    {
        if (_calling.Length < n)
        {
            _calling = new SoundManager.PauseEvent[Math.Max(n, _calling.Length * 2)];
        }

        return _calling;
    }
}
