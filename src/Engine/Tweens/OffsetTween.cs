using System.Numerics;

namespace Fletchline.Engine;

/// <summary>
/// Base of punches and shakes: a moving offset on top of the value the tween found at its start,
/// coming back to that value at the end. The offset is added to a vector, or, for rotations, turns
/// the start rotation by the offset as Euler degrees about the object's own axes.
/// </summary>
public abstract class OffsetTween : Tween
{
    private TweenAccess<Vector3> _vector;
    private TweenAccess<Quaternion> _rotation;
    private Vector3 _startVector;
    private Quaternion _startRotation;

    internal OffsetTween(TweenAccess<Vector3> access, float duration)
        : base(duration)
    {
        _vector = access.IsSet ? access : throw new ArgumentNullException(nameof(access));
        EaseSetting = Ease.Linear;
    }

    internal OffsetTween(TweenAccess<Quaternion> access, float duration)
        : base(duration)
    {
        _rotation = access.IsSet ? access : throw new ArgumentNullException(nameof(access));
        EaseSetting = Ease.Linear;
    }

    /// <summary>As the vector constructor, on a spare tween (see <see cref="Tween.IsSpare"/>).</summary>
    internal void ResetAsNew(TweenAccess<Vector3> access, float duration)
    {
        ResetAsNew(duration);
        _vector = access.IsSet ? access : throw new ArgumentNullException(nameof(access));
        _rotation = default;
        _startVector = default;
        _startRotation = default;
        EaseSetting = Ease.Linear;
    }

    /// <summary>True when the offset turns a rotation rather than moving a vector.</summary>
    public bool IsRotation => _rotation.IsSet;

    protected override void OnStartup()
    {
        if (_rotation.IsSet)
        {
            _startRotation = _rotation.Read();
        }
        else
        {
            _startVector = _vector.Read();
        }

        Prepare();
    }

    protected override void ApplyProgress(float k, int loopIndex)
    {
        var offset = OffsetAt(k);
        if (_rotation.IsSet)
        {
            _rotation.Write(Quaternion.Normalize(_startRotation * Rotations.Euler(offset)));
            return;
        }

        var v = _startVector + offset;
        if (SnappingSetting)
        {
            v = new Vector3(MathF.Round(v.X), MathF.Round(v.Y), MathF.Round(v.Z));
        }

        _vector.Write(v);
    }

    /// <summary>Called once the start value is known.</summary>
    protected virtual void Prepare()
    {
    }

    /// <summary>The offset at progress <paramref name="k"/>; zero at 0 and 1.</summary>
    protected abstract Vector3 OffsetAt(float k);
}
