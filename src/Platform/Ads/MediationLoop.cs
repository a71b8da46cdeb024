using Fletchline.Engine;

namespace Fletchline.Platform.Ads;

/// <summary>
/// The mediation's main-thread delivery: a call promised for later runs at the start of the first game
/// frame after the one that promised it whose real time has reached it, in the order promised. No game
/// frame runs under a full-screen ad, so what it caused arrives in the first frame after it closes.
/// </summary>
internal sealed class MediationLoop : EngineSystem
{
    private readonly List<(double At, long Frame, long Order, Action? Call, Action<object?>? CallWith, object? State)> _pending = new();
    private readonly List<(Action? Call, Action<object?>? CallWith, object? State)> _due = new();
    private long _next;

    public void Add(float seconds, Action call)
    {
        double at = Runtime.Clock.UnscaledTimeAsDouble + Math.Max(0f, seconds);
        _pending.Add((at, Runtime.Clock.FrameCount, _next++, call, null, null));
    }

    /// <summary>As <see cref="Add(float, Action)"/>, calling <paramref name="call"/> with <paramref name="state"/> (a delegate kept by its caller, so nothing is made per call).</summary>
    public void Add(float seconds, Action<object?> call, object? state)
    {
        double at = Runtime.Clock.UnscaledTimeAsDouble + Math.Max(0f, seconds);
        _pending.Add((at, Runtime.Clock.FrameCount, _next++, null, call, state));
    }

    protected override void BeginFrame()
    {
        if (_pending.Count == 0)
        {
            return;
        }

        double now = Runtime.Clock.UnscaledTimeAsDouble;
        long frame = Runtime.Clock.FrameCount;
        _pending.Sort(static (a, b) => a.At != b.At ? a.At.CompareTo(b.At) : a.Order.CompareTo(b.Order));
        for (int i = 0; i < _pending.Count;)
        {
            var p = _pending[i];
            if (p.At > now + 1e-9)
            {
                break;
            }

            if (p.Frame >= frame)
            {
                i++;
                continue;
            }

            _due.Add((p.Call, p.CallWith, p.State));
            _pending.RemoveAt(i);
        }

        foreach (var (call, callWith, state) in _due)
        {
            try
            {
                if (call is not null)
                {
                    call();
                }
                else
                {
                    callWith!(state);
                }
            }
            catch (Exception ex)
            {
                Log.Exception(ex, "a mediation callback");
            }
        }

        _due.Clear();
    }
}
