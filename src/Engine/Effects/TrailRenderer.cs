using System.Numerics;

namespace Fletchline.Engine;

/// <summary>
/// A ribbon left behind a moving object: its position is recorded every frame it has moved at
/// least <see cref="MinVertexDistance"/>, into a ring of points, and each point fades out
/// <see cref="Time"/> seconds (scaled time) after it was laid. The ring starts small and doubles, up to
/// <see cref="Capacity"/>, only while every point in it is still alive: every pooled arrow look has a
/// trail, and a short one never needs more than a few dozen points.
/// </summary>
public sealed class TrailRenderer : Component
{
    public const int Capacity = 256;

    private const int FirstCapacity = 32;

    private Vector3[] _positions = new Vector3[FirstCapacity];
    private double[] _times = new double[FirstCapacity];
    private int _head;
    private int _count;
    private double _now;

    /// <summary>Seconds a point lasts.</summary>
    public float Time { get; set; } = 1f;

    public float StartWidth { get; set; } = 0.2f;

    public float EndWidth { get; set; }

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = new(1f, 1f, 1f, 0f);

    /// <summary>Colour from the head (0) to the tail (1); when set it replaces the start and end colours.</summary>
    public Gradient? ColorGradient { get; set; }

    /// <summary>New points are laid while true; the existing ones still fade.</summary>
    public bool Emitting { get; set; } = true;

    public float MinVertexDistance { get; set; } = 0.05f;

    /// <summary>Recorded points, oldest first (the head at the transform is not among them).</summary>
    public int PointCount => _count;

    /// <summary>A recorded point, 0 the oldest, with its age as a share of <see cref="Time"/> (0 new, 1 gone).</summary>
    public Vector3 GetPoint(int index, out float age01)
    {
        int ring = _positions.Length;
        int k = (_head - _count + index + ring) % ring;
        age01 = Time > 0f ? (float)System.Math.Clamp((_now - _times[k]) / Time, 0.0, 1.0) : 1f;
        return _positions[k];
    }

    public float WidthAt(float age01) => StartWidth + ((EndWidth - StartWidth) * age01);

    public Color ColorAt(float age01) => ColorGradient is { } g ? g.Evaluate(age01) : StartColor + ((EndColor - StartColor) * age01);

    /// <summary>Removes every point.</summary>
    public void Clear() => _count = 0;

    internal void Record(double now)
    {
        _now = now;
        int ring = _positions.Length;
        while (_count > 0)
        {
            int oldest = (_head - _count + ring) % ring;
            if (now - _times[oldest] < Time)
            {
                break;
            }

            _count--;
        }

        if (!Emitting)
        {
            return;
        }

        var pos = Transform.Position;
        if (_count > 0)
        {
            int last = (_head - 1 + ring) % ring;
            if (Vector3.DistanceSquared(_positions[last], pos) < MinVertexDistance * MinVertexDistance)
            {
                return;
            }
        }

        if (_count == ring && ring < Capacity)
        {
            ring = Grow();
        }

        _positions[_head] = pos;
        _times[_head] = now;
        _head = (_head + 1) % ring;
        if (_count < ring)
        {
            _count++;
        }
    }

    // Twice the room, the points laid out again oldest first.
    private int Grow()
    {
        int ring = _positions.Length;
        var positions = new Vector3[ring * 2];
        var times = new double[ring * 2];
        for (int i = 0; i < _count; i++)
        {
            int k = (_head - _count + i + ring) % ring;
            positions[i] = _positions[k];
            times[i] = _times[k];
        }

        _positions = positions;
        _times = times;
        _head = _count;
        return positions.Length;
    }

    protected internal override void OnEnable()
    {
        Clear();
        EffectsWorld.Of(this).Add(this);
    }

    protected internal override void OnDisable() => EffectsWorld.Of(this).Remove(this);
}
