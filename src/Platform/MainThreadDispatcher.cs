using System.Collections.Concurrent;
using Fletchline.Engine;

namespace Fletchline.Platform;

/// <summary>
/// Hands work from other threads (vendor and platform callbacks) to the main thread: any thread may
/// <see cref="Enqueue"/>; the queue is drained once per frame in this component's frame step, in the
/// order the calls came. A call that throws is logged and the rest still run.
/// </summary>
public sealed class MainThreadDispatcher : Component
{
    private readonly ConcurrentQueue<(Action? Call, Action<object?>? CallWith, object? State)> _queue = new();

    /// <summary>Calls waiting for the next frame.</summary>
    public int Pending => _queue.Count;

    public void Enqueue(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _queue.Enqueue((action, null, null));
    }

    /// <summary>
    /// As <see cref="Enqueue(Action)"/>, calling <paramref name="action"/> with <paramref name="state"/>:
    /// a caller that keeps one delegate for its calls hands each over with nothing made for it.
    /// </summary>
    public void Enqueue(Action<object?> action, object? state)
    {
        ArgumentNullException.ThrowIfNull(action);
        _queue.Enqueue((null, action, state));
    }

    protected override void OnUpdate()
    {
        // Only what was queued before this frame's drain began: a call that queues another runs it next frame.
        int count = _queue.Count;
        for (int i = 0; i < count && _queue.TryDequeue(out var queued); i++)
        {
            try
            {
                if (queued.Call is { } call)
                {
                    call();
                }
                else
                {
                    queued.CallWith!(queued.State);
                }
            }
            catch (Exception ex)
            {
                Log.Exception(ex, "a call handed to the main thread");
            }
        }
    }
}
