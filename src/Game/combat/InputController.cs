using Fletchline.Engine;

/// <summary>
/// Turns the first finger into three events, in this order within a frame: down (its first frame),
/// held (every frame it is on the screen, its first frame included) and up (the frame it leaves).
/// Each subscriber is called on its own, so one that throws is logged and the others still run;
/// handlers added or removed during a raise take effect from the next one.
/// </summary>
public sealed class InputController : Singleton<InputController>
{
    private readonly Handlers _down = new();
    private readonly Handlers _set = new();
    private readonly Handlers _up = new();

    /// <summary>The fingers on the screen this frame.</summary>
    [NonContent]
    public IReadOnlyList<Finger> Fingers { get; private set; } = Array.Empty<Finger>();

    public event Action<Finger> onFingerDown
    {
        add => _down.Add(value);
        remove => _down.Remove(value);
    }

    public event Action<Finger> onFingerSet
    {
        add => _set.Add(value);
        remove => _set.Remove(value);
    }

    public event Action<Finger> onFingerUp
    {
        add => _up.Add(value);
        remove => _up.Remove(value);
    }

    protected override void OnUpdate()
    {
        Fingers = Input.Fingers;
        if (Fingers.Count == 0)
        {
            return;
        }

        var finger = Fingers[0];
        if (finger.Down)
        {
            _down.Raise(finger, "onFingerDown");
        }

        if (finger.Held)
        {
            _set.Raise(finger, "onFingerSet");
        }

        if (finger.Up)
        {
            _up.Raise(finger, "onFingerUp");
        }
    }

    private sealed class Handlers
    {
        // Room for the handlers a scene subscribes (the shooter, the bows and their hands), so a bow
        // equipped in the run takes its place in the snapshot without a new one.
        private const int RoomAhead = 8;

        private readonly List<Action<Finger>> _list = new(RoomAhead);
        private Action<Finger>[] _snapshot = new Action<Finger>[RoomAhead];
        private int _count;
        private int _raising;
        private bool _dirty;

        public void Add(Action<Finger>? handler)
        {
            if (handler is not null)
            {
                _list.Add(handler);
                _dirty = true;
            }
        }

        public void Remove(Action<Finger>? handler)
        {
            if (handler is not null && _list.Remove(handler))
            {
                _dirty = true;
            }
        }

        public void Raise(Finger finger, string what)
        {
            if (_dirty)
            {
                // A raise under way keeps walking the snapshot it took: a new one then goes elsewhere.
                if (_raising > 0 || _snapshot.Length < _list.Count)
                {
                    _snapshot = new Action<Finger>[Math.Max(_list.Count, RoomAhead)];
                }

                _list.CopyTo(_snapshot);
                Array.Clear(_snapshot, _list.Count, _snapshot.Length - _list.Count);
                _count = _list.Count;
                _dirty = false;
            }

            var handlers = _snapshot;
            int count = _count;
            _raising++;
            try
            {
                for (int k = 0; k < count; k++)
                {
                    try
                    {
                        handlers[k](finger);
                    }
                    catch (Exception ex)
                    {
                        Log.Exception(ex, "InputController." + what);
                    }
                }
            }
            finally
            {
                _raising--;
            }
        }
    }
}
