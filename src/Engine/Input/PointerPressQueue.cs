namespace Fletchline.Engine;

/// <summary>
/// Keeps every press and release of the pointer button that a platform reports between two frames and
/// hands them to the frames one change at a time, so that a press and release inside one frame (a quick
/// click, a touchpad tap) still reaches the game: held in one frame, released in the next. When nothing
/// is waiting, the button's state as the device reports it is taken as it is.
/// </summary>
public sealed class PointerPressQueue
{
    private readonly Queue<bool> _pending = new();

    /// <summary>The button as the frames see it.</summary>
    public bool Held { get; private set; }

    /// <summary>Changes reported and not yet handed to a frame.</summary>
    public int Pending => _pending.Count;

    /// <summary>The platform saw the button go down (true) or up (false).</summary>
    public void Record(bool down) => _pending.Enqueue(down);

    /// <summary>
    /// The button for the next frame: the first reported change that differs from the state the frames
    /// saw last, or, with none waiting, <paramref name="deviceHeld"/> (the device's own state, which puts
    /// right a change the platform never reported).
    /// </summary>
    public bool Next(bool deviceHeld)
    {
        while (_pending.Count > 0)
        {
            bool down = _pending.Dequeue();
            if (down != Held)
            {
                Held = down;
                return Held;
            }
        }

        Held = deviceHeld;
        return Held;
    }

    /// <summary>Forgets what is waiting (focus lost): the device's state counts from the next frame.</summary>
    public void Clear() => _pending.Clear();
}
