using System.Numerics;

namespace Fletchline.Engine;

/// <summary>
/// A jump to an end point: the position travels from its start to the end while making
/// <see cref="JumpCount"/> arcs of <see cref="Height"/> along world up.
/// </summary>
public sealed class JumpTween : Tween
{
    private readonly Func<Vector3> _getter;
    private readonly Action<Vector3> _setter;
    private readonly Vector3 _endSetting;
    private Vector3 _start;
    private Vector3 _end;

    internal JumpTween(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float height, int jumpCount, float duration)
        : base(duration)
    {
        _getter = getter ?? throw new ArgumentNullException(nameof(getter));
        _setter = setter ?? throw new ArgumentNullException(nameof(setter));
        _endSetting = endValue;
        Height = height;
        JumpCount = Math.Max(1, jumpCount);
    }

    public float Height { get; }

    public int JumpCount { get; }

    public Vector3 EndValue => _end;

    protected override void OnStartup()
    {
        _start = _getter();
        _end = RelativeSetting ? _start + _endSetting : _endSetting;
    }

    protected override void ApplyProgress(float k, int loopIndex)
    {
        var p = _start + ((_end - _start) * k);
        float u = k * JumpCount;
        u -= MathF.Floor(u);
        if (k < 1f)
        {
            p.Y += Height * 4f * u * (1f - u);
        }

        if (SnappingSetting)
        {
            p = new Vector3(MathF.Round(p.X), MathF.Round(p.Y), MathF.Round(p.Z));
        }

        _setter(p);
    }

    protected override float SpeedDistance() => Vector3.Distance(_start, _end);
}
