/*
 * Turns a rotation by reading it once at the start, working out the end, and writing a blend of
 * the two at each step. Capture fills both a quaternion pair and an Euler pair, and Mode decides
 * which of them ApplyProgress and SpeedDistance use. ApplyFromSetting captures early and swaps the
 * ends, after which OnStartup leaves them alone.
 */
using System.Numerics;

namespace Fletchline.Engine;

/// <summary>
/// A tween of a rotation toward Euler angles (degrees) in one of the <see cref="RotateMode"/>s, or
/// toward a rotation worked out when the tween starts (look-at tweens).
/// </summary>
public sealed class RotationTween : Tween
{
    private TweenAccess<Quaternion> _access;
    private Func<Quaternion, Quaternion>? _endFromStart;
    private Vector3 _endEuler;
    private Quaternion _start;
    private Quaternion _end;
    private Vector3 _startEuler;
    /// <summary>
    /// Absolute end angles, with the start added when relative; _endEuler keeps the angles as
    /// given, which the two add modes use as a turn.
    /// </summary>
    private Vector3 _endEulerResolved;
    private bool _fromSet;

    internal RotationTween(TweenAccess<Quaternion> access, Vector3 endEuler, float duration, RotateMode mode)
        : base(duration)
    {
        _access = access.IsSet ? access : throw new ArgumentNullException(nameof(access));
        _endEuler = endEuler;
        Mode = mode;
    }

    internal RotationTween(TweenAccess<Quaternion> access, Func<Quaternion, Quaternion> endFromStart, float duration)
        : base(duration)
    {
        _access = access.IsSet ? access : throw new ArgumentNullException(nameof(access));
        _endFromStart = endFromStart;
        Mode = RotateMode.Fast;
    }

    public RotateMode Mode { get; private set; }

    /// <summary>As the Euler constructor, on a spare rotation (see <see cref="Tween.IsSpare"/>).</summary>
    internal void ResetAsNew(TweenAccess<Quaternion> access, Vector3 endEuler, float duration, RotateMode mode)
    {
        ResetAsNew(duration);
        _access = access.IsSet ? access : throw new ArgumentNullException(nameof(access));
        _endFromStart = null;
        _endEuler = endEuler;
        Mode = mode;
        _start = default;
        _end = default;
        _startEuler = default;
        _endEulerResolved = default;
        // Left set, this would make OnStartup skip Capture and play from the cleared quaternions.
        _fromSet = false;
    }

    public Quaternion StartRotation => _start;

    internal override bool ApplyFromSetting(bool relative)
    {
        // The base logs a warning and returns false, leaving the tween as it was.
        if (HasStarted || _endFromStart is not null)
        {
            return base.ApplyFromSetting(relative);
        }

        // Work out the end as usual, then run it backward: from there to the current rotation.
        RelativeSetting = relative;
        Capture();
        (_start, _end) = (_end, _start);
        (_startEuler, _endEulerResolved) = (_endEulerResolved, _startEuler);
        _endEuler = -_endEuler;
        _fromSet = true;
        RelativeSetting = false;
        // Written at once, so the object already shows the from rotation while the delay runs.
        _access.Write(_start);
        return true;
    }

    protected override void OnStartup()
    {
        // Values taken by ApplyFromSetting also survive a replay; reading again would take
        // wherever the object is by then as the start.
        if (_fromSet)
        {
            return;
        }

        Capture();
    }

    private void Capture()
    {
        _start = Quaternion.Normalize(_access.Read());
        _startEuler = Rotations.ToEuler(_start);
        if (_endFromStart is not null)
        {
            _end = _endFromStart(_start);
            _endEulerResolved = Rotations.ToEuler(_end);
            return;
        }

        // Relative from 30 with 90 given ends at 120; the add modes build on the start either way
        // and don't use this sum.
        _endEulerResolved = RelativeSetting ? _startEuler + _endEuler : _endEuler;
        // In a quaternion product the right factor turns first, so a turn on the left is about
        // world axes and one on the right about the object's own.
        _end = Mode switch
        {
            RotateMode.WorldAxisAdd => Rotations.Euler(_endEuler) * _start,
            RotateMode.LocalAxisAdd => _start * Rotations.Euler(_endEuler),
            _ => Rotations.Euler(_endEulerResolved),
        };
    }

    protected override void ApplyProgress(float k, int loopIndex)
    {
        Quaternion q;
        switch (Mode)
        {
            case RotateMode.FastBeyond360:
                {
                    var delta = _endEulerResolved - _startEuler;
                    // Angles aren't wrapped before blending: 0 to 720 at k 0.25 gives 180, and in
                    // incremental loop 1 gives 720 * 1.25 = 900.
                    q = Rotations.Euler(_startEuler + (delta * (k + Increment(loopIndex))));
                    break;
                }

            case RotateMode.WorldAxisAdd:
                q = Rotations.Euler(_endEuler * (k + Increment(loopIndex))) * _start;
                break;
            case RotateMode.LocalAxisAdd:
                q = _start * Rotations.Euler(_endEuler * (k + Increment(loopIndex)));
                break;
            default:
                q = Rotations.SlerpUnclamped(_start, _end, k);
                if (LoopTypeSetting == LoopType.Incremental && loopIndex > 0)
                {
                    // Each loop turns by the same step again.
                    var step = _end * Quaternion.Inverse(_start);
                    // A 0 to 90 turn at k 0.5 in loop 2 gives 45 + 90 + 90 = 225. The work grows
                    // with the loop index.
                    for (int i = 0; i < loopIndex; i++)
                    {
                        q = step * q;
                    }
                }

                break;
        }

        // Repeated products drift from unit length, so the result is normalised before it is
        // written.
        _access.Write(Quaternion.Normalize(q));
    }

    private float Increment(int loopIndex) => LoopTypeSetting == LoopType.Incremental ? loopIndex : 0f;

    /// <summary>
    /// EnsureStarted calls this after OnStartup, so the ends are known, and divides it by the
    /// speed: angles (30, 40, 0) in an add mode count as 50, lasting 2 seconds at speed 25.
    /// </summary>
    protected override float SpeedDistance() => Mode switch
    {
        RotateMode.FastBeyond360 => (_endEulerResolved - _startEuler).Length(),
        RotateMode.WorldAxisAdd or RotateMode.LocalAxisAdd => _endEuler.Length(),
        _ => Rotations.Angle(_start, _end),
    };
}
