using System.Numerics;

namespace Fletchline.Engine;

/// <summary>
/// A jump to an end point: the position travels from its start to the end while making
/// <see cref="JumpCount"/> arcs of <see cref="Height"/> along world up.
/// </summary>
public sealed class JumpTween : Tween
{
    private TweenAccess<Vector3> _access;
    private Vector3 _endSetting;
    private Vector3 _start;
    private Vector3 _end;

    internal JumpTween(TweenAccess<Vector3> access, Vector3 endValue, float height, int jumpCount, float duration)
        : base(duration)
    {
        _access = access.IsSet ? access : throw new ArgumentNullException(nameof(access));
        _endSetting = endValue;
        Height = height;
        JumpCount = Math.Max(1, jumpCount);
    }

    public float Height { get; private set; }

    public int JumpCount { get; private set; }

    /// <summary>As the constructor, on a spare jump (see <see cref="Tween.IsSpare"/>).</summary>
    internal void ResetAsNew(TweenAccess<Vector3> access, Vector3 endValue, float height, int jumpCount, float duration)
    {
        ResetAsNew(duration);
        _access = access.IsSet ? access : throw new ArgumentNullException(nameof(access));
        _endSetting = endValue;
        Height = height;
        JumpCount = Math.Max(1, jumpCount);
        _start = default;
        _end = default;
    }

    public Vector3 EndValue => _end;

    protected override void OnStartup()
    {
        _start = _access.Read();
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

        _access.Write(p);
    }

    protected override float SpeedDistance() => Vector3.Distance(_start, _end);
}
