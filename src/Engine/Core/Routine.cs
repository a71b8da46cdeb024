using System.Collections;

namespace Fletchline.Engine;

/// <summary>
/// A running resumable routine: an iterator owned by a component. Yield null for the next frame,
/// a <see cref="RoutineWait"/>, another <see cref="Routine"/> to wait for its end, or an IEnumerator
/// to run it nested to its end.
/// </summary>
public sealed class Routine : RoutineWait
{
    // The running iterator, with the ones it nested from kept below it. Most routines never nest, so
    // the stack below is only taken when one does, from the scheduler's spares, and goes back to them
    // once the routine is over: a routine start allocates as little as it can, and one that nests (a
    // wait step inside an effect) makes no stack of its own.
    private IEnumerator? _top;
    private Stack<IEnumerator>? _below;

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

    /// <summary>In the scheduler's run list (a stopped or finished routine stays there until the next compaction).</summary>
    internal bool Listed { get; set; }

    /// <summary>Some routine has yielded this handle to wait for its end: it is never run again in place.</summary>
    internal bool Awaited { get; set; }

    /// <summary>Steps of this routine under way (a step can start other routines, not this one again).</summary>
    internal int Advancing { get; set; }

    internal override WaitKind Kind => WaitKind.Routine;

    public void Stop()
    {
        if (!IsRunning)
        {
            return;
        }

        IsRunning = false;
        ClearSteps();
        WaitObject = null;
    }

    internal IEnumerator? Top => _top;

    /// <summary>Forgets a finished run so the handle can carry a new one.</summary>
    internal void Clear()
    {
        ClearSteps();
        WaitingOn = default;
        WaitObject = null;
        WaitTarget = 0;
        WaitStamp = 0;
    }

    internal void PushStep(IEnumerator step, Stack<Stack<IEnumerator>> spares)
    {
        if (_top is not null)
        {
            (_below ??= spares.Count > 0 ? spares.Pop() : new Stack<IEnumerator>(2)).Push(_top);
        }

        _top = step;
    }

    /// <summary>Hands the (empty) stack below back to the spares; for a routine that is over and out of the run list.</summary>
    internal void GiveBackSteps(Stack<Stack<IEnumerator>> spares)
    {
        if (_below is { Count: 0 } below)
        {
            spares.Push(below);
        }

        _below = null;
    }

    internal void PopStep() => _top = _below is { Count: > 0 } ? _below.Pop() : null;

    private void ClearSteps()
    {
        _top = null;
        _below?.Clear();
    }
}
