using System.Collections;

namespace Fletchline.Engine;

/// <summary>
/// A running resumable routine: an iterator owned by a component. Yield null for the next frame,
/// a <see cref="RoutineWait"/>, another <see cref="Routine"/> to wait for its end, or an IEnumerator
/// to run it nested to its end.
/// </summary>
public sealed class Routine : RoutineWait
{
    internal readonly Stack<IEnumerator> Stack = new(2);

    internal Routine(Component owner)
    {
        Owner = owner;
    }

    public Component Owner { get; }

    public bool IsRunning { get; internal set; }

    internal WaitKind WaitingOn { get; set; }

    internal object? WaitObject { get; set; }

    internal double WaitTarget { get; set; }

    internal long WaitStamp { get; set; }

    internal override WaitKind Kind => WaitKind.Routine;

    public void Stop()
    {
        if (!IsRunning)
        {
            return;
        }

        IsRunning = false;
        Stack.Clear();
        WaitObject = null;
    }
}
