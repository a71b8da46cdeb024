using Fletchline.Engine;

namespace Fletchline.Platform.Java;

/// <summary>Calls that stand-ins promised for later, run at the start of the first frame whose unscaled time has reached them, in the order they fall due.</summary>
internal sealed class StandInCalls : EngineSystem
{
    private readonly List<(double At, long Order, Action Call)> _pending = new();
    private readonly List<Action> _due = new();
    private long _next;

    public void Add(float seconds, Action call)
    {
        double at = Runtime.Clock.UnscaledTimeAsDouble + Math.Max(0f, seconds);
        _pending.Add((at, _next++, call));
    }

    protected override void BeginFrame()
    {
        if (_pending.Count == 0)
        {
            return;
        }

        double now = Runtime.Clock.UnscaledTimeAsDouble;
        _pending.Sort(static (a, b) => a.At != b.At ? a.At.CompareTo(b.At) : a.Order.CompareTo(b.Order));
        int count = 0;
        while (count < _pending.Count && _pending[count].At <= now + 1e-9)
        {
            _due.Add(_pending[count].Call);
            count++;
        }

        _pending.RemoveRange(0, count);
        foreach (var call in _due)
        {
            try
            {
                call();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, "a delayed platform call");
            }
        }

        _due.Clear();
    }
}
